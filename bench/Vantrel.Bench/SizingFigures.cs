using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Measures;
using Vantrel.Print;
using Vantrel.SampleMaker;
using Vantrel.Scenes;
using Vantrel.Settings;
using Vantrel.Sizing;
using static Vantrel.Bench.Medians;

namespace Vantrel.Bench;

/// <summary>
/// On the 60,000-triangle armour shell, in the main scene headless, median of several runs: sizing-measure-ms,
/// working out the model-to-paper factor and the model's size; sizing-section-ms, the horizontal section at
/// mid height with its loops; sizing-open-ms, opening the file at 100 %; sizing-rescale-ms, building it again at
/// 200 % from the window (and back), and sizing-rescale-per-open, the two as a ratio.
/// </summary>
public sealed class SizingFigures : IQuickFigures
{
    private const int Runs = 5;

    public void Run(Action<string, string> print)
    {
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        var folder = Directory.CreateTempSubdirectory("vantrel-sizing-bench-").FullName;
        var file = Path.Combine(folder, "shell.vantrel");
        try
        {
            var shell = Models.ArmourShell(60_000);
            File.WriteAllText(file, SampleText.Write(shell.Description, new SampleWorkspace("Armour shell on A4", shell)));
            ViewerScenes.Register(new SkiaPrintBackend());
            var idle = new InputSnapshot { MousePosition = new Vector2(-1, -1) };
            var (opens, measures, sections, rescales) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
            int loops = 0;
            for (int run = 0; run <= Runs; run++)
            {
                var watch = Stopwatch.StartNew();
                ViewerApp.OpenMainScene(file);
                SceneManager.RunFrame(idle, 1280, 720);
                double open = watch.Elapsed.TotalMilliseconds;
                var mode = SceneManager.ActiveScene.FindAll<SizingMode>().Single();
                mode.Settings = new UserSettings(folder);

                watch.Restart();
                var measure = WorkspaceMeasure.Of(VantrelLoader.ActiveWorkspace!);
                double measured = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                var section = measure.SectionAt((measure.ModelMin.Y + measure.ModelMax.Y) / 2);
                double cut = watch.Elapsed.TotalMilliseconds;
                loops = section.Loops.Count;

                watch.Restart();
                mode.ScaleTo(2);
                mode.ScaleTo(1);
                double rescale = watch.Elapsed.TotalMilliseconds / 2;
                if (run > 0)
                {
                    opens.Add(open);
                    measures.Add(measured);
                    sections.Add(cut);
                    rescales.Add(rescale);
                }
            }
            print("sizing-section-loops", loops.ToString(CultureInfo.InvariantCulture));
            print("sizing-measure-ms", Median(measures).ToString("F1", CultureInfo.InvariantCulture));
            print("sizing-section-ms", Median(sections).ToString("F1", CultureInfo.InvariantCulture));
            print("sizing-open-ms", Median(opens).ToString("F1", CultureInfo.InvariantCulture));
            print("sizing-rescale-ms", Median(rescales).ToString("F1", CultureInfo.InvariantCulture));
            print("sizing-rescale-per-open", (Median(rescales) / Median(opens)).ToString("F2", CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Log.Output = previousLog;
        }
    }
}
