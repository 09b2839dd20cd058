using System.Numerics;

namespace Vantrel.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>Keys the viewer reacts to.</summary>
public enum Key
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
    O,
    F,
    N,
    P,
    Slash,
}

/// <summary>Everything the window reported for one frame. Positions are pixels with the origin at the bottom-left.</summary>
public sealed class InputSnapshot
{
    public Vector2 MousePosition;
    public bool MouseHeld;
    public bool MousePressed;
    public bool MouseReleased;
    public bool MouseDoubleClicked;
    public float Scroll;
    public Touch[] Touches = [];
    public List<Key> KeysPressed = new();
    public bool Control;
    public string TypedText = "";
    public List<string> DroppedFiles = new();
}

/// <summary>The current frame's input, as the behaviours read it.</summary>
public static class Input
{
    private static InputSnapshot current = new();

    /// <summary>Whether touches also produce mouse events; the viewer turns it off. Kept as a setting only.</summary>
    public static bool simulateMouseWithTouches = true;

    public static InputSnapshot Current => current;

    internal static void Begin(InputSnapshot snapshot) => current = snapshot;

    public static Vector3 mousePosition => new(current.MousePosition.X, current.MousePosition.Y, 0);
    public static Vector2 mouseScrollDelta => new(0, current.Scroll);
    public static int touchCount => current.Touches.Length;

    public static Touch GetTouch(int index) => current.Touches[index];

    /// <summary>Button 0 is the left button; the others are not reported.</summary>
    public static bool GetMouseButton(int button) => button == 0 && current.MouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && current.MousePressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && current.MouseReleased;

    public static bool GetKeyDown(Key key) => current.KeysPressed.Contains(key);
}
