using System.Numerics;
using Raylib_cs;
using Vantrel.Engine;

namespace Vantrel.Desktop.Ui;

/// <summary>Draws the search field with its text, selection and caret (or a hint), and the list of matches below it.</summary>
internal sealed class SearchBoxView
{
    private readonly UiPainter painter;

    public SearchBoxView(UiPainter painter)
    {
        this.painter = painter;
    }

    public void Draw(SearchBox search, Vector2 pointer)
    {
        var field = painter.ToScreen(search.rect);
        UiPainter.Fill(field, UiPainter.Field);
        UiPainter.Frame(field, UiPainter.Selected, 2);
        if (search.text.Length == 0)
        {
            painter.TextIn(field, search.placeholder, UiPainter.MutedText);
        }
        TextFieldView.Draw(painter, field, search.textField, UiPainter.TextColor);
        if (search.shownRows == 0)
        {
            if (search.text.Length > 0 && search.noEntriesText != null)
            {
                var none = painter.ToScreen(search.EntryRect(0));
                UiPainter.Fill(none, UiPainter.Panel);
                UiPainter.Frame(none, UiPainter.Border);
                painter.TextIn(none, search.noEntriesText, UiPainter.MutedText);
            }
            return;
        }
        var list = painter.ToScreen(search.ListRect);
        UiPainter.Fill(list, UiPainter.Field);
        int hovered = search.EntryAt(pointer);
        for (int i = 0; i < search.shownRows; i++)
        {
            var row = painter.ToScreen(search.EntryRect(i));
            bool current = i == search.highlighted;
            if (current)
            {
                UiPainter.Fill(row, UiPainter.Selected);
            }
            else if (i == hovered)
            {
                UiPainter.Fill(row, UiPainter.Hover);
            }
            painter.TextIn(row, search.entries[i], current ? UiPainter.SelectedText : UiPainter.TextColor);
        }
        UiPainter.Frame(list, UiPainter.Border);
    }
}
