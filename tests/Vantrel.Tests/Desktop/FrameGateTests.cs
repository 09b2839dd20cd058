using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Window;

namespace Vantrel.Tests.Desktop;

/// <summary>When the resting window runs and draws a frame: at once for any change, a few frames after it, and never while nothing changes.</summary>
public class FrameGateTests
{
    private static readonly RaylibInput Quiet = new() { ScreenWidth = 1280, ScreenHeight = 720, Focused = true, Mouse = new Vector2(400, 300) };

    private static readonly Dictionary<string, RaylibInput> Changes = new()
    {
        // input
        ["the pointer moves"] = Quiet with { Mouse = new Vector2(401, 300) },
        ["a wheel notch"] = Quiet with { Wheel = new Vector2(0, 1) },
        ["a sideways scroll"] = Quiet with { Wheel = new Vector2(1, 0) },
        ["a key"] = Quiet with { KeysPressed = [KeyboardKey.F] },
        ["a held key repeats"] = Quiet with { KeysRepeated = [KeyboardKey.Backspace] },
        ["a typed character"] = Quiet with { Characters = ['x'] },
        ["Ctrl goes down"] = Quiet with { ControlDown = true },
        ["the left button is pressed"] = Quiet with { LeftDown = true, LeftPressed = true },
        ["the left button is released"] = Quiet with { LeftReleased = true },
        ["the right button is held still"] = Quiet with { RightDown = true },
        ["the middle button is held still"] = Quiet with { MiddleDown = true },
        ["a file is dropped"] = Quiet with { DroppedFiles = ["/a.vantrel"] },
        // the window
        ["the window is resized"] = Quiet with { Resized = true, ScreenWidth = 1000 },
        ["the window grows taller"] = Quiet with { ScreenHeight = 800 },
        ["the window loses focus"] = Quiet with { Focused = false },
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    /// <summary>A gate that has seen the quiet window long enough to rest.</summary>
    private static FrameGate Resting()
    {
        var gate = new FrameGate();
        Assert.True(gate.WantsFrame(Quiet, false));
        for (int i = 0; i < FrameGate.SettleFrames; i++)
        {
            Assert.True(gate.WantsFrame(Quiet, false));
        }
        Assert.False(gate.WantsFrame(Quiet, false));
        return gate;
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_gets_a_frame_at_once_and_a_few_after_it_then_the_window_rests(string change)
    {
        var gate = Resting();
        var changed = Changes[change];

        Assert.True(gate.WantsFrame(changed, false));
        // What stays of the change afterwards (a new size, a lost focus) is the quiet state from then on.
        var after = changed with { KeysPressed = [], KeysRepeated = [], Characters = [], DroppedFiles = [], Wheel = default, LeftPressed = false, LeftReleased = false, Resized = false };
        bool held = after.LeftDown || after.RightDown || after.MiddleDown;
        for (int i = 0; i < FrameGate.SettleFrames; i++)
        {
            Assert.True(gate.WantsFrame(after, false));
        }
        Assert.Equal(held, gate.WantsFrame(after, false));
    }

    [Fact]
    public void The_engine_asks_for_a_frame_when_something_changed_without_input()
    {
        var gate = Resting();
        Assert.True(gate.WantsFrame(Quiet, frameRequested: true));
        for (int i = 0; i < FrameGate.SettleFrames; i++)
        {
            Assert.True(gate.WantsFrame(Quiet, false));
        }
        Assert.False(gate.WantsFrame(Quiet, false));
        Assert.False(gate.WantsFrame(Quiet, false));
    }
}
