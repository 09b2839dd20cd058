using System.Numerics;
using Vantrel.Builder;
using Vantrel.Engine;
using Vantrel.Geometry;
using Vantrel.Layout;

namespace Vantrel.Printing;

internal sealed partial record PrintedPiece
{
    /// <summary>
    /// The piece printed larger or smaller than it is laid out: its triangles and its own edges scale, while its
    /// tabs keep their printed height and side angles, hung from the scaled edges, and its folds are dashed anew
    /// in the dashes' printed rhythm, as a build at that size makes them.
    /// </summary>
    private static PrintedPiece Scaled(PieceLayout layout, Material? look, PrintPlacement placement, Vector2[] corners, Vector2[] texCoords)
    {
        var tabs = layout.PaperTabs;
        var tabCorners = new Vector2[6 * tabs.Count];
        var cut = new List<PaperSegment>(layout.EdgeCut.Count + 3 * tabs.Count);
        foreach (var s in layout.EdgeCut)
        {
            cut.Add(new PaperSegment(placement.Apply(s.A), placement.Apply(s.B)));
        }
        for (int t = 0; t < tabs.Count; t++)
        {
            var (a, b, topA, topB) = PrintedTab(tabs[t], placement);
            // The two triangles and the outline the builder gives a tab: far side, then its two sides.
            (tabCorners[6 * t], tabCorners[6 * t + 1], tabCorners[6 * t + 2]) = (topA, topB, a);
            (tabCorners[6 * t + 3], tabCorners[6 * t + 4], tabCorners[6 * t + 5]) = (b, a, topB);
            cut.Add(new PaperSegment(topA, topB));
            cut.Add(new PaperSegment(topA, a));
            cut.Add(new PaperSegment(topB, b));
        }
        var (mountain, valley) = FoldDashes(layout, placement);
        return new PrintedPiece
        {
            Corners = corners,
            TexCoords = texCoords,
            TabCorners = tabCorners,
            Cut = cut.ToArray(),
            Mountain = mountain,
            Valley = valley,
            Layout = layout,
            Look = look,
            FlatToWorld = layout.Placement.FlatToWorld,
            Placement = placement,
        };
    }

    /// <summary>
    /// A tab at its printed size on its scaled edge: its far corners stand off the edge's ends as they did, turned with
    /// the piece; where the edge has become too short for both sides, they stand in less, as the builder narrows a
    /// tab whose sides would cross.
    /// </summary>
    private static (Vector2 A, Vector2 B, Vector2 TopA, Vector2 TopB) PrintedTab(PaperTab tab, PrintPlacement placement)
    {
        var a = placement.Apply(tab.EdgeA);
        var b = placement.Apply(tab.EdgeB);
        var offA = placement.Turn(tab.TopA - tab.EdgeA);
        var offB = placement.Turn(tab.TopB - tab.EdgeB);
        var along = b - a;
        float length = along.Length();
        if (length > 0f)
        {
            var dir = along / length;
            float inA = Vector2.Dot(offA, dir), inB = -Vector2.Dot(offB, dir);
            if (inA + inB > length && inA + inB > 0f)
            {
                float k = length / (inA + inB);
                offA += dir * (inA * k - inA);
                offB -= dir * (inB * k - inB);
            }
        }
        return (a, b, a + offA, b + offB);
    }

    /// <summary>
    /// The piece's folds dashed anew where the placement puts them, as the sheet's face sees them: on a piece cut face
    /// down (mirrored) its mountain folds are valleys seen from the sheet and its valleys mountains.
    /// </summary>
    private static (PaperSegment[] Mountain, PaperSegment[] Valley) FoldDashes(PieceLayout layout, PrintPlacement placement)
    {
        var mountain = new List<Vector3>();
        var valley = new List<Vector3>();
        var paper = layout.PaperCorners;
        foreach (var fold in layout.Folds)
        {
            int first = 3 * fold.Triangle + fold.Side, second = 3 * fold.Triangle + (fold.Side + 1) % 3;
            if (fold.Triangle < 0 || fold.Side is < 0 or > 2 || second >= paper.Length)
            {
                continue;
            }
            bool seenMountain = fold.Mountain != placement.Mirrored;
            PieceShapes.GenerateFold(seenMountain ? mountain : valley, placement.Apply(paper[first]), placement.Apply(paper[second]), seenMountain ? 0 : 1);
        }
        return (Dashes(mountain), Dashes(valley));
    }

    private static PaperSegment[] Dashes(List<Vector3> points)
    {
        var result = new PaperSegment[points.Count / 2];
        for (int j = 0; j < result.Length; j++)
        {
            result[j] = new PaperSegment(new Vector2(points[2 * j].X, points[2 * j].Y), new Vector2(points[2 * j + 1].X, points[2 * j + 1].Y));
        }
        return result;
    }

    /// <summary>Smallest and largest coordinates of everything drawn for the piece; points that are not numbers are left out.</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(PrintedPiece piece)
    {
        var (min, max) = PlaneMath.Empty;
        PlaneMath.Grow(ref min, ref max, piece.Corners);
        PlaneMath.Grow(ref min, ref max, piece.TabCorners);
        PlaneMath.Grow(ref min, ref max, piece.Cut);
        PlaneMath.Grow(ref min, ref max, piece.Mountain);
        PlaneMath.Grow(ref min, ref max, piece.Valley);
        return (min, max);
    }
}
