using System.Numerics;
using Raylib_cs;

namespace Vantrel.Desktop.Window;

/// <summary>
/// What raylib reported for one frame, in its own terms: the pointer in top-left pixels of a window
/// <see cref="ScreenHeight"/> high, the left button's state, the frame's wheel total, raylib key codes (those
/// pressed this frame, and the held ones raylib repeats), whether Ctrl is held, typed characters as code
/// points, dropped files and the time.
/// </summary>
internal sealed record RaylibInput
{
    public int ScreenHeight { get; init; }
    public Vector2 Mouse { get; init; }
    public bool LeftDown { get; init; }
    public bool LeftPressed { get; init; }
    public bool LeftReleased { get; init; }
    public Vector2 Wheel { get; init; }
    public IReadOnlyList<KeyboardKey> KeysPressed { get; init; } = [];
    public IReadOnlyList<KeyboardKey> KeysRepeated { get; init; } = [];
    public bool ControlDown { get; init; }
    public IReadOnlyList<int> Characters { get; init; } = [];
    public IReadOnlyList<string> DroppedFiles { get; init; } = [];
    public double Time { get; init; }

    /// <summary>Reads this frame's input from raylib.</summary>
    public static RaylibInput Read()
    {
        var pressed = new List<KeyboardKey>();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            pressed.Add((KeyboardKey)code);
        }
        var characters = new List<int>();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            characters.Add(c);
        }
        return new RaylibInput
        {
            ScreenHeight = Raylib.GetScreenHeight(),
            Mouse = Raylib.GetMousePosition(),
            LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            LeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            LeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Wheel = Raylib.GetMouseWheelMoveV(),
            KeysPressed = pressed,
            KeysRepeated = WindowInput.Repeating.Where(k => Raylib.IsKeyPressedRepeat(k)).ToArray(),
            ControlDown = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
            Characters = characters,
            DroppedFiles = Raylib.IsFileDropped() ? Raylib.GetDroppedFiles() : [],
            Time = Raylib.GetTime(),
        };
    }
}
