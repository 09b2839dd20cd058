using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A user-interface control: state, a rectangle in pixels (bottom-left origin) and events. The desktop
/// backend draws it; <see cref="Ui"/> turns clicks into events after the behaviours of a frame have run.
/// </summary>
public abstract class UiControl : Component
{
    /// <summary>Where the control lies for a given screen size; set with the scene.</summary>
    public Func<int, int, PixelRect> Layout = (_, _) => default;

    public string label = "";
    public bool interactable = true;

    public PixelRect rect => Layout(Screen.width, Screen.height);

    public bool IsShown => sceneObject.activeInHierarchy;

    /// <summary>Whether the pointer over this point counts as over the control.</summary>
    public virtual bool HitTest(Vector2 p) => rect.Contains(p);

    /// <summary>A completed click (press and release inside the control).</summary>
    internal virtual void OnClick(Vector2 p)
    {
    }
}

public sealed class Button : UiControl
{
    public event Action? onClick;

    internal override void OnClick(Vector2 p) => onClick?.Invoke();

    /// <summary>Presses the button as a click would.</summary>
    public void Click() => onClick?.Invoke();
}

public sealed class Toggle : UiControl
{
    private bool on = true;

    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value)
            {
                return;
            }
            on = value;
            onValueChanged?.Invoke(on);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => on = value;

    internal override void OnClick(Vector2 p) => isOn = !isOn;
}

/// <summary>
/// A drop-down list. Picking an entry raises the value-changed event every time, even for the entry
/// already shown. The list opens below the header and scrolls with the wheel.
/// </summary>
public sealed class Dropdown : UiControl
{
    public const int RowHeight = 28;
    public const int VisibleRows = 10;

    public readonly List<string?> options = new();
    private int currentValue;

    public event Action<int>? onValueChanged;

    public bool expanded;
    public int scrollOffset;

    /// <summary>The caption shown in the header: the entry at the value, or nothing for an empty list.</summary>
    public string captionText { get; private set; } = "";

    public int value
    {
        get => currentValue;
        set
        {
            currentValue = Math.Clamp(value, 0, Math.Max(0, options.Count - 1));
            RefreshShownValue();
            onValueChanged?.Invoke(currentValue);
        }
    }

    public void SetValueWithoutNotify(int newValue)
    {
        currentValue = Math.Clamp(newValue, 0, Math.Max(0, options.Count - 1));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        expanded = false;
        scrollOffset = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string?> texts) => options.AddRange(texts);

    public void RefreshShownValue()
    {
        currentValue = Math.Clamp(currentValue, 0, Math.Max(0, options.Count - 1));
        captionText = currentValue < options.Count ? options[currentValue] ?? "" : "";
    }

    /// <summary>The rectangle of the open list, below the header.</summary>
    public PixelRect ListRect
    {
        get
        {
            var r = rect;
            int rows = Math.Min(VisibleRows, options.Count);
            return new PixelRect(r.x, r.y - rows * RowHeight, r.width, rows * RowHeight);
        }
    }

    public override bool HitTest(Vector2 p) => rect.Contains(p) || (expanded && ListRect.Contains(p));

    /// <summary>The entry under a point of the open list, or -1.</summary>
    public int EntryAt(Vector2 p)
    {
        if (!expanded || !ListRect.Contains(p))
        {
            return -1;
        }
        var list = ListRect;
        int row = (list.yMax - 1 - (int)p.Y) / RowHeight;
        int index = row + scrollOffset;
        return index >= 0 && index < options.Count ? index : -1;
    }

    internal override void OnClick(Vector2 p)
    {
        if (rect.Contains(p))
        {
            expanded = !expanded && options.Count > 0;
            return;
        }
        int entry = EntryAt(p);
        expanded = false;
        if (entry >= 0)
        {
            value = entry;
        }
    }

    internal void Scroll(float amount)
    {
        int max = Math.Max(0, options.Count - VisibleRows);
        scrollOffset = Math.Clamp(scrollOffset - (int)MathF.Round(amount), 0, max);
    }
}

/// <summary>
/// The controls of the current scene: the pointer test and click dispatch. Modal panels (the file dialog,
/// the message box) take every click while they are shown.
/// </summary>
public static class Ui
{
    private static UiControl? pressed;
    private static bool pressInModal;

    /// <summary>A dismissable message shown over everything; modal until dismissed.</summary>
    public static string? Message { get; private set; }

    public static void ShowMessage(string text) => Message = text;

    public static void DismissMessage() => Message = null;

    /// <summary>The message box's rectangle for the current screen size.</summary>
    public static PixelRect MessageRect
    {
        get
        {
            int w = Math.Min(640, Screen.width - 40), h = 160;
            return new PixelRect((Screen.width - w) / 2, (Screen.height - h) / 2, w, h);
        }
    }

    /// <summary>True while a modal panel is shown; the views then take no input.</summary>
    public static bool IsModalOpen => Message != null || FilePicker.IsDialogOpen;

    /// <summary>Every shown control (or modal panel) under a point; the mouse position only, never touches.</summary>
    public static List<object> RaycastAll(Vector2 p)
    {
        var hits = new List<object>();
        if (Message != null && MessageRect.Contains(p))
        {
            hits.Add(MessageRect);
        }
        if (FilePicker.IsDialogOpen && FilePicker.PanelRect.Contains(p))
        {
            hits.Add(FilePicker.PanelRect);
        }
        foreach (var control in SceneManager.ActiveScene.FindAll<UiControl>())
        {
            if (control.IsShown && control.HitTest(p))
            {
                hits.Add(control);
            }
        }
        return hits;
    }

    internal static void Reset()
    {
        pressed = null;
        pressInModal = false;
    }

    /// <summary>Clicks: a press and a release over the same shown control. A press on a modal panel stays the panel's.</summary>
    internal static void ProcessEvents(InputSnapshot input)
    {
        var p = input.MousePosition;
        if (input.MousePressed)
        {
            pressInModal = IsModalOpen;
            pressed = pressInModal ? null : TopControlAt(p);
        }
        if (Message != null)
        {
            if (input.KeysPressed.Contains(Key.Escape) || input.KeysPressed.Contains(Key.Enter)
                || (input.MouseReleased && pressInModal))
            {
                Message = null;
            }
            pressed = null;
            return;
        }
        if (FilePicker.IsDialogOpen)
        {
            FilePicker.ProcessInput(input, pressInModal);
            pressed = null;
            return;
        }
        foreach (var dropdown in SceneManager.ActiveScene.FindAll<Dropdown>())
        {
            if (dropdown.IsShown && dropdown.expanded && dropdown.ListRect.Contains(p) && input.Scroll != 0)
            {
                dropdown.Scroll(input.Scroll);
            }
        }
        if (input.MouseReleased)
        {
            var target = pressed;
            pressed = null;
            if (target != null && target.IsShown && target.interactable && target.HitTest(p))
            {
                target.OnClick(p);
            }
            else
            {
                // A click anywhere else closes an open list.
                foreach (var dropdown in SceneManager.ActiveScene.FindAll<Dropdown>())
                {
                    dropdown.expanded = false;
                }
            }
        }
    }

    private static UiControl? TopControlAt(Vector2 p)
    {
        UiControl? top = null;
        foreach (var control in SceneManager.ActiveScene.FindAll<UiControl>())
        {
            if (control.IsShown && control.HitTest(p))
            {
                // An open list lies over the controls below it.
                if (top == null || control is Dropdown { expanded: true })
                {
                    top = control;
                }
            }
        }
        return top;
    }
}
