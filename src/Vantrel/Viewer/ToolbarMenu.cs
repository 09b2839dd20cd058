using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Viewer;

/// <summary>
/// A narrow window's toolbar: below <see cref="FoldBelowWidth"/>, where the rows of controls would wrap and cover
/// the views, only the open button, the workspace drop-down and a "More…" button stay at the top; every other
/// switch and button of the rows folds into the menu that "More…" opens, a column under it. Escape, "More…" again
/// or a press anywhere else closes the menu. Wider windows lay out every row as before and show no "More…".
/// </summary>
internal sealed class ToolbarMenu : Behaviour
{
    public const string ObjectName = "MoreButton";
    public const string Label = "More…";

    /// <summary>The narrowest window whose first row holds the whole toolbar unwrapped; narrower ones fold.</summary>
    public const int FoldBelowWidth = 1030;

    private const int Margin = 10;
    private const int Gap = 4;
    private const int RowHeight = 32;
    private const int MenuWidth = 190;
    private const int ButtonWidth = 90;

    private readonly List<UiControl> folded = new();

    /// <summary>Whether the menu's column is shown.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The controls the menu holds in a narrow window, in their order.</summary>
    public IReadOnlyList<UiControl> Folded => folded;

    public static bool Folds(int width) => width < FoldBelowWidth;

    /// <summary>
    /// Adds "More…" to a scene whose controls are all made, and folds into it every button and switch of the
    /// rows at the top but the open button and the drop-down.
    /// </summary>
    public static ToolbarMenu AddTo(Scene scene, SceneObject openButton, int rowsBottom)
    {
        var candidates = scene.FindAll<UiControl>()
            .Where(c => c is Button or Toggle && !ReferenceEquals(c.sceneObject, openButton))
            .Where(c => c.Layout(1280, 720) is { width: > 0 } r && r.y >= rowsBottom)
            // In the order the rows read: top row first, each from the left.
            .OrderByDescending(c => c.Layout(1280, 720).y).ThenBy(c => c.Layout(1280, 720).x)
            .ToList();
        var obj = scene.CreateObject(ObjectName);
        var button = obj.AddComponent<Button>();
        button.label = Label;
        var menu = obj.AddComponent<ToolbarMenu>();
        button.Layout = (w, h) => Folds(w) ? ViewerLayout.Toolbar(w, h, 2, narrow: true) : default;
        button.onClick += menu.OpenOrClose;
        foreach (var control in candidates)
        {
            var unfolded = control.Layout;
            menu.folded.Add(control);
            control.Layout = (w, h) => !Folds(w) ? unfolded(w, h) : menu.IsOpen ? menu.Slot(control, w, h) : default;
        }
        return menu;
    }

    public void OpenOrClose()
    {
        IsOpen = !IsOpen;
        SceneManager.RequestFrame();
    }

    public void Close() => IsOpen = false;

    public override void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        if (!Folds(Screen.width))
        {
            IsOpen = false;
            return;
        }
        // A press anywhere but on the menu or on "More…" (which toggles it itself) closes it.
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var more = sceneObject.GetComponent<Button>()?.rect ?? default;
        if (Input.GetMouseButtonDown(0) && !more.Contains(mouse) && !folded.Any(c => c.IsShown && c.rect.Contains(mouse)))
        {
            IsOpen = false;
        }
    }

    /// <summary>A control's row in the open menu: one under another below "More…", counting only those shown.</summary>
    private PixelRect Slot(UiControl control, int width, int height)
    {
        int row = 0;
        foreach (var c in folded)
        {
            if (ReferenceEquals(c, control))
            {
                break;
            }
            if (c.IsShown)
            {
                row++;
            }
        }
        var more = ViewerLayout.Toolbar(width, height, 2, narrow: true);
        int w = Math.Min(MenuWidth, Math.Max(0, width - 2 * Margin));
        int x = Math.Max(Margin, Math.Min(more.xMax - w, width - Margin - w));
        return new PixelRect(x, more.y - Gap - (row + 1) * RowHeight - row * Gap, w, RowHeight);
    }

    /// <summary>The width "More…" takes in the narrow toolbar.</summary>
    public static int MoreWidth => ButtonWidth;
}
