using System.Numerics;
using System.Text;
using Raylib_cs;
using Vantrel.Engine;

namespace Vantrel.Desktop.Window;

/// <summary>
/// Reads the window's mouse, keyboard and file drops once per frame into an engine input snapshot. The pointer
/// is converted once to the engine's bottom-left pixels: y = H − 1 − y_raylib. Only the left button counts;
/// the wheel gives 1.0 per notch, up positive, fractions kept. A mouse is never reported as a touch.
/// </summary>
internal sealed class WindowInput
{
    /// <summary>Two presses this close in time and space make a double-click.</summary>
    public const double DoubleClickSeconds = 0.4;
    public const float DoubleClickPixels = 6;

    private static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap =
    [
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.O, Key.O), (KeyboardKey.F, Key.F), (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.P, Key.P), (KeyboardKey.S, Key.S), (KeyboardKey.Slash, Key.Slash),
        (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
    ];

    // Held keys that repeat, as text fields and lists expect.
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.PageUp, KeyboardKey.PageDown];

    private double lastPressTime = double.NegativeInfinity;
    private Vector2 lastPressPosition;

    public InputSnapshot Poll()
    {
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var snapshot = new InputSnapshot
        {
            MousePosition = new Vector2(mouse.X, height - 1 - mouse.Y),
            MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            MousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            MouseReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Scroll = Raylib.GetMouseWheelMoveV().Y,
            Control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
        };
        if (snapshot.MousePressed)
        {
            double now = Raylib.GetTime();
            snapshot.MouseDoubleClicked = now - lastPressTime <= DoubleClickSeconds
                && Vector2.Distance(snapshot.MousePosition, lastPressPosition) <= DoubleClickPixels;
            // A third quick press starts a new pair rather than making another double-click.
            lastPressTime = snapshot.MouseDoubleClicked ? double.NegativeInfinity : now;
            lastPressPosition = snapshot.MousePosition;
        }
        ReadKeys(snapshot);
        ReadText(snapshot);
        if (Raylib.IsFileDropped())
        {
            snapshot.DroppedFiles.AddRange(Raylib.GetDroppedFiles());
        }
        return snapshot;
    }

    private static void ReadKeys(InputSnapshot snapshot)
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            AddKey(snapshot, (KeyboardKey)code);
        }
        foreach (var key in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(key))
            {
                AddKey(snapshot, key);
            }
        }
    }

    private static void AddKey(InputSnapshot snapshot, KeyboardKey key)
    {
        foreach (var (raylibKey, engineKey) in KeyMap)
        {
            if (raylibKey == key)
            {
                snapshot.KeysPressed.Add(engineKey);
            }
        }
    }

    private static void ReadText(InputSnapshot snapshot)
    {
        var text = new StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                text.Append(char.ConvertFromUtf32(c));
            }
        }
        snapshot.TypedText = text.ToString();
    }
}
