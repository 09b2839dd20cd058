using System.Numerics;
using Raylib_cs;
using Vantrel.Engine;
using Color = Raylib_cs.Color;

namespace Vantrel.Desktop.Ui;

/// <summary>
/// Draws the scene's controls from their engine state (buttons, check boxes, drop-downs with their open
/// lists), the status line, then the modal panels over everything: the message box and the file dialog.
/// </summary>
internal sealed class ControlsView
{
    private readonly UiPainter painter;
    private readonly FileDialogView dialog;
    private readonly SearchBoxView search;
    private readonly StatusBarView status;

    public ControlsView(UiPainter painter)
    {
        this.painter = painter;
        dialog = new FileDialogView(painter);
        search = new SearchBoxView(painter);
        status = new StatusBarView(painter);
    }

    public void Draw(Scene scene, int screenWidth, int screenHeight, Vector2 mouse)
    {
        painter.ScreenHeight = screenHeight;
        // Hover shows only where a click would reach the control: not under a modal panel.
        var pointer = Engine.Ui.IsModalOpen ? new Vector2(-1, -1) : mouse;
        var controls = scene.FindAll<UiControl>().Where(c => c.IsShown).ToList();
        // The line first: buttons that stand in it (an offer to answer) lie over it, and its text keeps left of them.
        if (StatusBar.IsShown)
        {
            var line = StatusBar.Rect;
            status.Draw(controls.Where(c => c.rect.y < line.yMax && c.rect.width > 0).Select(c => c.rect.x).DefaultIfEmpty(line.xMax).Min());
        }
        // A control laid out to no room (the toolbar's menu button while nothing is folded) has nothing to show.
        foreach (var control in controls.Where(c => c.rect.width > 0 && c.rect.height > 0))
        {
            switch (control)
            {
                case Button button:
                    DrawButton(button, pointer);
                    break;
                case Toggle toggle:
                    DrawToggle(toggle, pointer);
                    break;
                case Dropdown dropdown:
                    DrawDropdownHeader(dropdown, pointer);
                    break;
                case TextBlock text:
                    DrawTextBlock(text);
                    break;
            }
        }
        // A search's list of what it found, and open lists, lie over every other control.
        foreach (var box in controls.OfType<SearchBox>().Where(b => b.rect.width > 0 && b.rect.height > 0))
        {
            search.Draw(box, pointer);
        }
        foreach (var dropdown in controls.OfType<Dropdown>().Where(d => d.expanded))
        {
            DrawDropdownList(dropdown, pointer);
        }
        if (FilePicker.IsDialogOpen)
        {
            UiPainter.Fill(new Rectangle(0, 0, screenWidth, screenHeight), UiPainter.Dim);
            dialog.Draw(mouse);
        }
        if (Engine.Ui.Asked is { } question)
        {
            UiPainter.Fill(new Rectangle(0, 0, screenWidth, screenHeight), UiPainter.Dim);
            DrawQuestion(question, mouse);
        }
        if (Engine.Ui.Message is { } message)
        {
            UiPainter.Fill(new Rectangle(0, 0, screenWidth, screenHeight), UiPainter.Dim);
            DrawMessage(message, mouse);
        }
    }

    /// <summary>The question's text above its answers, the first (what Enter picks) marked as the default.</summary>
    private void DrawQuestion(Question question, Vector2 mouse)
    {
        var r = painter.ToScreen(Engine.Ui.MessageRect);
        UiPainter.Fill(r, UiPainter.Panel);
        UiPainter.Frame(r, UiPainter.Border, 2);
        var first = painter.ToScreen(Engine.Ui.QuestionButtonRect(0));
        float x = r.X + 16, y = r.Y + 14, width = r.Width - 32;
        DrawLines(question.Text, x, y, width, first.Y - 8, UiPainter.TextColor);
        for (int i = 0; i < question.Choices.Count; i++)
        {
            var button = Engine.Ui.QuestionButtonRect(i);
            var area = painter.ToScreen(button);
            bool hover = button.Contains(mouse);
            if (i == 0)
            {
                UiPainter.Fill(area, hover ? UiPainter.SelectedHover : UiPainter.Selected);
            }
            else
            {
                UiPainter.Fill(area, hover ? UiPainter.Hover : UiPainter.Panel);
            }
            UiPainter.Frame(area, UiPainter.Border);
            painter.TextIn(area, question.Choices[i], i == 0 ? UiPainter.SelectedText : UiPainter.TextColor, centred: true);
        }
    }

