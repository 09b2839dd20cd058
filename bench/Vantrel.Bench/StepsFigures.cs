using System.Diagnostics;
using System.Globalization;
using Vantrel.Engine;
using Vantrel.Model;
using Vantrel.Steps;
using Vantrel.Workspace;

namespace Vantrel.Bench;

/// <summary>
/// steps-ms: the assembly order of a 60,000-triangle document's workspace (60 pieces of 1,000 triangles),
/// numbering its edges included, median of several runs in one process; steps-joined-ms the same with the
/// pieces side by side in one sheet, so that every piece is glued to its neighbours.
/// </summary>
public sealed class StepsFigures : IQuickFigures
{
    private const int Runs = 7;

    public void Run(Action<string, string> print)
    {
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        SceneManager.Register("StepsBench", _ => { });
        SceneManager.LoadScene("StepsBench");
        try
        {
            foreach (var (name, joined) in new[] { ("steps", false), ("steps-joined", true) })
            {
                var document = new CostumeFileData();
                new VantrelLoader().LoadCostumeFile(LargeCostumeText.Write(pieces: 60, columns: 25, rows: 20, joined), document);
                new VantrelLoader().CreateGeometryFromCostumeData(document);
                var workspace = VantrelLoader.Workspaces[0];
                var times = new List<double>();
                AssemblyOrder? order = null;
                // The first run warms up the JIT.
                for (int run = 0; run <= Runs; run++)
                {
                    var watch = Stopwatch.StartNew();
                    order = AssemblyOrder.Of(workspace);
                    if (run > 0)
                    {
                        times.Add(watch.Elapsed.TotalMilliseconds);
                    }
                }
                int triangles = workspace.Patterns.Sum(p => p.Layout?.TriangleCount ?? 0);
                print($"{name}-triangles", triangles.ToString(CultureInfo.InvariantCulture));
                print($"{name}-pieces", order!.Steps.Count.ToString(CultureInfo.InvariantCulture));
                print($"{name}-groups", order.GroupCount.ToString(CultureInfo.InvariantCulture));
                print($"{name}-seams", order.Steps.Sum(s => s.Edges.Count).ToString(CultureInfo.InvariantCulture));
                print($"{name}-ms", Median(times).ToString("F1", CultureInfo.InvariantCulture));
            }
            // How much of it the edge numbering takes, which the order reads.
            var numberingTimes = new List<double>();
            for (int run = 0; run <= Runs; run++)
            {
                var watch = Stopwatch.StartNew();
                EdgeNumbering.Compute(VantrelLoader.Workspaces[0]);
                if (run > 0)
                {
                    numberingTimes.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
            print("steps-joined-numbering-ms", Median(numberingTimes).ToString("F1", CultureInfo.InvariantCulture));
        }
        finally
        {
            VantrelLoader.ResetProcessState();
            Log.Output = previousLog;
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
