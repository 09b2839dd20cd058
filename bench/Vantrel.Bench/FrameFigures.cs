using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vantrel.Desktop;
using Vantrel.Desktop.Window;
using Vantrel.Engine;
using Vantrel.Print;
using Vantrel.SampleMaker;
using Vantrel.Scenes;
using Vantrel.Viewer;
using static Vantrel.Bench.Medians;

namespace Vantrel.Bench;

/// <summary>
/// Drawing the 60,000-triangle armour shell in the window with both views, as it opens: frame-lines-ratio is
/// the frame time with every line set drawn over the same frames without lines; fps is frames per second with
/// lines. The same again with both cameras pulled back until every piece is in view. Run under
/// `quick --window`, with a display (Xvfb will do).
/// </summary>
public sealed class FrameFigures : IQuickFigures
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpFrames = 20;
    private const double MeasureSeconds = 3;

    public bool NeedsWindow => true;

    public void Run(Action<string, string> print)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            print("frame-figures", noDisplay);
            return;
        }
        var file = Path.Combine(Path.GetTempPath(), $"vantrel-frame-bench-{Environment.ProcessId}.vantrel");
        var shell = Models.ArmourShell(60_000);
        File.WriteAllText(file, SampleText.Write(shell.Description, new SampleWorkspace("Armour shell on A4", shell)));
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        AppWindow.Open(Width, Height, hidden: false);
        try
        {
            using var host = new DesktopHost();
            ViewerApp.Open(new SkiaPrintBackend(), file);
            var idle = RenderCommand.IdleInput();
            host.RunWindowFrame(idle);
            if (Engine.Ui.Message is { } message)
            {
                print("frame-lines-ratio", "document did not load: " + message.ReplaceLineEndings(" "));
                return;
            }
            int triangles = VantrelLoader.Workspaces.Sum(w => w.Patterns.Sum(p => p.sourceRecord!.Indices.Count));
            int segments = Lines.Live.Sum(l => l.points.Count / 2);

            var (lined, plain) = Measure(host, idle);
            print("frame-triangles", triangles.ToString(CultureInfo.InvariantCulture));
            print("frame-line-segments", segments.ToString(CultureInfo.InvariantCulture));
            print("frame-ms-lines", (lined * 1000).ToString("F2", CultureInfo.InvariantCulture));
            print("frame-ms-no-lines", (plain * 1000).ToString("F2", CultureInfo.InvariantCulture));
            print("frame-lines-ratio", (lined / plain).ToString("F2", CultureInfo.InvariantCulture));
            print("fps", (1 / lined).ToString("F1", CultureInfo.InvariantCulture));

            // The worst case: both cameras pulled back until every piece and every line set is in view.
            foreach (var camera in SceneManager.ActiveScene.FindAll<Camera>())
            {
                camera.farClipPlane = 100_000;
            }
            ViewerSession.State.Orbit.zoom = -40_000;
            var pattern = SceneObject.Find("UnfoldCamera")!.transform;
            pattern.position = new System.Numerics.Vector3(18_000, 135, 20_000);
            var (allLined, allPlain) = Measure(host, idle);
            print("frame-lines-ratio-all-in-view", (allLined / allPlain).ToString("F2", CultureInfo.InvariantCulture));
            print("fps-all-in-view", (1 / allLined).ToString("F1", CultureInfo.InvariantCulture));
        }
        finally
        {
            AppWindow.Close();
            Log.Output = previousLog;
            File.Delete(file);
        }
    }

    /// <summary>
    /// Seconds per frame with and without lines: the two kinds alternate in short rounds, so drift in the
    /// machine's speed hits both alike; medians of the rounds.
    /// </summary>
    private static (double Lined, double Plain) Measure(DesktopHost host, InputSnapshot idle)
    {
        var withLines = new List<double>();
        var withoutLines = new List<double>();
        for (int i = 0; i < WarmUpFrames; i++)
        {
            host.DrawLineSets = i % 2 == 0;
            host.RunWindowFrame(idle);
        }
        var total = Stopwatch.StartNew();
        while (total.Elapsed.TotalSeconds < MeasureSeconds)
        {
            withLines.Add(TimeFrames(host, idle, lines: true, 5));
            withoutLines.Add(TimeFrames(host, idle, lines: false, 5));
        }
        host.DrawLineSets = true;
        return (Median(withLines), Median(withoutLines));
    }

    /// <summary>Seconds per frame over a few frames of one kind, each ending with the buffer swap.</summary>
    private static double TimeFrames(DesktopHost host, InputSnapshot idle, bool lines, int frames)
    {
        host.DrawLineSets = lines;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.RunWindowFrame(idle);
        }
        return watch.Elapsed.TotalSeconds / frames;
    }
}
