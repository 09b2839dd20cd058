using Raylib_cs;
using Vantrel.Engine;

namespace Vantrel.Desktop.Window;

/// <summary>
/// The viewer's frames in its window: each turn reads the events of the last poll, and either runs and draws a
/// frame (whose end polls again) or, when <see cref="FrameGate"/> finds nothing changed, sleeps a little and
/// polls. raylib's own waiting for events blocks with no way to wake it for a load, so it is not used. An
/// idle window thus costs a poll every <see cref="RestMilliseconds"/> and answers input within that time.
/// </summary>
internal static class WindowLoop
{
    public const int RestMilliseconds = 10;

    /// <summary>Runs until <paramref name="keepRunning"/> says stop; <paramref name="read"/> stands in for the window's events in tests and benchmarks.</summary>
    public static void Run(DesktopHost host, Func<bool> keepRunning, Func<RaylibInput>? read = null)
    {
        var gate = new FrameGate();
        read ??= RaylibInput.Read;
        while (keepRunning())
        {
            var raw = read();
            if (gate.WantsFrame(raw, SceneManager.TakeFrameRequest()))
            {
                host.RunWindowFrame(raw);
            }
            else
            {
                Thread.Sleep(RestMilliseconds);
                Raylib.PollInputEvents();
            }
        }
    }
}
