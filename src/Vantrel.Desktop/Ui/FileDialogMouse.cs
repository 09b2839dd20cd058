using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Desktop.Ui;

/// <summary>
/// The mouse side of the file dialog: a press selects a row; a release over the part that was pressed acts
/// (OK, Cancel, next filter, or a double-click on a row, which opens a folder or confirms a file). The wheel
/// scrolls the listing. Runs after the frame's behaviours, so the views see the dialog as open in the frame
/// in which a click closes it.
/// </summary>
internal sealed class FileDialogMouse
{
    private enum Part
    {
        None,
        Row,
        Ok,
        Cancel,
        Filter,
    }

    private Part pressedPart;
    private int pressedEntry = -1;
    private bool pressedTwice;
    private int lastSelected = -1;

    public void Handle(InputSnapshot input)
    {
        if (!FilePicker.IsDialogOpen)
        {
            pressedPart = Part.None;
            lastSelected = -1;
            return;
        }
        var layout = FileDialogLayout.For(FilePicker.PanelRect);
        var p = input.MousePosition;
        if (input.Scroll != 0 && layout.List.Contains(p))
        {
            FilePicker.ScrollOffset -= (int)MathF.Round(input.Scroll * 3);
        }
        if (input.MousePressed)
        {
            (pressedPart, pressedEntry) = HitTest(layout, p);
            pressedTwice = input.MouseDoubleClicked;
            if (pressedPart == Part.Row)
            {
                FilePicker.Select(pressedEntry);
            }
        }
        if (input.MouseReleased)
        {
            var (part, entry) = HitTest(layout, p);
            var pressed = pressedPart;
            pressedPart = Part.None;
            if (part == pressed && (part != Part.Row || entry == pressedEntry))
            {
                Act(part, entry);
            }
        }
        if (FilePicker.IsDialogOpen)
        {
            KeepSelectionInView(layout.VisibleRows);
        }
    }

    private void Act(Part part, int entry)
    {
        switch (part)
        {
            case Part.Row when pressedTwice:
                FilePicker.Select(entry);
                FilePicker.Activate();
                break;
            case Part.Ok:
                FilePicker.Activate();
                break;
            case Part.Cancel:
                FilePicker.Cancel();
                break;
            case Part.Filter when FilePicker.Filters.Count > 0:
                FilePicker.SelectFilter((FilePicker.FilterIndex + 1) % FilePicker.Filters.Count);
                break;
        }
    }

    private static (Part Part, int Entry) HitTest(FileDialogLayout layout, Vector2 p)
    {
        if (layout.OkButton.Contains(p))
        {
            return (Part.Ok, -1);
        }
        if (layout.CancelButton.Contains(p))
        {
            return (Part.Cancel, -1);
        }
        if (layout.FilterSelector.Contains(p))
        {
            return (Part.Filter, -1);
        }
        int row = layout.RowAt(p);
        int entry = row < 0 ? -1 : row + FilePicker.ScrollOffset;
        return entry >= 0 && entry < FilePicker.Entries.Count ? (Part.Row, entry) : (Part.None, -1);
    }

    /// <summary>Clamps the scroll position, and follows the selection when the keys move it.</summary>
    private void KeepSelectionInView(int rows)
    {
        int selected = FilePicker.SelectedIndex;
        if (selected != lastSelected && selected >= 0 && rows > 0)
        {
            if (selected < FilePicker.ScrollOffset)
            {
                FilePicker.ScrollOffset = selected;
            }
            else if (selected >= FilePicker.ScrollOffset + rows)
            {
                FilePicker.ScrollOffset = selected - rows + 1;
            }
        }
        lastSelected = selected;
        FilePicker.ScrollOffset = Math.Clamp(FilePicker.ScrollOffset, 0, Math.Max(0, FilePicker.Entries.Count - rows));
    }
}
