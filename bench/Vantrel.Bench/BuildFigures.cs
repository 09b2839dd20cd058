using System.Diagnostics;
using System.Globalization;
using Vantrel.Engine;
using Vantrel.Model;
using static Vantrel.Bench.Medians;

namespace Vantrel.Bench;

/// <summary>
/// build-load-ratio: building the workspaces of a 60,000-triangle document (60 pieces of 1,000
/// triangles) over loading its costume text, medians of several runs in one process.
/// </summary>
public sealed class BuildFigures : IQuickFigures
{
    private const int Runs = 7;

    public void Run(Action<string, string> print)
    {
        var text = LargeCostumeText.Write(pieces: 60, columns: 25, rows: 20);
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        SceneManager.Register("BuildBench", _ => { });
        SceneManager.LoadScene("BuildBench");
        try
        {
            CostumeFileData? document = null;
            var loads = new List<double>();
            var builds = new List<double>();
            for (int run = 0; run <= Runs; run++)
            {
                var watch = Stopwatch.StartNew();
                document = new CostumeFileData();
                new VantrelLoader().LoadCostumeFile(text, document);
                double load = watch.Elapsed.TotalMilliseconds;

                watch.Restart();
                new VantrelLoader().CreateGeometryFromCostumeData(document);
                double build = watch.Elapsed.TotalMilliseconds;
                // The first run warms up the JIT.
                if (run > 0)
                {
                    loads.Add(load);
                    builds.Add(build);
                }
            }
            int triangles = VantrelLoader.Workspaces.Sum(w => w.Patterns.Sum(p => p.sourceRecord!.Indices.Count));
            double loadMs = Median(loads), buildMs = Median(builds);
            print("build-triangles", triangles.ToString(CultureInfo.InvariantCulture));
            print("build-ms", buildMs.ToString("F1", CultureInfo.InvariantCulture));
            print("load-ms", loadMs.ToString("F1", CultureInfo.InvariantCulture));
            print("build-load-ratio", (buildMs / loadMs).ToString("F2", CultureInfo.InvariantCulture));
        }
        catch (NotImplementedException)
        {
            print("build-load-ratio", "no costume text loader yet");
        }
        finally
        {
            Log.Output = previousLog;
        }
    }
}
