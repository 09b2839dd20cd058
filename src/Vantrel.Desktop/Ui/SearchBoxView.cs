using System.Numerics;
using Raylib_cs;
using Vantrel.Engine;

namespace Vantrel.Desktop.Ui;

/// <summary>Draws the search field with its typed text (or a hint), and the list of matches below it.</summary>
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
        var textArea = new Rectangle(field.X, field.Y, field.Width, field.Height);
        if (search.text.Length == 0)
        {
            painter.TextIn(textArea, search.placeholder, UiPainter.MutedText);
        }
        else
        {
            // The end of the text stays in sight, as the caret is there.
            var shown = painter.FitStart(search.text, field.Width - 24);
            painter.TextIn(textArea, shown, UiPainter.TextColor);
            float caretX = field.X + 8 + painter.Measure(shown).X + 1;
            Raylib.DrawLineEx(new Vector2(caretX, field.Y + 7), new Vector2(caretX, field.Y + field.Height - 7), 1.5f, UiPainter.TextColor);
        }
        if (search.shownRows == 0)
        {
            if (search.text.Length > 0)
            {
                var none = painter.ToScreen(search.EntryRect(0));
                UiPainter.Fill(none, UiPainter.Panel);
                UiPainter.Frame(none, UiPainter.Border);
                painter.TextIn(none, "no matches", UiPainter.MutedText);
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
