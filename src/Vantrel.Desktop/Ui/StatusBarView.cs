using Raylib_cs;
using Vantrel.Engine;
using Color = Raylib_cs.Color;

namespace Vantrel.Desktop.Ui;

/// <summary>
/// Draws the status line along the bottom: the segments from the left, parted by bars, and the notice at
/// the right in its own colour, marked with a tick so it never reads as an error. The notice keeps up to
/// half the width; the segments that do not fit beside it go onto a second row (<see cref="StatusBar.Rows"/>).
/// Long work under way comes first, with its bar: filled as far as the work has come, or a block sweeping to and
/// fro while that cannot be told.
/// </summary>
internal sealed class StatusBarView
{
    public static readonly Color Background = new(232, 235, 240, 255);
    public static readonly Color NoticeText = new(20, 110, 60, 255);
    private const float Padding = StatusBar.Padding;
    private const string Separator = StatusBar.Separator;
    private const float BarWidth = StatusBar.BarWidth;
    private const float BarHeight = 10;
    public static readonly Color BarFill = new(50, 110, 200, 255);

    private readonly UiPainter painter;

    public StatusBarView(UiPainter painter)
    {
        this.painter = painter;
    }

    /// <summary>Draws the line; its texts keep left of <paramref name="textRight"/>, where controls standing in the line begin.</summary>
    public void Draw(int textRight)
    {
        var r = painter.ToScreen(StatusBar.Rect);
        UiPainter.Fill(r, Background);
        Raylib.DrawLineEx(new System.Numerics.Vector2(r.X, r.Y), new System.Numerics.Vector2(r.X + r.Width, r.Y), 1, UiPainter.Border);
        var rows = StatusBar.Rows(r.Width);
        r.Width = Math.Clamp(textRight - r.X, 0, r.Width);
        // The top row holds the work under way and the notice; a second row the segments that did not fit beside them.
        var top = r with { Height = Math.Min(StatusBar.Height, r.Height) };
        float room = r.Width - 2 * Padding;
        float noticeWidth = 0;
        if (StatusBar.Notice is { } notice)
        {
            var shown = painter.Fit(StatusBar.NoticeMark + notice, room / 2);
            noticeWidth = painter.Measure(shown).X;
            painter.Text(shown, r.X + r.Width - Padding - noticeWidth, top.Y + (top.Height - UiPainter.TextSize) / 2, NoticeText);
            noticeWidth += 2 * Padding;
        }
        float left = r.X + Padding;
        if (StatusBar.Progress is { } progress)
        {
            left = DrawProgress(progress, left, top, rows[0].Length > 0);
        }
        painter.Text(rows[0], left, top.Y + (top.Height - UiPainter.TextSize) / 2, UiPainter.TextColor, Math.Max(0, r.X + r.Width - Padding - noticeWidth - left));
        for (int i = 1; i < rows.Count && top.Y + (i + 1) * StatusBar.Height <= r.Y + r.Height + 0.5f; i++)
        {
            float y = top.Y + i * StatusBar.Height + (StatusBar.Height - UiPainter.TextSize) / 2;
            painter.Text(rows[i], r.X + Padding, y, UiPainter.TextColor, Math.Max(0, r.Width - 2 * Padding));
        }
    }

    /// <summary>The bar and the work's text from <paramref name="left"/>; returns where the segments start after them.</summary>
    private float DrawProgress(StatusProgress progress, float left, Rectangle line, bool segmentsFollow)
    {
        var bar = new Rectangle(left, line.Y + (line.Height - BarHeight) / 2, BarWidth, BarHeight);
        UiPainter.Fill(bar, UiPainter.Border with { A = 60 });
        if (progress.Done is { } done)
        {
            UiPainter.Fill(bar with { Width = BarWidth * done }, BarFill);
        }
        else
        {
            // A third of the bar going to and fro once a second and a half: work under way, its end unknown.
            float phase = Environment.TickCount64 % 1500 / 1500f;
            float at = (phase < 0.5f ? phase * 2 : 2 - phase * 2) * BarWidth * 2 / 3;
            UiPainter.Fill(bar with { X = bar.X + at, Width = BarWidth / 3 }, BarFill);
        }
        Raylib.DrawRectangleLinesEx(bar, 1, UiPainter.Border);
        float x = left + BarWidth + Padding;
        painter.Text(progress.Text, x, line.Y + (line.Height - UiPainter.TextSize) / 2, UiPainter.TextColor);
        float end = x + painter.Measure(progress.Text).X;
        return segmentsFollow ? end + painter.Measure(Separator).X : end;
    }
}
