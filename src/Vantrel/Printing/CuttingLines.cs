using System.Numerics;
using Vantrel.Geometry;
using Vantrel.Layout;

namespace Vantrel.Printing;

/// <summary>
/// What the cutters' files add to a sheet: each piece's outline, whole folds and tab shapes, cut off at its
/// printable area. They are taken where the print places the piece (its own layout, or packed afresh), so every
/// writer reads the same sheets; a piece cut round its allowance is cut along that line instead, and where the foam's
/// other face reaches beyond the outline the cut runs along that face's edge.
/// </summary>
internal sealed class CuttingLines(PrintLayout layout, AllowancePlan allowance, ThicknessCuts thickness)
{
    /// <summary>The outlines chained again for pieces printed at another size, once per piece.</summary>
    private readonly Dictionary<PrintedPiece, PieceOutline> placedOutlines = new(ReferenceEqualityComparer.Instance);

    /// <summary>Adds the lines of the pieces on the page's sheet; a sheet map has none.</summary>
    public void AddTo(SheetPage page)
    {
        if (page.IsMap)
        {
            return;
        }
        var sheet = layout.Sheets[page.Number - 1];
        var (sheetMin, sheetMax) = (sheet.Min, sheet.Max);
        var offset = page.PrintableMin - sheetMin;
        for (int index = 0; index < layout.Pieces.Count; index++)
        {
            var piece = layout.Pieces[index];
            var reach = new Vector2(thickness.ReachOf(index));
            if (piece.Layout is not { } pieceLayout || !piece.Touches(sheetMin - reach, sheetMax + reach))
            {
                continue;
            }
            var place = piece.Placement;
            // A piece cut round its allowance is cut along that line instead (the page's allowances).
            if (!allowance.CutsRound(piece))
            {
                var placed = thickness.Grown(index, PlacedOutline(piece, pieceLayout));
                var (min, max) = (piece.Min - reach, piece.Max + reach);
                bool whole = min.X >= sheetMin.X && min.Y >= sheetMin.Y && max.X <= sheetMax.X && max.Y <= sheetMax.Y;
                var outline = (whole ? placed : placed.Within(sheetMin, sheetMax)).Moved(offset);
                if (outline.Paths.Any())
                {
                    page.Cuts.Add(new PieceCut(pieceLayout.Number, outline));
                }
            }
            foreach (var fold in pieceLayout.FoldLines)
            {
                var line = new PaperSegment(place.Apply(fold.Line.A), place.Apply(fold.Line.B));
                if (PageGeometry.Clip(line, sheetMin, sheetMax) is { } inside)
                {
                    // The dashes keep the rhythm they started at the fold's first end; a piece cut face down shows each fold the other way round.
                    page.Folds.Add(new PageFold(new PaperSegment(inside.A + offset, inside.B + offset), fold.Mountain != place.Mirrored, Vector2.Distance(line.A, inside.A)));
                }
            }
            foreach (var tab in PlacedTabs(piece, pieceLayout))
            {
                var shape = PageGeometry.ClipPolygon(tab.Points, sheetMin, sheetMax);
                if (shape.Length >= 3)
                {
                    page.Tabs.Add(shape.Select(p => p + offset).ToArray());
                }
            }
        }
    }

    /// <summary>
    /// The piece's outline where the print places it. At its laid-out size it is the layout's own outline moved or
    /// turned; printed larger or smaller, its tabs keep their printed size, so the outline is chained again from the
    /// printed piece's own cut lines.
    /// </summary>
    private PieceOutline PlacedOutline(PrintedPiece piece, PieceLayout pieceLayout)
    {
        var place = piece.Placement;
        if (place.IsIdentity)
        {
            return pieceLayout.Outline;
        }
        if (place.KeepsSize)
        {
            return place.Map(pieceLayout.Outline);
        }
        if (!placedOutlines.TryGetValue(piece, out var outline))
        {
            var cut = piece.Cut.Select(s => new PaperSegment(s.A, s.B)).ToArray();
            outline = PieceOutline.FromCuts(cut, piece.Corners, piece.TabCorners);
            placedOutlines[piece] = outline;
        }
        return outline;
    }

    /// <summary>Each tab as one closed shape where the print places it, at its printed size.</summary>
    private static IEnumerable<PaperPath> PlacedTabs(PrintedPiece piece, PieceLayout pieceLayout)
    {
        var place = piece.Placement;
        if (place.KeepsSize)
        {
            return pieceLayout.PaperTabs.Select(t => place.Map(t.Path));
        }
        // A printed tab's two triangles: its far corners and its edge's first end, then the edge's second end.
        var c = piece.TabCorners;
        // Mirrored, its points go the other way round, as every mirrored path's do.
        return Enumerable.Range(0, c.Length / 6).Select(t => new PaperPath(place.Mirrored ? [c[6 * t + 3], c[6 * t + 1], c[6 * t], c[6 * t + 2]] : [c[6 * t + 2], c[6 * t], c[6 * t + 1], c[6 * t + 3]], closed: true));
    }
}