    private void DrawButton(Button button, Vector2 pointer)
    {
        var r = painter.ToScreen(button.rect);
        bool hover = button.interactable && button.rect.Contains(pointer);
        UiPainter.Fill(r, hover ? UiPainter.Hover : UiPainter.Panel);
        UiPainter.Frame(r, UiPainter.Border);
        painter.TextIn(r, button.label, button.interactable ? UiPainter.TextColor : UiPainter.MutedText, centred: true);
    }

    private void DrawToggle(Toggle toggle, Vector2 pointer)
    {
        var r = painter.ToScreen(toggle.rect);
        bool hover = toggle.interactable && toggle.rect.Contains(pointer);
        UiPainter.Fill(r, hover ? UiPainter.Hover : UiPainter.PanelTranslucent);
        float side = Math.Min(18, r.Height - 6);
        var box = new Rectangle(r.X + 6, r.Y + (r.Height - side) / 2, side, side);
        UiPainter.Fill(box, UiPainter.Field);
        UiPainter.Frame(box, UiPainter.Border);
        if (toggle.isOn)
        {
            // A check mark drawn as two strokes, so it does not depend on a glyph.
            var a = new Vector2(box.X + side * 0.2f, box.Y + side * 0.52f);
            var b = new Vector2(box.X + side * 0.42f, box.Y + side * 0.75f);
            var c = new Vector2(box.X + side * 0.8f, box.Y + side * 0.25f);
            Raylib.DrawLineEx(a, b, 2.5f, UiPainter.Selected);
            Raylib.DrawLineEx(b, c, 2.5f, UiPainter.Selected);
        }
        var labelArea = new Rectangle(box.X + side + 4, r.Y, r.Width - side - 10, r.Height);
        painter.TextIn(labelArea, toggle.label, toggle.interactable ? UiPainter.TextColor : UiPainter.MutedText, padding: 4);
    }

    private void DrawTextBlock(TextBlock block)
    {
        var r = painter.ToScreen(block.rect);
        if (block.label.Length == 0)
        {
            UiPainter.Fill(r, UiPainter.Panel);
            UiPainter.Frame(r, UiPainter.Border);
            return;
        }
        painter.TextIn(r, block.label, block.warning ? UiPainter.ErrorText : UiPainter.TextColor);
    }

    private void DrawDropdownHeader(Dropdown dropdown, Vector2 pointer)
    {
        var r = painter.ToScreen(dropdown.rect);
        bool hover = dropdown.interactable && dropdown.rect.Contains(pointer);
        UiPainter.Fill(r, hover ? UiPainter.Hover : UiPainter.Panel);
        UiPainter.Frame(r, UiPainter.Border);
        var captionArea = new Rectangle(r.X, r.Y, r.Width - 24, r.Height);
        painter.TextIn(captionArea, dropdown.captionText, UiPainter.TextColor);
        DrawArrow(new Vector2(r.X + r.Width - 14, r.Y + r.Height / 2), dropdown.expanded, UiPainter.TextColor);
    }

