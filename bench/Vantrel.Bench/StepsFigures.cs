using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantrel.Assembling;
using Vantrel.Engine;
using Vantrel.Model;
using Vantrel.Print;
using Vantrel.SampleMaker;
using Vantrel.Scenes;
using Vantrel.Steps;
using static Vantrel.Bench.Medians;

namespace Vantrel.Bench;

/// <summary>
/// steps-ms: the assembly order of the 60,000-triangle benchmark document's workspace (60 pieces of 1,000
/// triangles, numbering its edges included), median of several runs in one process. steps-shell-ms: the same
/// for the 60,000-triangle armour shell, whose 60 pieces are glued to one another; steps-enter-ms and
/// steps-next-ms: the window's Steps mode on that shell, headless, going in and going one step on.
/// </summary>
public sealed class StepsFigures : IQuickFigures
{
    private const int Runs = 7;

    public void Run(Action<string, string> print)
    {
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        var file = Path.Combine(Path.GetTempPath(), $"vantrel-steps-bench-{Environment.ProcessId}.vantrel");
        try
        {
            var shell = Models.ArmourShell(60_000);
            var shellText = SampleText.Write(shell.Description, new SampleWorkspace("Armour shell on A4", shell));
            SceneManager.Register("StepsBench", _ => { });
            SceneManager.LoadScene("StepsBench");
            Order("steps", LargeCostumeText.Write(pieces: 60, columns: 25, rows: 20), print);
            Order("steps-shell", shellText, print);

            File.WriteAllText(file, shellText);
            Mode(file, print);
        }
        finally
        {
            File.Delete(file);
            Log.Output = previousLog;
        }
    }

    private static void Order(string name, string text, Action<string, string> print)
    {
        var document = new CostumeFileData();
        new VantrelLoader().LoadCostumeFile(text, document);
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
        print($"{name}-ms", Median(times).ToString("F1", CultureInfo.InvariantCulture));
    }

    /// <summary>The main scene with the file loaded, then the mode switched on and stepped, several times.</summary>
    private static void Mode(string file, Action<string, string> print)
    {
        ViewerScenes.Register(new SkiaPrintBackend());
        ViewerApp.OpenMainScene(file);
        var idle = new InputSnapshot { MousePosition = new Vector2(-1, -1) };
        SceneManager.RunFrame(idle, 1280, 720);
        var mode = SceneManager.ActiveScene.FindAll<StepsMode>().Single();
        var enters = new List<double>();
        var nexts = new List<double>();
        for (int run = 0; run <= Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            if (!mode.Enter())
            {
                print("steps-enter-ms", "the shell did not load: " + (Engine.Ui.Message ?? "no pieces"));
                return;
            }
            double enter = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            mode.Next();
            SceneManager.RunFrame(idle, 1280, 720);
            double next = watch.Elapsed.TotalMilliseconds;
            mode.Leave();
            if (run > 0)
            {
                enters.Add(enter);
                nexts.Add(next);
            }
        }
        print("steps-enter-ms", Median(enters).ToString("F1", CultureInfo.InvariantCulture));
        print("steps-next-ms", Median(nexts).ToString("F1", CultureInfo.InvariantCulture));
    }
}
