using Vantrel.Engine;

namespace Vantrel.Viewer;

/// <summary>
/// A panel at the window's top right, under the toolbar, its controls in rows of two columns: the export panel and
/// the import panel are laid out alike, so they sit in the same place and read the same way.
/// </summary>
internal readonly record struct PanelGrid(int Width, int Rows)
{
    public const int RowHeight = 30;
    public const int Gap = 6;
    public const int Padding = 10;

    /// <summary>How far below the window's top the panel starts: under the toolbar.</summary>
    private const int Top = 56;

    /// <summary>The panel's rectangle.</summary>
    public PixelRect Backdrop(int width, int height)
    {
        int h = Rows * RowHeight + (Rows - 1) * Gap + 2 * Padding;
        int w = Math.Min(Width, Math.Max(0, width - 20));
        return new PixelRect(width - w - 10, height - Top - h, w, h);
    }

    /// <summary>The cell of row <paramref name="row"/> (0 at the top) starting in column <paramref name="column"/> of two, <paramref name="span"/> columns wide.</summary>
    public PixelRect Cell(int width, int height, int row, int column, int span)
    {
        var back = Backdrop(width, height);
        int inner = back.width - 2 * Padding;
        int columnWidth = (inner - Gap) / 2;
        int x = back.x + Padding + column * (columnWidth + Gap);
        int w = span == 2 ? inner : columnWidth;
        int y = back.yMax - Padding - (row + 1) * RowHeight - row * Gap;
        return new PixelRect(x, y, w, RowHeight);
    }
}