    private void DrawDropdownList(Dropdown dropdown, Vector2 pointer)
    {
        var list = painter.ToScreen(dropdown.ListRect);
        UiPainter.Fill(list, UiPainter.Field);
        int hovered = dropdown.EntryAt(pointer);
        int rows = (int)(list.Height / Dropdown.RowHeight);
        for (int row = 0; row < rows; row++)
        {
            int index = row + dropdown.scrollOffset;
            if (index >= dropdown.options.Count)
            {
                break;
            }
            var rowRect = new Rectangle(list.X, list.Y + row * Dropdown.RowHeight, list.Width, Dropdown.RowHeight);
            bool current = index == dropdown.value;
            if (current)
            {
                UiPainter.Fill(rowRect, UiPainter.Selected);
            }
            else if (index == hovered)
            {
                UiPainter.Fill(rowRect, UiPainter.Hover);
            }
            painter.TextIn(rowRect, dropdown.options[index] ?? "", current ? UiPainter.SelectedText : UiPainter.TextColor);
        }
        UiPainter.Frame(list, UiPainter.Border);
        if (dropdown.options.Count > rows && rows > 0)
        {
            // A thin scroll indicator: where the shown rows lie in the whole list.
            float track = list.Height - 4;
            float thumb = Math.Max(12, track * rows / dropdown.options.Count);
            float top = list.Y + 2 + (track - thumb) * dropdown.scrollOffset / Math.Max(1, dropdown.options.Count - rows);
            UiPainter.Fill(new Rectangle(list.X + list.Width - 5, top, 3, thumb), UiPainter.Border);
        }
    }

    private void DrawMessage(string message, Vector2 mouse)
    {
        var r = painter.ToScreen(Engine.Ui.MessageRect);
        UiPainter.Fill(r, UiPainter.Panel);
        var ink = Engine.Ui.MessageInforms ? UiPainter.TextColor : UiPainter.ErrorText;
        UiPainter.Frame(r, Engine.Ui.MessageInforms ? UiPainter.Border : UiPainter.ErrorText, 2);
        var button = Engine.Ui.MessageButtonRect;
        var buttonArea = painter.ToScreen(button);
        float x = r.X + 16, y = r.Y + 14, width = r.Width - 32;
        DrawLines(message, x, y, width, buttonArea.Y - 8, ink);
        var hintArea = new Rectangle(r.X + 8, buttonArea.Y, buttonArea.X - r.X - 16, buttonArea.Height);
        painter.TextIn(hintArea, "Click or press Enter to close", UiPainter.MutedText);
        bool hover = button.Contains(mouse);
        UiPainter.Fill(buttonArea, hover ? UiPainter.SelectedHover : UiPainter.Selected);
        UiPainter.Frame(buttonArea, UiPainter.Border);
        painter.TextIn(buttonArea, "OK", UiPainter.SelectedText, centred: true);
    }

    /// <summary>A box's text, wrapped, from its top down to <paramref name="bottom"/>; lines beyond the room end in "…".</summary>
    private void DrawLines(string text, float x, float y, float width, float bottom, Color ink)
    {
        var lines = Engine.Ui.MessageLines(text, width);
        int room = Math.Max(1, (int)((bottom - y) / Engine.Ui.MessageLineHeight));
        if (lines.Count > room)
        {
            painter.NoteCut(text);
        }
        for (int i = 0; i < Math.Min(room, lines.Count); i++)
        {
            var line = i == room - 1 && lines.Count > room ? painter.Fit(lines[i] + " …", width) : lines[i];
            painter.Text(line, x, y, ink, width);
            y += Engine.Ui.MessageLineHeight;
        }
    }

    /// <summary>A small filled triangle pointing down (closed) or up (open).</summary>
    public static void DrawArrow(Vector2 centre, bool up, Color color)
    {
        const float w = 5, h = 4;
        if (up)
        {
            Raylib.DrawTriangle(new Vector2(centre.X, centre.Y - h), new Vector2(centre.X - w, centre.Y + h), new Vector2(centre.X + w, centre.Y + h), color);
        }
        else
        {
            Raylib.DrawTriangle(new Vector2(centre.X - w, centre.Y - h), new Vector2(centre.X, centre.Y + h), new Vector2(centre.X + w, centre.Y - h), color);
        }
    }
}
