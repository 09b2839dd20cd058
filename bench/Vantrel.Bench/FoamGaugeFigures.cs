using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Print;
using Vantrel.SampleMaker;
using Vantrel.Scenes;
using Vantrel.Sizing;
using static Vantrel.Bench.Medians;

namespace Vantrel.Bench;

/// <summary>
/// gauge-change-ms: on the 60,000-triangle armour shell in foam mode, in the main scene headless, a new document gauge
/// set through the gauge field and the frame after it, which works out the foam's inside size and where its inside
/// would cross itself; and gauge-change-per-open, that over opening the file. Medians of several runs.
/// </summary>
public sealed class FoamGaugeFigures : IQuickFigures
{
    private const int Runs = 5;

    public void Run(Action<string, string> print)
    {
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        var folder = Directory.CreateTempSubdirectory("vantrel-gauge-bench-").FullName;
        var file = Path.Combine(folder, "shell.vantrel");
        try
        {
            var shell = Models.ArmourShell(60_000);
            File.WriteAllText(file, SampleText.Write(shell.Description, new SampleWorkspace("Armour shell on A4", shell)));
            ViewerScenes.Register(new SkiaPrintBackend());
            VantrelLoader.Registry.FoamOn = true;
            var idle = new InputSnapshot { MousePosition = new Vector2(-1, -1) };
            var (opens, changes) = (new List<double>(), new List<double>());
            string? sizes = null;
            for (int run = 0; run <= Runs; run++)
            {
                var watch = Stopwatch.StartNew();
                ViewerApp.OpenMainScene(file);
                SceneManager.RunFrame(idle, 1280, 720);
                double open = watch.Elapsed.TotalMilliseconds;
                var mode = SceneManager.ActiveScene.FindAll<SizingMode>().Single();

                watch.Restart();
                mode.OpenGaugeField(run % 2 == 0 ? "6" : "8");
                mode.ApplyGauge(0);
                SceneManager.RunFrame(idle, 1280, 720);
                double change = watch.Elapsed.TotalMilliseconds;
                sizes = mode.ModelSizeText;
                if (run > 0)
                {
                    opens.Add(open);
                    changes.Add(change);
                }
            }
            if (sizes == null || !sizes.Contains("inside", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("the gauge set no inside size: " + sizes);
            }
            print("gauge-change-ms", Median(changes).ToString("F1", CultureInfo.InvariantCulture));
            print("gauge-change-per-open", (Median(changes) / Median(opens)).ToString("F2", CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Log.Output = previousLog;
        }
    }
}
