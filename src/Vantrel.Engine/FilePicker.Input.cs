using System.Numerics;

namespace Vantrel.Engine;

/// <summary>The dialog's layout for the current screen size, and its keys and clicks.</summary>
public static partial class FilePicker
{
    /// <summary>The parts of the dialog that take a click.</summary>
    public enum Part
    {
        None,
        Row,
        PathField,
        FilterButton,
        OkButton,
        CancelButton,
        Panel,
    }

    public const int RowHeight = 24;
    private const int Pad = 12;
    private const int TitleHeight = 40;
    private const int FieldHeight = 30;
    private const int FolderLineHeight = 26;
    private const int ButtonHeight = 32;
    private const int NoteHeight = 22;

    private static Part pressedPart;
    private static int pressedRow = -1;
    private static bool pressedTwice;

    /// <summary>The dialog's panel for the current screen size.</summary>
    public static PixelRect PanelRect
    {
        get
        {
            int w = Math.Max(0, Math.Min(760, Screen.width - 20)), h = Math.Max(0, Math.Min(560, Screen.height - 20));
            return new PixelRect((Screen.width - w) / 2, (Screen.height - h) / 2, w, h);
        }
    }

    public static PixelRect TitleRect => FromTop(0, TitleHeight, 0, 0);

    public static PixelRect PathFieldRect => FromTop(TitleHeight + 8, FieldHeight, Pad, Pad);

    /// <summary>The line that names the current folder, left of the filter button.</summary>
    public static PixelRect FolderRect => FromTop(TitleHeight + 8 + FieldHeight + 8, FolderLineHeight, Pad, Pad + 180);

    /// <summary>Shows the current filter; a click switches to the next one.</summary>
    public static PixelRect FilterButtonRect
    {
        get
        {
            var panel = PanelRect;
            var line = FolderRect;
            return new PixelRect(panel.xMax - Pad - 170, line.y, 170, FolderLineHeight);
        }
    }

    public static PixelRect OkButtonRect
    {
        get
        {
            var panel = PanelRect;
            return new PixelRect(panel.xMax - Pad - 100, panel.y + Pad, 100, ButtonHeight);
        }
    }

    public static PixelRect CancelButtonRect
    {
        get
        {
            var ok = OkButtonRect;
            return new PixelRect(ok.x - 10 - 100, ok.y, 100, ButtonHeight);
        }
    }

    /// <summary>The line above the buttons that shows <see cref="Note"/>.</summary>
    public static PixelRect NoteRect
    {
        get
        {
            var panel = PanelRect;
            return new PixelRect(panel.x + Pad, panel.y + Pad + ButtonHeight + 6, Math.Max(0, panel.width - 2 * Pad), NoteHeight);
        }
    }

    /// <summary>The listing, between the folder line and the note; rows run down from its top.</summary>
    public static PixelRect ListRect
    {
        get
        {
            var panel = PanelRect;
            int bottom = NoteRect.yMax + 6;
            int top = FolderRect.y - 8;
            return new PixelRect(panel.x + Pad, bottom, Math.Max(0, panel.width - 2 * Pad), Math.Max(0, top - bottom));
        }
    }

    public static int VisibleRowCount => ListRect.height / RowHeight;

    /// <summary>The rectangle of a listed entry, or null when it is scrolled out of view.</summary>
    public static PixelRect? RowRect(int index)
    {
        int visible = index - ScrollOffset;
        if (visible < 0 || visible >= VisibleRowCount || index >= Entries.Count)
        {
            return null;
        }
        var list = ListRect;
        return new PixelRect(list.x, list.yMax - (visible + 1) * RowHeight, list.width, RowHeight);
    }

    /// <summary>The entry under a point of the listing, or -1.</summary>
    public static int EntryAt(Vector2 p)
    {
        var list = ListRect;
        if (!list.Contains(p))
        {
            return -1;
        }
        int visible = (list.yMax - 1 - (int)MathF.Floor(p.Y)) / RowHeight;
        int index = visible + ScrollOffset;
        return visible < VisibleRowCount && index < Entries.Count ? index : -1;
    }

