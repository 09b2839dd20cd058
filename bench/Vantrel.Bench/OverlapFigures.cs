using System.Diagnostics;
using System.Globalization;
using Vantrel.Engine;
using Vantrel.Model;
using Vantrel.Overlaps;
using static Vantrel.Bench.Medians;

namespace Vantrel.Bench;

/// <summary>
/// overlap-check-ratio: the overlap check of a 60,000-triangle document's pieces and tabs over building that
/// document, medians of several runs in one process.
/// </summary>
public sealed class OverlapFigures : IQuickFigures
{
    private const int Runs = 7;
    private const int WarmUpChecks = 50;

    public void Run(Action<string, string> print)
    {
        var text = LargeCostumeText.Write(pieces: 60, columns: 25, rows: 20);
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        SceneManager.Register("OverlapBench", _ => { });
        SceneManager.LoadScene("OverlapBench");
        try
        {
            var builds = new List<double>();
            var checks = new List<double>();
            OverlapResult? result = null;
            for (int run = 0; run <= Runs; run++)
            {
                var document = new CostumeFileData();
                new VantrelLoader().LoadCostumeFile(text, document);
                var watch = Stopwatch.StartNew();
                new VantrelLoader().CreateGeometryFromCostumeData(document);
                double build = watch.Elapsed.TotalMilliseconds;

                // The first run warms up the JIT; the check's loops need several calls before they run at full speed.
                for (int warm = run == 0 ? WarmUpChecks : 0; warm > 0; warm--)
                {
                    PaperTriangles.Overlaps(VantrelLoader.Workspaces[0]);
                }
                watch.Restart();
                result = PaperTriangles.Overlaps(VantrelLoader.Workspaces[0]);
                double check = watch.Elapsed.TotalMilliseconds;
                if (run > 0)
                {
                    builds.Add(build);
                    checks.Add(check);
                }
            }
            var placed = PaperTriangles.Of(VantrelLoader.Workspaces[0]);
            var triangles = placed.Sum(p => p.Count);
            // The same pieces all moved onto the first one's place: every box meets every other, so the grid does all the work.
            var stacked = placed.Select(Stack).ToList();
            var stackedChecks = new List<double>();
            OverlapResult? stackedResult = null;
            for (int run = 0; run <= Runs + WarmUpChecks; run++)
            {
                var watch = Stopwatch.StartNew();
                stackedResult = OverlapCheck.Find(stacked);
                if (run > WarmUpChecks)
                {
                    stackedChecks.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
            double buildMs = Median(builds), checkMs = Median(checks);
            print("overlap-triangles", triangles.ToString(CultureInfo.InvariantCulture));
            print("overlap-pieces", result!.Pieces.Count.ToString(CultureInfo.InvariantCulture));
            print("overlap-check-ms", checkMs.ToString("F1", CultureInfo.InvariantCulture));
            print("overlap-check-ratio", (checkMs / buildMs).ToString("F3", CultureInfo.InvariantCulture));
            print("overlap-stacked-pieces", stackedResult!.Pieces.Count.ToString(CultureInfo.InvariantCulture));
            print("overlap-stacked-ratio", (Median(stackedChecks) / buildMs).ToString("F3", CultureInfo.InvariantCulture));
        }
        finally
        {
            Log.Output = previousLog;
        }
    }

    private static IReadOnlyList<FlatTriangle> Stack(IReadOnlyList<FlatTriangle> piece)
    {
        if (piece.Count == 0)
        {
            return piece;
        }
        var origin = piece[0].A;
        return piece.Select(t => new FlatTriangle(t.A - origin, t.B - origin, t.C - origin)).ToList();
    }
}
