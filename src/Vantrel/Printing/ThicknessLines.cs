using System.Numerics;
using Vantrel.Foam;
using Vantrel.Geometry;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// The lines the foam's thickness draws, in layout coordinates: where each seam's bevel meets the face it runs to
/// (its set-back inside the outline; where that face reaches beyond the outline, the cut runs there and the bevel
/// runs in to the outline itself, which is then the guide), and the two edges of each fold's V-groove, half its
/// width to each side of the fold, a valley fold's on the front and a mountain fold's on the back; on a piece cut
/// face down (printed mirrored), whose front is the sheet's back, the other way round.
/// </summary>
internal sealed class ThicknessLines
{
    private readonly List<PaperSegment> guides = new();
    private readonly List<PaperSegment> frontGrooves = new();
    private readonly List<PaperSegment> backGrooves = new();

    /// <summary>A print that draws none.</summary>
    public static ThicknessLines None { get; } = new();

    public static ThicknessLines Place(ThicknessNotes notes, SeamAngles angles, EdgeNumbering numbering, List<PrintedPiece> pieces, bool bevelGuides)
    {
        var lines = new ThicknessLines();
        if (bevelGuides)
        {
            foreach (var edge in numbering.Edges)
            {
                var piece = pieces[edge.PieceIndex];
                if (piece.Layout == null || angles.OfSide(edge.PieceIndex, edge.WalkIndex, edge.Side) is not { } turn || turn.Bend == Bend.Flat)
                {
                    continue;
                }
                double setBack = notes.SideSetBack(edge);
                Vector2 a = piece.ToPrint(edge.Start), b = piece.ToPrint(edge.End), c = piece.ToPrint(edge.Opposite);
                var inward = NumberedEdge.InwardOf(a, b, c);
                float by = (float)(notes.Beyond(turn.Bend) ? 0 : setBack);
                lines.guides.Add(new PaperSegment(a + inward * by, b + inward * by));
            }
        }
        foreach (var fold in angles.Folds)
        {
            var piece = pieces[fold.Piece];
            if (fold.Turn is not { } turn || turn.Bend is not (Bend.Convex or Bend.Concave) || piece.Layout is not { } layout ||
                fold.Fold.Triangle < 0 || fold.Fold.Triangle >= layout.TriangleCount || fold.Fold.Side is < 0 or > 2)
            {
                continue;
            }
            var flat = layout.FlatCorners;
            int first = 3 * fold.Fold.Triangle, k = fold.Fold.Side;
            var a = piece.ToPrint(new Vector2(flat[first + k].X, flat[first + k].Y));
            var b = piece.ToPrint(new Vector2(flat[first + (k + 1) % 3].X, flat[first + (k + 1) % 3].Y));
            var along = b - a;
            if (along.LengthSquared() == 0)
            {
                continue;
            }
            var across = Vector2.Normalize(new Vector2(-along.Y, along.X));
            float half = (float)(notes.GrooveWidths(fold.Piece, turn).Most / 2);
            var face = (turn.Bend == Bend.Convex) != piece.Placement.Mirrored ? lines.backGrooves : lines.frontGrooves;
            face.Add(new PaperSegment(a + across * half, b + across * half));
            face.Add(new PaperSegment(a - across * half, b - across * half));
        }
        return lines;
    }

    /// <summary>The lines on the sheet's front, moved onto its page by <paramref name="offset"/> and cut off at its printable area.</summary>
    public void AddTo(SheetPage page, Vector2 offset)
    {
        Add(page.BevelGuides, guides, page, offset);
        Add(page.Grooves, frontGrooves, page, offset);
    }

    /// <summary>The mountain folds' grooves that the back of the sheet carries, on the front's page before it is mirrored.</summary>
    public List<PaperSegment> BackGrooves(SheetPage page, Vector2 offset)
    {
        var list = new List<PaperSegment>();
        Add(list, backGrooves, page, offset);
        return list;
    }

    private static void Add(List<PaperSegment> into, List<PaperSegment> from, SheetPage page, Vector2 offset)
    {
        foreach (var s in from)
        {
            if (PageGeometry.Clip(new PaperSegment(s.A + offset, s.B + offset), page.PrintableMin, page.PrintableMax) is { } clipped)
            {
                into.Add(clipped);
            }
        }
    }
}
