using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Window;
using Vantrel.Engine;
using Vantrel.Print;
using Vantrel.Scenes;

namespace Vantrel.Bench;

/// <summary>
/// The viewer's own window loop with the dome open, as the program runs it (60 frames a second at most):
/// idle-cpu is the processor time it takes per second of wall time while nothing happens for 5 s (cores;
/// goal at most 0.05), idle-frames the frames it drew meanwhile, idle-cpu-drawing-every-frame the same
/// for a loop that draws every frame as the window did before it rested. fps-orbit-loop is the frame rate
/// of the same loop, without the 60 a second cap, while the model is being orbited, to set beside fps.
/// Run under `quick --window`, with a display (Xvfb will do).
/// </summary>
public sealed class IdleFigures : IQuickFigures
{
    private const int Width = 1280;
    private const int Height = 720;
    private const double IdleSeconds = 5;
    private const double EveryFrameSeconds = 3;
    private const double OrbitSeconds = 3;

    public bool NeedsWindow => true;

    public void Run(Action<string, string> print)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            print("idle-figures", noDisplay);
            return;
        }
        if (SampleFiles.Find("dome.vantrel") is not { } dome)
        {
            print("idle-cpu", "samples/dome.vantrel not found");
            return;
        }
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        AppWindow.Open(Width, Height, hidden: false);
        try
        {
            using var host = new DesktopHost();
            ViewerApp.Open(new SkiaPrintBackend(), dome);

            // Orbiting, uncapped: this also warms up everything the idle loop then runs.
            var orbit = Stopwatch.StartNew();
            long before = host.FramesDrawn;
            WindowLoop.Run(host, () => orbit.Elapsed.TotalSeconds < OrbitSeconds, Orbiting(orbit));
            double orbitFps = (host.FramesDrawn - before) / orbit.Elapsed.TotalSeconds;
            if (Engine.Ui.Message is { } message)
            {
                print("idle-cpu", "document did not load: " + message.ReplaceLineEndings(" "));
                return;
            }

            Raylib.SetTargetFPS(60);
            var (idleCores, idleFrames) = Cores(host, IdleSeconds, clock => WindowLoop.Run(host, () => clock.Elapsed.TotalSeconds < IdleSeconds));
            var (everyFrameCores, _) = Cores(host, EveryFrameSeconds, clock =>
            {
                while (clock.Elapsed.TotalSeconds < EveryFrameSeconds)
                {
                    host.RunWindowFrame();
                }
            });
            print("idle-cpu", idleCores.ToString("F3", CultureInfo.InvariantCulture));
            print("idle-frames", idleFrames.ToString(CultureInfo.InvariantCulture));
            print("idle-cpu-drawing-every-frame", everyFrameCores.ToString("F2", CultureInfo.InvariantCulture));
            print("fps-orbit-loop", orbitFps.ToString("F1", CultureInfo.InvariantCulture));
        }
        finally
        {
            Raylib.SetTargetFPS(0);
            AppWindow.Close();
            Log.Output = previousLog;
        }
    }

    /// <summary>Processor time of the whole process per second of wall time while <paramref name="run"/> runs, and the frames it drew.</summary>
    private static (double Cores, long Frames) Cores(DesktopHost host, double seconds, Action<Stopwatch> run)
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        long frames = host.FramesDrawn;
        var clock = Stopwatch.StartNew();
        run(clock);
        double wall = clock.Elapsed.TotalSeconds;
        process.Refresh();
        return ((process.TotalProcessorTime - cpu).TotalSeconds / Math.Max(wall, seconds), host.FramesDrawn - frames);
    }

    /// <summary>The window's events as a user orbiting the model makes them: the left button held, the pointer circling in the model view.</summary>
    private static Func<RaylibInput> Orbiting(Stopwatch clock) => () =>
    {
        double t = clock.Elapsed.TotalSeconds * 2;
        var pointer = new Vector2(Width / 4f + 120 * (float)Math.Cos(t), Height / 2f + 80 * (float)Math.Sin(t));
        return new RaylibInput
        {
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            Focused = true,
            Mouse = pointer,
            LeftDown = true,
        };
    };
}
