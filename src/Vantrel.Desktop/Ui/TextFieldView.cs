using System.Numerics;
using Raylib_cs;
using Vantrel.Engine;
using Color = Raylib_cs.Color;

namespace Vantrel.Desktop.Ui;

/// <summary>
/// Draws a one-line field's text with its selection and caret. When the text is wider than the field, the
/// part around the caret is shown: as much of what lies before the caret as fits, so typing at the end
/// keeps the end in view. The caret is steady (a blinking one would keep the idle window drawing).
/// </summary>
internal static class TextFieldView
{
    public static readonly Color SelectionFill = new(182, 206, 250, 255);

    public static void Draw(UiPainter painter, Rectangle box, TextField field, Color color, float padding = 8)
    {
        var text = field.Text;
        float width = Math.Max(0, box.Width - 2 * padding);
        int start = FirstShown(painter, text, field.Caret, width - 2);
        float x0 = box.X + padding;
        float y = box.Y + (box.Height - UiPainter.TextSize) / 2;
        float XAt(int index) => x0 + painter.Measure(text[start..Math.Max(start, index)]).X;

        Raylib.BeginScissorMode((int)box.X + 1, (int)box.Y + 1, Math.Max(0, (int)box.Width - 2), Math.Max(0, (int)box.Height - 2));
        if (field.HasSelection)
        {
            float a = XAt(field.SelectionStart), b = XAt(field.SelectionEnd);
            UiPainter.Fill(new Rectangle(a, y - 2, b - a, UiPainter.TextSize + 4), SelectionFill);
        }
        painter.RawText(text[start..], x0, y, color);
        float caret = XAt(field.Caret) + 0.5f;
        Raylib.DrawLineEx(new Vector2(caret, y - 2), new Vector2(caret, y + UiPainter.TextSize + 2), 1.5f, UiPainter.TextColor);
        Raylib.EndScissorMode();
    }

    /// <summary>The first character shown: 0 when the text up to the caret fits, else the latest start from which it does.</summary>
    internal static int FirstShown(UiPainter painter, string text, int caret, float width)
    {
        if (painter.Measure(text[..caret]).X <= width)
        {
            return 0;
        }
        int lo = 0, hi = caret;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (painter.Measure(text[mid..caret]).X <= width)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        // Never half of a character written as two UTF-16 units.
        return lo < text.Length && char.IsLowSurrogate(text[lo]) ? lo + 1 : lo;
    }
}
