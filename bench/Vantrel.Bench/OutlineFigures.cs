using System.Diagnostics;
using System.Globalization;
using Vantrel.Engine;
using Vantrel.Geometry;
using Vantrel.Model;
using static Vantrel.Bench.Medians;

namespace Vantrel.Bench;

/// <summary>
/// outline-chain-ratio: chaining the cut outlines of a 60,000-triangle document's 60 pieces (tabs all round) over
/// building that document; outline-one-piece-ratio: the same for one piece of 60,000 triangles. Medians of several
/// runs in one process; each run chains afresh from the pieces' cut lines, as a first export does.
/// </summary>
public sealed class OutlineFigures : IQuickFigures
{
    private const int Runs = 7;

    public void Run(Action<string, string> print)
    {
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        SceneManager.Register("OutlineBench", _ => { });
        SceneManager.LoadScene("OutlineBench");
        try
        {
            foreach (var (name, text) in new[]
            {
                ("outline-chain", LargeCostumeText.Write(pieces: 60, columns: 25, rows: 20)),
                ("outline-one-piece", LargeCostumeText.Write(pieces: 1, columns: 250, rows: 120)),
            })
            {
                var builds = new List<double>();
                var chains = new List<double>();
                int segments = 0, slits = 0;
                for (int run = 0; run <= Runs; run++)
                {
                    var document = new CostumeFileData();
                    new VantrelLoader().LoadCostumeFile(text, document);
                    var watch = Stopwatch.StartNew();
                    new VantrelLoader().CreateGeometryFromCostumeData(document);
                    double build = watch.Elapsed.TotalMilliseconds;
                    var layouts = VantrelLoader.Workspaces[0].Patterns.Select(p => p.Layout!).ToList();
                    // The build's garbage is collected first, so the figure is the chaining's own work.
                    GC.Collect();
                    watch.Restart();
                    var outlines = layouts.Select(l => PieceOutline.FromCuts(l.Cut, l.PaperCorners, l.PaperTabCorners)).ToList();
                    double chain = watch.Elapsed.TotalMilliseconds;
                    segments = layouts.Sum(l => l.Cut.Length);
                    slits = outlines.Sum(o => o.Slits.Count);
                    // The first run warms up the JIT.
                    if (run > 0)
                    {
                        builds.Add(build);
                        chains.Add(chain);
                    }
                }
                double buildMs = Median(builds), chainMs = Median(chains);
                print(name + "-cut-lines", segments.ToString(CultureInfo.InvariantCulture));
                print(name + "-slits", slits.ToString(CultureInfo.InvariantCulture));
                print(name + "-ms", chainMs.ToString("F1", CultureInfo.InvariantCulture));
                print(name + "-ratio", (chainMs / buildMs).ToString("F3", CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            Log.Output = previousLog;
        }
    }
}
