using System.Numerics;

namespace Vantrel.Engine;

/// <summary>The dialog's panel and its keys. The backend hit-tests and draws the parts inside the panel.</summary>
internal static partial class FilePicker
{
    /// <summary>How far Page Up and Page Down move the selection.</summary>
    public const int PageRows = 10;

    /// <summary>The dialog's panel for the current screen size; the whole panel counts as over a control.</summary>
    public static PixelRect PanelRect
    {
        get
        {
            int w = Math.Max(0, Math.Min(760, Screen.width - 20)), h = Math.Max(0, Math.Min(560, Screen.height - 20));
            return new PixelRect((Screen.width - w) / 2, (Screen.height - h) / 2, w, h);
        }
    }

    /// <summary>
    /// Keys and typed text while the dialog is open: Up, Down, Page Up and Page Down move the selection;
    /// Enter acts as OK; Escape cancels; Tab switches the filter. The path field edits as every text field
    /// does (<see cref="TextField"/>); Home and End move its caret while it holds text typed there, and the
    /// selection otherwise (also while it only shows the selected file's name), and Backspace in an empty field goes to the parent folder. Then the mouse
    /// (<see cref="ProcessMouse"/>); a press that began here stays the dialog's (<see cref="Input.PressOwnedByModal"/>).
    /// </summary>
    internal static void ProcessInput(InputSnapshot input)
    {
        ProcessKeys(input);
        if (IsDialogOpen)
        {
            ProcessMouse(input);
        }
    }

    private static void ProcessKeys(InputSnapshot input)
    {
        var field = PathField;
        foreach (var key in input.KeysPressed)
        {
            switch (key)
            {
                case Key.Escape:
                    Cancel();
                    return;
                case Key.Enter:
                    Activate();
                    if (!IsDialogOpen)
                    {
                        return;
                    }
                    break;
                case Key.Up:
                    Select(SelectedIndex < 0 ? 0 : SelectedIndex - 1);
                    break;
                case Key.Down:
                    Select(SelectedIndex + 1);
                    break;
                case Key.PageUp:
                    Select(Math.Max(0, SelectedIndex) - PageRows);
                    break;
                case Key.PageDown:
                    Select(Math.Max(0, SelectedIndex) + PageRows);
                    break;
                case Key.Home when field.Text.Length == 0 || ShowsSelectedName(field):
                    Select(0);
                    break;
                case Key.End when field.Text.Length == 0 || ShowsSelectedName(field):
                    Select(Entries.Count - 1);
                    break;
                case Key.Tab:
                    SelectFilter((FilterIndex + 1) % Filters.Count);
                    break;
                case Key.Backspace when field.Text.Length == 0:
                    if (Directory.GetParent(CurrentFolder) is { } parent)
                    {
                        EnterFolder(parent.FullName);
                    }
                    break;
                default:
                    field.Press(key, input.Control, input.Shift);
                    break;
            }
        }
        field.Type(input.TypedText);
        field.Type(input.PastedText);
    }

    /// <summary>Whether the path field holds just what selecting a file put there, not text the user typed.</summary>
    private static bool ShowsSelectedName(TextField field) =>
        SelectedIndex >= 0 && SelectedIndex < Entries.Count && !Entries[SelectedIndex].IsFolder &&
        string.Equals(field.Text, Entries[SelectedIndex].Chosen, StringComparison.Ordinal);

    /// <summary>Whether a point lies on the dialog.</summary>
    public static bool Contains(Vector2 p) => IsDialogOpen && PanelRect.Contains(p);
}
