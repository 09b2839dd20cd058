using System.Numerics;
using Raylib_cs;
using Vantrel.Engine;

namespace Vantrel.Desktop.Ui;

/// <summary>Draws the in-window file dialog from the engine's picker state.</summary>
internal sealed class FileDialogView
{
    private readonly UiPainter painter;

    public FileDialogView(UiPainter painter)
    {
        this.painter = painter;
    }

    public void Draw(Vector2 mouse)
    {
        var layout = FileDialogLayout.For(FilePicker.PanelRect);
        var panel = painter.ToScreen(layout.Panel);
        UiPainter.Fill(panel, UiPainter.Panel);
        UiPainter.Frame(panel, UiPainter.Border);

        var title = painter.ToScreen(layout.TitleBar);
        UiPainter.Fill(title, new Raylib_cs.Color(228, 232, 239, 255));
        painter.TextIn(title, FilePicker.Title, UiPainter.TextColor, padding: 12, title: true);

        var folder = painter.ToScreen(layout.FolderLine);
        painter.TextIn(folder, painter.FitStart(FilePicker.CurrentFolder, folder.Width - 8), UiPainter.MutedText, padding: 4);

        DrawListing(layout, mouse);
        DrawPathField(layout);

        if (FilePicker.Note is { } note)
        {
            painter.TextIn(painter.ToScreen(layout.Note), note, UiPainter.ErrorText, padding: 4);
        }

        var filter = painter.ToScreen(layout.FilterSelector);
        bool overFilter = layout.FilterSelector.Contains(mouse);
        UiPainter.Fill(filter, overFilter ? UiPainter.Hover : UiPainter.Field);
        UiPainter.Frame(filter, UiPainter.Border);
        painter.TextIn(new Rectangle(filter.X, filter.Y, filter.Width - 24, filter.Height), FilterCaption(), UiPainter.TextColor);
        ControlsView.DrawArrow(new Vector2(filter.X + filter.Width - 14, filter.Y + filter.Height / 2), false, UiPainter.TextColor);

        DrawButton(layout.OkButton, FilePicker.ConfirmText, mouse, primary: true);
        DrawButton(layout.CancelButton, "Cancel", mouse, primary: false);
    }

    private void DrawListing(FileDialogLayout layout, Vector2 mouse)
    {
        var list = painter.ToScreen(layout.List);
        UiPainter.Fill(list, UiPainter.Field);
        int rows = layout.VisibleRows;
        int hovered = layout.RowAt(mouse);
        var entries = FilePicker.Entries;
        for (int row = 0; row < rows; row++)
        {
            int index = row + FilePicker.ScrollOffset;
            if (index < 0 || index >= entries.Count)
            {
                break;
            }
            var entry = entries[index];
            var r = painter.ToScreen(layout.Row(row));
            bool selected = index == FilePicker.SelectedIndex;
            if (selected)
            {
                UiPainter.Fill(r, UiPainter.Selected);
            }
            else if (row == hovered)
            {
                UiPainter.Fill(r, UiPainter.Hover);
            }
            var text = entry.Recent ? RecentText(entry) : entry.IsFolder && entry.Name != ".." ? entry.Name + "/" : entry.Name;
            var color = selected ? UiPainter.SelectedText : entry.Missing ? UiPainter.MutedText : entry.IsFolder ? UiPainter.Selected : UiPainter.TextColor;
            painter.TextIn(r, text, color, padding: 10);
        }
        if (entries.Count == 0)
        {
            painter.TextIn(new Rectangle(list.X, list.Y, list.Width, FileDialogLayout.RowHeight), "(empty folder)", UiPainter.MutedText, padding: 10);
        }
        if (entries.Count > rows && rows > 0)
        {
            float track = list.Height - 4;
            float thumb = Math.Max(16, track * rows / entries.Count);
            float top = list.Y + 2 + (track - thumb) * FilePicker.ScrollOffset / Math.Max(1, entries.Count - rows);
            UiPainter.Fill(new Rectangle(list.X + list.Width - 6, top, 4, thumb), UiPainter.Border);
        }
        UiPainter.Frame(list, UiPainter.Border);
    }

    /// <summary>A recent document's row: "recent: box.vantrel · /home/me/costumes", and "(missing)" when it is gone.</summary>
    private static string RecentText(FileEntry entry) =>
        $"recent: {entry.Name} · {Path.GetDirectoryName(entry.FullPath)}{(entry.Missing ? " (missing)" : "")}";

    private void DrawPathField(FileDialogLayout layout)
    {
        var field = painter.ToScreen(layout.PathField);
        const string label = "File:";
        float labelWidth = painter.Measure(label).X + 12;
        painter.TextIn(new Rectangle(field.X, field.Y, labelWidth, field.Height), label, UiPainter.TextColor, padding: 2);
        var box = new Rectangle(field.X + labelWidth, field.Y, field.Width - labelWidth, field.Height);
        UiPainter.Fill(box, UiPainter.Field);
        UiPainter.Frame(box, UiPainter.Selected);
        TextFieldView.Draw(painter, box, FilePicker.PathField, UiPainter.TextColor);
    }

    private void DrawButton(PixelRect rect, string label, Vector2 mouse, bool primary)
    {
        var r = painter.ToScreen(rect);
        bool hover = rect.Contains(mouse);
        var fill = primary ? (hover ? UiPainter.SelectedHover : UiPainter.Selected) : (hover ? UiPainter.Hover : UiPainter.Panel);
        UiPainter.Fill(r, fill);
        UiPainter.Frame(r, UiPainter.Border);
        painter.TextIn(r, label, primary ? UiPainter.SelectedText : UiPainter.TextColor, centred: true);
    }

    private static string FilterCaption()
    {
        var filters = FilePicker.Filters;
        if (filters.Count == 0)
        {
            return "";
        }
        var filter = filters[Math.Clamp(FilePicker.FilterIndex, 0, filters.Count - 1)];
        return filter.Extensions.Count == 0 ? filter.Name : $"{filter.Name} ({string.Join(", ", filter.Extensions)})";
    }
}
