using System.Numerics;

namespace Vantrel.Engine;

internal enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

internal struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>Keys the viewer reacts to.</summary>
internal enum Key
{
    Up,
    Down,
    Left,
    Right,
    Enter,
    Escape,
    Backspace,
    Delete,
    Tab,
    Home,
    End,
    PageUp,
    PageDown,
    A,
    F,
    J,
    K,
    M,
    N,
    O,
    P,
    R,
    S,
    T,
    V,
    Y,
    Z,
    Slash,
    LeftBracket,
    RightBracket,
    F1,
}

/// <summary>
/// Everything the window reported for one frame. Positions are pixels with the origin at the bottom-left.
/// The mouse fields are the left button's; the right and middle buttons report only whether they are held.
/// The backend latches button transitions: a press and a release within one frame set both
/// <see cref="MousePressed"/> and <see cref="MouseReleased"/>. <see cref="MouseDoubleClicked"/> is set on the
/// press that completes a double-click. <see cref="Scroll"/> is the sum of the frame's wheel events, 1.0 per
/// notch, up positive. <see cref="PastedText"/> is what Ctrl+V brought from the clipboard, as one line.
/// </summary>
internal sealed class InputSnapshot
{
    public Vector2 MousePosition;
    public bool MouseHeld;
    public bool MousePressed;
    public bool MouseReleased;
    public bool MouseDoubleClicked;
    public bool RightHeld;
    public bool MiddleHeld;
    public float Scroll;
    public Touch[] Touches = [];
    public List<Key> KeysPressed = new();
    public bool Control;
    public bool Shift;
    public bool Alt;
    public string TypedText = "";
    public string PastedText = "";
    public List<string> DroppedFiles = new();
}

/// <summary>
/// The current frame's input, as the behaviours read it. A press that began while a modal panel (the file
/// dialog or the message box) was shown belongs to that panel until it is released: the mouse button reads
/// as neither held nor released for the behaviours, even after the panel has closed. The controls read the
/// raw snapshot.
/// </summary>
internal static class Input
{
    internal sealed class State
    {
        public InputSnapshot Current = new();
        public bool PressOwnedByModal;
        public bool SimulateMouseWithTouches = true;
    }

    private static State S => EngineSession.Current.Input;

    /// <summary>Whether touches also produce mouse events; the viewer turns it off. Kept as a setting only.</summary>
    public static bool simulateMouseWithTouches
    {
        get => S.SimulateMouseWithTouches;
        set => S.SimulateMouseWithTouches = value;
    }

    public static InputSnapshot Current => S.Current;

    /// <summary>True while the current press belongs to a modal panel.</summary>
    public static bool PressOwnedByModal => S.PressOwnedByModal;

    internal static void Begin(InputSnapshot snapshot)
    {
        var s = S;
        // The previous frame ended the press (or there was none): ownership ends with it.
        if (s.Current.MouseReleased || !s.Current.MouseHeld)
        {
            s.PressOwnedByModal = false;
        }
        if (snapshot.MousePressed)
        {
            s.PressOwnedByModal = Ui.IsModalOpen;
        }
        s.Current = Ui.IsHeld ? WhileHeld(snapshot) : snapshot;
    }

    /// <summary>
    /// What reaches the frame while long work holds the window: the pointer (its presses belong to the hold) and
    /// Escape, which asks the work to stop. Keys, text, the wheel and dropped files wait for no one.
    /// </summary>
    private static InputSnapshot WhileHeld(InputSnapshot snapshot) => new()
    {
        MousePosition = snapshot.MousePosition,
        MouseHeld = snapshot.MouseHeld,
        MousePressed = snapshot.MousePressed,
        MouseReleased = snapshot.MouseReleased,
        KeysPressed = snapshot.KeysPressed.Contains(Key.Escape) ? [Key.Escape] : [],
    };

    public static Vector3 mousePosition => new(Current.MousePosition.X, Current.MousePosition.Y, 0);
    public static Vector2 mouseScrollDelta => new(0, Current.Scroll);
    public static int touchCount => Current.Touches.Length;

    public static Touch GetTouch(int index) => Current.Touches[index];

    /// <summary>
    /// Button 0 is the left button, 1 the right and 2 the middle one. Only the left button's presses can
    /// belong to a modal panel; the other two report whether they are held.
    /// </summary>
    public static bool GetMouseButton(int button) => button switch
    {
        0 => Current.MouseHeld && !PressOwnedByModal,
        1 => Current.RightHeld,
        2 => Current.MiddleHeld,
        _ => false,
    };

    /// <summary>Left button only: the views pick and the controls click with it alone.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && Current.MousePressed && !PressOwnedByModal;
    public static bool GetMouseButtonUp(int button) => button == 0 && Current.MouseReleased && !PressOwnedByModal;

    public static bool GetKeyDown(Key key) => Current.KeysPressed.Contains(key);
}
