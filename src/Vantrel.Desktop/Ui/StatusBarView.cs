using Raylib_cs;
using Vantrel.Engine;
using Color = Raylib_cs.Color;

namespace Vantrel.Desktop.Ui;

/// <summary>
/// Draws the status line along the bottom: the segments from the left, parted by bars, and the notice at
/// the right in its own colour, marked with a tick so it never reads as an error. The notice keeps up to
/// half the width; the segments are shortened first.
/// </summary>
internal sealed class StatusBarView
{
    public static readonly Color Background = new(232, 235, 240, 255);
    public static readonly Color NoticeText = new(20, 110, 60, 255);
    private const float Padding = 10;
    private const string Separator = "   |   ";

    private readonly UiPainter painter;

    public StatusBarView(UiPainter painter)
    {
        this.painter = painter;
    }

    public void Draw()
    {
        var r = painter.ToScreen(StatusBar.Rect);
        UiPainter.Fill(r, Background);
        Raylib.DrawLineEx(new System.Numerics.Vector2(r.X, r.Y), new System.Numerics.Vector2(r.X + r.Width, r.Y), 1, UiPainter.Border);
        float room = r.Width - 2 * Padding;
        float noticeWidth = 0;
        if (StatusBar.Notice is { } notice)
        {
            var shown = painter.Fit("✓ " + notice, room / 2);
            noticeWidth = painter.Measure(shown).X;
            painter.Text(shown, r.X + r.Width - Padding - noticeWidth, r.Y + (r.Height - UiPainter.TextSize) / 2, NoticeText);
            noticeWidth += 2 * Padding;
        }
        var text = string.Join(Separator, StatusBar.Segments);
        painter.Text(text, r.X + Padding, r.Y + (r.Height - UiPainter.TextSize) / 2, UiPainter.TextColor, Math.Max(0, room - noticeWidth));
    }
}
