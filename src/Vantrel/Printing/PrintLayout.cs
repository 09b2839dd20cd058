using System.Numerics;
using Vantrel.Geometry;
using Vantrel.Overlaps;
using Vantrel.Registry;

namespace Vantrel.Printing;

/// <summary>A block of overlapping sheets that pieces too large for one sheet are printed over: its number and size in sheets.</summary>
internal sealed record TileBlock(int Number, int Columns, int Rows);

/// <summary>
/// One sheet of a print: the rectangle of the print plane its printable area shows, and where it lies in the
/// document's grid or in a tiled piece's block (rows and columns from 1; 0 for a sheet of packed pieces).
/// </summary>
internal sealed record PlannedSheet(Vector2 Min, Vector2 Max)
{
    public int Row { get; init; }

    public int Column { get; init; }

    /// <summary>The block of tiled pieces the sheet is part of; null for the grid's sheets and packed ones.</summary>
    public TileBlock? Tile { get; init; }

    /// <summary>
    /// The page the sheet prints on where a print's sheets differ in size (mats of two sizes), its printable area being
    /// the sheet itself; null where it prints on the print's own paper.
    /// </summary>
    public PaperSize? Paper { get; init; }

    /// <summary>
    /// Where a number whose centre lies here is printed: the whole sheet, except that a strip shared with a
    /// neighbour is split down its middle, so each number prints once.
    /// </summary>
    public Vector2 CoreMin { get; init; } = Min;

    public Vector2 CoreMax { get; init; } = Max;

    /// <summary>Whether a number or mark whose centre lies at <paramref name="p"/> is printed on this sheet.</summary>
    public bool Owns(Vector2 p) => p.X >= CoreMin.X && p.X < CoreMax.X && p.Y >= CoreMin.Y && p.Y < CoreMax.Y;
}

/// <summary>
/// Where two sheets of a tiled piece meet: the strip both carry, its alignment crosses (print-plane coordinates,
/// so they fall on one another when the sheets are laid over each other), and on each sheet the line where the
/// other's printable area ends. <see cref="Across"/> when the second sheet lies right of the first, else below it.
/// </summary>
internal sealed record SheetJoin(int First, int Second, bool Across, PaperSegment[] Marks, PaperSegment FirstGuide, PaperSegment SecondGuide);

/// <summary>
/// The sheets of a print and the pieces placed on them. On the workspace's own paper and margins at the built
/// scale the document's own layout is kept: the sheet grid the pattern view shows, every piece where it lies.
/// Otherwise the pieces, at their printed size with their tabs, are packed afresh onto the chosen sheets, and a
/// piece that fits no sheet even turned is tiled over a block of sheets that overlap.
/// </summary>
internal sealed partial class PrintLayout
{
    private PrintLayout(List<PrintedPiece> pieces, List<PlannedSheet> sheets, List<SheetJoin> joins, PaperGrid? grid, float factor, Vector2 printable)
    {
        Printable = printable;
        Pieces = pieces;
        Sheets = sheets;
        Joins = joins;
        Grid = grid;
        Factor = factor;
    }

    /// <summary>The size of every sheet's printable area; a sheet with a <see cref="PlannedSheet.Paper"/> of its own is its own size.</summary>
    public Vector2 Printable { get; }

    /// <summary>The pieces in workspace order, in the print plane.</summary>
    public List<PrintedPiece> Pieces { get; }

    /// <summary>The sheets, in print order: sheet n is entry n − 1.</summary>
    public List<PlannedSheet> Sheets { get; }

    public List<SheetJoin> Joins { get; }

    /// <summary>The document's sheet grid when its own layout is kept; null when the pieces are packed afresh.</summary>
    public PaperGrid? Grid { get; }

    public bool IsOwn => Grid != null;

    /// <summary>How much larger the pieces print than they are laid out.</summary>
    public float Factor { get; }

    /// <summary>The pieces printed over blocks of sheets.</summary>
    public int TiledPieces { get; private init; }

    /// <summary>The document's own layout: the grid's sheets row by row, the pieces where they lie.</summary>
    public static PrintLayout Own(List<PrintedPiece> pieces, PaperGrid grid)
    {
        var sheets = new List<PlannedSheet>(grid.SheetColumns * grid.SheetRows);
        for (int row = 0; row < grid.SheetRows; row++)
        {
            for (int column = 0; column < grid.SheetColumns; column++)
            {
                var (min, max) = grid.Sheet(column, row);
                sheets.Add(new PlannedSheet(min, max) { Row = row + 1, Column = column + 1 });
            }
        }
        return new PrintLayout(pieces, sheets, [], grid, 1f, grid.Printable);
    }

    /// <summary>Whether anything of the piece lies on the rectangle: a triangle of it or of its tabs, or a line.</summary>
    public static bool Inks(PrintedPiece piece, Vector2 min, Vector2 max)
    {
        if (!piece.Touches(min, max))
        {
            return false;
        }
        if (AnyTriangle(piece.Corners, min, max) || AnyTriangle(piece.TabCorners, min, max))
        {
            return true;
        }
        foreach (var segments in new[] { piece.Cut, piece.Mountain, piece.Valley })
        {
            foreach (var s in segments)
            {
                if (PageGeometry.Clip(s, min, max) != null)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether anything of the piece lies on the rectangle, or its cut line <paramref name="allowance"/> out from <paramref name="outline"/> does.</summary>
    public static bool Inks(PrintedPiece piece, Vector2 min, Vector2 max, PaperPath[]? outline, float allowance) =>
        Inks(piece, min, max) || (outline != null && CutLineReaches(piece, min, max, outline, allowance));

    /// <summary>Whether the piece's cut line <paramref name="allowance"/> out from <paramref name="outline"/> reaches into the rectangle.</summary>
    public static bool CutLineReaches(PrintedPiece piece, Vector2 min, Vector2 max, PaperPath[] outline, float allowance) =>
        allowance > 0f && piece.Touches(min - new Vector2(allowance), max + new Vector2(allowance)) && PaperPath.Sides(outline).Any(s => PageGeometry.DistanceToBox(s, min, max) <= allowance);

    private static bool AnyTriangle(Vector2[] corners, Vector2 min, Vector2 max)
    {
        for (int i = 0; i + 2 < corners.Length; i += 3)
        {
            if (PageGeometry.TriangleTouches(corners[i], corners[i + 1], corners[i + 2], min, max))
            {
                return true;
            }
        }
        return false;
    }
}