    public static Part PartAt(Vector2 p)
    {
        if (!PanelRect.Contains(p))
        {
            return Part.None;
        }
        if (OkButtonRect.Contains(p))
        {
            return Part.OkButton;
        }
        if (CancelButtonRect.Contains(p))
        {
            return Part.CancelButton;
        }
        if (FilterButtonRect.Contains(p))
        {
            return Part.FilterButton;
        }
        if (PathFieldRect.Contains(p))
        {
            return Part.PathField;
        }
        return EntryAt(p) >= 0 ? Part.Row : Part.Panel;
    }

    private static PixelRect FromTop(int offset, int height, int left, int right)
    {
        var panel = PanelRect;
        return new PixelRect(panel.x + left, panel.yMax - offset - height, Math.Max(0, panel.width - left - right), height);
    }

    private static void KeepSelectionVisible()
    {
        int rows = Math.Max(1, VisibleRowCount);
        if (SelectedIndex < ScrollOffset)
        {
            ScrollOffset = SelectedIndex;
        }
        else if (SelectedIndex >= ScrollOffset + rows)
        {
            ScrollOffset = SelectedIndex - rows + 1;
        }
        ScrollOffset = Math.Clamp(ScrollOffset, 0, Math.Max(0, Entries.Count - rows));
    }

    private static void ResetPress()
    {
        pressedPart = Part.None;
        pressedRow = -1;
        pressedTwice = false;
    }

    /// <summary>
    /// Keys and clicks while the dialog is open. Controls act on release, and only on the release of a press
    /// that began on the same part of the dialog; a second press on a row (a double-click) opens it on release.
    /// </summary>
    internal static void ProcessInput(InputSnapshot input, bool pressBeganInDialog)
    {
        var p = input.MousePosition;
        if (input.MousePressed && pressBeganInDialog)
        {
            pressedPart = PartAt(p);
            pressedRow = pressedPart == Part.Row ? EntryAt(p) : -1;
            pressedTwice = input.MouseDoubleClicked;
        }
        if (input.Scroll != 0 && ListRect.Contains(p))
        {
            int rows = Math.Max(1, VisibleRowCount);
            ScrollOffset = Math.Clamp(ScrollOffset - (int)MathF.Round(input.Scroll * 3), 0, Math.Max(0, Entries.Count - rows));
        }
        if (input.MouseReleased)
        {
            var part = pressedPart;
            int row = pressedRow;
            bool twice = pressedTwice;
            ResetPress();
            if (pressBeganInDialog && part != Part.None && PartAt(p) == part && (part != Part.Row || EntryAt(p) == row))
            {
                Click(part, row, twice);
                if (!IsDialogOpen)
                {
                    return;
                }
            }
        }
        ProcessKeys(input);
    }

    private static void Click(Part part, int row, bool twice)
    {
        switch (part)
        {
            case Part.OkButton:
                Activate();
                break;
            case Part.CancelButton:
                Cancel();
                break;
            case Part.FilterButton:
                SelectFilter((FilterIndex + 1) % filters.Count);
                break;
            case Part.Row:
                if (twice && row == SelectedIndex)
                {
                    var entry = Entries[row];
                    if (entry.IsFolder)
                    {
                        EnterFolder(entry.FullPath);
                    }
                    else
                    {
                        Confirm(entry.FullPath);
                    }
                }
                else
                {
                    Select(row);
                }
                break;
        }
    }

    private static void ProcessKeys(InputSnapshot input)
    {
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
                    Select(Math.Max(0, SelectedIndex) - Math.Max(1, VisibleRowCount - 1));
                    break;
                case Key.PageDown:
                    Select(Math.Max(0, SelectedIndex) + Math.Max(1, VisibleRowCount - 1));
                    break;
                case Key.Home:
                    Select(0);
                    break;
                case Key.End:
                    Select(Entries.Count - 1);
                    break;
                case Key.Tab:
                    SelectFilter((FilterIndex + 1) % filters.Count);
                    break;
                case Key.Backspace:
                    if (TypedPath.Length > 0)
                    {
                        TypedPath = TypedPath[..^1];
                    }
                    else if (Directory.GetParent(CurrentFolder) is { } parent)
                    {
                        EnterFolder(parent.FullName);
                    }
                    break;
            }
        }
        foreach (char c in input.TypedText)
        {
            if (!char.IsControl(c))
            {
                TypedPath += c;
            }
        }
    }
}
