using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Window;
using Vantrel.Engine;

namespace Vantrel.Tests.Desktop;

/// <summary>The window's edge: what raylib reports for a frame, turned into the engine's input snapshot.</summary>
public class WindowInputTests
{
    private const int H = 720;

    /// <summary>The parts of a snapshot a row looks at; the keys in the order they were reported.</summary>
    private sealed record Expected(Vector2 Mouse, bool Held = false, bool Pressed = false, bool Released = false,
        float Scroll = 0, bool Control = false, string Keys = "", string Text = "", bool Right = false, bool Middle = false,
        bool Shift = false, string Pasted = "");

    private static readonly Vector2 Middle = new(640, 360);

    // raylib's (640, 360) in a 720-high window is the engine's (640, 359).
    private static readonly Vector2 MiddleUp = new(640, 359);

    private static readonly Dictionary<string, (RaylibInput Raw, Expected Expected)> Table = new()
    {
        // y flip: raylib counts rows from the top, the engine from the bottom
        ["top-left pixel"] = (new RaylibInput { ScreenHeight = H, Mouse = new(0, 0) }, new Expected(new(0, 719))),
        ["bottom-right pixel"] = (new RaylibInput { ScreenHeight = H, Mouse = new(1279, 719) }, new Expected(new(1279, 0))),
        // the wheel: the frame's total, fractions kept, sideways ignored
        ["three notches up"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, Wheel = new(0, 3) }, new Expected(MiddleUp, Scroll: 3)),
        ["a touchpad's fraction down, sideways"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, Wheel = new(2, -0.25f) }, new Expected(MiddleUp, Scroll: -0.25f)),
        // the left button
        ["pressed and held"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, LeftDown = true, LeftPressed = true }, new Expected(MiddleUp, Held: true, Pressed: true)),
        ["held"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, LeftDown = true }, new Expected(MiddleUp, Held: true)),
        ["released"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, LeftReleased = true }, new Expected(MiddleUp, Released: true)),
        // the other two buttons only say whether they are held (they pan the model); they never click
        ["right held"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, RightDown = true }, new Expected(MiddleUp, Right: true)),
        ["middle held"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, MiddleDown = true }, new Expected(MiddleUp, Middle: true)),
        // held keys: lists and text fields repeat, letters do not
        ["held Down repeats"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, KeysRepeated = [KeyboardKey.Down] }, new Expected(MiddleUp, Keys: "Down")),
        ["held Backspace repeats"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, KeysRepeated = [KeyboardKey.Backspace] }, new Expected(MiddleUp, Keys: "Backspace")),
        ["held N does not"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, KeysRepeated = [KeyboardKey.N] }, new Expected(MiddleUp)),
        ["held Ctrl alone"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, ControlDown = true }, new Expected(MiddleUp, Control: true)),
        // the shortcuts' keys
        ["Ctrl+O"] = (Keys([KeyboardKey.LeftControl, KeyboardKey.O], control: true), new Expected(MiddleUp, Control: true, Keys: "O")),
        ["Ctrl+P"] = (Keys([KeyboardKey.RightControl, KeyboardKey.P], control: true), new Expected(MiddleUp, Control: true, Keys: "P")),
        ["Home"] = (Keys([KeyboardKey.Home]), new Expected(MiddleUp, Keys: "Home")),
        ["N"] = (Keys([KeyboardKey.N], text: "n"), new Expected(MiddleUp, Keys: "N", Text: "n")),
        ["Ctrl+F"] = (Keys([KeyboardKey.LeftControl, KeyboardKey.F], control: true), new Expected(MiddleUp, Control: true, Keys: "F")),
        ["/"] = (Keys([KeyboardKey.Slash], text: "/"), new Expected(MiddleUp, Keys: "Slash", Text: "/")),
        ["/ typed with Shift+7"] = (Keys([KeyboardKey.Seven], text: "/"), new Expected(MiddleUp, Text: "/")),
        ["F"] = (Keys([KeyboardKey.F], text: "f"), new Expected(MiddleUp, Keys: "F", Text: "f")),
        // text fields: Shift with the arrows, Home and End; Ctrl+A; Ctrl+Backspace; Ctrl+V with the clipboard as one line
        ["Shift+Left"] = (Keys([KeyboardKey.LeftShift, KeyboardKey.Left], shift: true), new Expected(MiddleUp, Keys: "Left", Shift: true)),
        ["Shift+End"] = (Keys([KeyboardKey.End], shift: true), new Expected(MiddleUp, Keys: "End", Shift: true)),
        // a modifier pressed and let go between two polls still counts for the keys pressed with it
        ["quick Shift+End"] = (Keys([KeyboardKey.LeftShift, KeyboardKey.End]), new Expected(MiddleUp, Keys: "End", Shift: true)),
        ["quick Ctrl+V"] = (Keys([KeyboardKey.RightControl, KeyboardKey.V]) with { Clipboard = "x" }, new Expected(MiddleUp, Control: true, Keys: "V", Pasted: "x")),
        ["held Right repeats"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, KeysRepeated = [KeyboardKey.Right] }, new Expected(MiddleUp, Keys: "Right")),
        ["Ctrl+A"] = (Keys([KeyboardKey.LeftControl, KeyboardKey.A], control: true), new Expected(MiddleUp, Control: true, Keys: "A")),
        ["Ctrl+Backspace"] = (Keys([KeyboardKey.Backspace], control: true), new Expected(MiddleUp, Control: true, Keys: "Backspace")),
        ["Ctrl+V"] = (Keys([KeyboardKey.V], control: true) with { Clipboard = "/home/maker/box.vantrel" },
            new Expected(MiddleUp, Control: true, Keys: "V", Pasted: "/home/maker/box.vantrel")),
        ["Ctrl+V of lines and tabs"] = (Keys([KeyboardKey.V], control: true) with { Clipboard = "  piece\t12\r\nedge 3\n\u0007" },
            new Expected(MiddleUp, Control: true, Keys: "V", Pasted: "piece 12 edge 3")),
        ["V alone pastes nothing"] = (Keys([KeyboardKey.V], text: "v") with { Clipboard = "clip" }, new Expected(MiddleUp, Keys: "V", Text: "v")),
        // keys the viewer does not use, and characters that are no text
        ["keypad Enter is Enter"] = (Keys([KeyboardKey.KpEnter, KeyboardKey.Q]), new Expected(MiddleUp, Keys: "Enter")),
        ["control characters and lone surrogates"] = (new RaylibInput { ScreenHeight = H, Mouse = Middle, Characters = [0x0F, 'a', 0xD800, 0x7F, 0x1F600] }, new Expected(MiddleUp, Text: "a\U0001F600")),
    };

    private static RaylibInput Keys(KeyboardKey[] keys, bool control = false, string text = "", bool shift = false) => new()
    {
        ScreenHeight = H,
        Mouse = Middle,
        KeysPressed = keys,
        ControlDown = control,
        ShiftDown = shift,
        Characters = text.Select(c => (int)c).ToArray(),
    };

    public static TheoryData<string> Frames => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_of_raylib_input_becomes_the_engines_snapshot(string frame)
    {
        var (raw, expected) = Table[frame];
        var last = WindowInput.LastPress.None;

        var s = WindowInput.ToSnapshot(raw, ref last);

        Assert.Equal(expected, new Expected(s.MousePosition, s.MouseHeld, s.MousePressed, s.MouseReleased, s.Scroll, s.Control,
            string.Join(" ", s.KeysPressed), s.TypedText, s.RightHeld, s.MiddleHeld, s.Shift, s.PastedText));
        Assert.Empty(s.Touches);
        Assert.False(s.MouseDoubleClicked);
    }

    [Theory]
    // seconds and pixels between two presses, and whether the second is a double-click
    [InlineData(0.2, 0, true)]
    [InlineData(0.39, 6, true)]
    [InlineData(0.5, 0, false)]
    [InlineData(0.2, 7, false)]
    public void A_second_press_soon_and_near_is_a_double_click_and_a_third_starts_again(double seconds, float pixels, bool twice)
    {
        var last = WindowInput.LastPress.None;
        RaylibInput Press(double time, float x) => new() { ScreenHeight = H, Mouse = new(x, 100), LeftDown = true, LeftPressed = true, Time = time };

        Assert.False(WindowInput.ToSnapshot(Press(10, 300), ref last).MouseDoubleClicked);
        Assert.False(WindowInput.ToSnapshot(new RaylibInput { ScreenHeight = H, Mouse = new(300, 100), LeftReleased = true, Time = 10.05 }, ref last).MouseDoubleClicked);
        Assert.Equal(twice, WindowInput.ToSnapshot(Press(10 + seconds, 300 + pixels), ref last).MouseDoubleClicked);
        if (twice)
        {
            Assert.False(WindowInput.ToSnapshot(Press(10 + seconds + 0.1, 300 + pixels), ref last).MouseDoubleClicked);
        }
    }

    [Fact]
    public void A_paste_is_cut_to_a_length_any_field_can_hold()
    {
        var last = WindowInput.LastPress.None;
        var huge = new RaylibInput { ScreenHeight = H, KeysPressed = [KeyboardKey.V], ControlDown = true, Clipboard = new string('x', 1_000_000) };
        Assert.Equal(WindowInput.MaxPastedLength, WindowInput.ToSnapshot(huge, ref last).PastedText.Length);
    }

    [Fact]
    public void Dropped_files_pass_through_in_order()
    {
        var last = WindowInput.LastPress.None;
        var s = WindowInput.ToSnapshot(new RaylibInput { ScreenHeight = H, DroppedFiles = ["/a.vantrel", "/b.pdo"] }, ref last);
        Assert.Equal(["/a.vantrel", "/b.pdo"], s.DroppedFiles);
    }
}
