using System.Diagnostics;
using System.Globalization;
using Vantrel.Engine;
using Vantrel.Foam;
using Vantrel.Model;
using Vantrel.SampleMaker;
using Vantrel.Workspace;
using static Vantrel.Bench.Medians;

namespace Vantrel.Bench;

/// <summary>
/// foam-angles-ratio and foam-groups-ratio: the seam and fold angles, and the search for repeats and mirrored
/// pairs, of the 60,000-triangle armour shell built for foam, over building it; medians of several runs in
/// one process. The edge numbering, which the numbers in the view make anyway, is not counted in.
/// </summary>
public sealed class FoamFigures : IQuickFigures
{
    private const int Runs = 5;

    public void Run(Action<string, string> print)
    {
        var shell = Models.ArmourShell(60_000);
        var text = SampleText.Write(shell.Description, new SampleWorkspace("Armour shell on A4", shell));
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        SceneManager.Register("FoamBench", _ => { });
        SceneManager.LoadScene("FoamBench");
        try
        {
            var builds = new List<double>();
            var angleRuns = new List<double>();
            var groupRuns = new List<double>();
            SeamAngles? angles = null;
            PieceGroups? groups = null;
            for (int run = 0; run <= Runs; run++)
            {
                var document = new CostumeFileData();
                new VantrelLoader().LoadCostumeFile(text, document);
                var watch = Stopwatch.StartNew();
                new VantrelLoader().CreateGeometryFromCostumeData(document, foam: true);
                double build = watch.Elapsed.TotalMilliseconds;
                var workspace = VantrelLoader.Workspaces[0];
                var numbering = EdgeNumbering.Compute(workspace);

                watch.Restart();
                angles = SeamAngles.Of(workspace, numbering);
                double angle = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                groups = PieceGroups.Of(workspace);
                double group = watch.Elapsed.TotalMilliseconds;
                // The first run warms up the JIT.
                if (run > 0)
                {
                    builds.Add(build);
                    angleRuns.Add(angle);
                    groupRuns.Add(group);
                }
            }
            var built = VantrelLoader.Workspaces[0];
            double buildMs = Median(builds), angleMs = Median(angleRuns), groupMs = Median(groupRuns);
            print("foam-triangles", built.Patterns.Sum(p => p.Layout!.TriangleCount).ToString(CultureInfo.InvariantCulture));
            print("foam-pieces", built.Patterns.Count.ToString(CultureInfo.InvariantCulture));
            print("foam-seams-with-angles", $"{Enumerable.Range(1, EdgeNumbering.Compute(built).Count).Count(n => angles!.OfSeam(n) != null)} of {EdgeNumbering.Compute(built).Count}");
            print("foam-fold-lines", angles!.FoldLines.Count.ToString(CultureInfo.InvariantCulture));
            print("foam-pairs", groups!.Pairs.Count.ToString(CultureInfo.InvariantCulture));
            print("foam-repeats", groups.Repeats.Count.ToString(CultureInfo.InvariantCulture));
            print("foam-build-ms", buildMs.ToString("F1", CultureInfo.InvariantCulture));
            print("foam-angles-ms", angleMs.ToString("F1", CultureInfo.InvariantCulture));
            print("foam-angles-ratio", (angleMs / buildMs).ToString("F3", CultureInfo.InvariantCulture));
            print("foam-groups-ms", groupMs.ToString("F1", CultureInfo.InvariantCulture));
            print("foam-groups-ratio", (groupMs / buildMs).ToString("F3", CultureInfo.InvariantCulture));
        }
        finally
        {
            Log.Output = previousLog;
        }
    }
}
