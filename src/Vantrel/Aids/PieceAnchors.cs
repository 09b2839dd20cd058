using System.Numerics;
using Vantrel.Engine;
using Vantrel.Workspace;

namespace Vantrel.Aids;

/// <summary>
/// Where the number of a piece stands: a point of the flat piece near its centre (in the world, on the
/// paper), the same spot of the folded piece on the model, and the outward normal there. Both points lie on
/// flat triangle <see cref="Triangle"/>, which is also the triangle the model camera turns towards when the
/// piece is found by a search.
/// </summary>
public readonly record struct PieceAnchor(int Number, Pattern Piece, int Triangle, Vector3 FlatPoint, Vector3? ModelPoint, Vector3 ModelNormal);

/// <summary>Piece numbers: a piece's number is its place in the workspace's list, counted from 1.</summary>
public static class PieceAnchors
{
    /// <summary>The anchors of the workspace's pieces, in piece order; a piece without flat triangles has none.</summary>
    public static List<PieceAnchor> Of(CostumeWorkspace workspace)
    {
        var anchors = new List<PieceAnchor>();
        for (int i = 0; i < workspace.Patterns.Count; i++)
        {
            if (AnchorOf(i + 1, workspace.Patterns[i]) is { } anchor)
            {
                anchors.Add(anchor);
            }
        }
        return anchors;
    }

    public static PieceAnchor? AnchorOf(int number, Pattern piece)
    {
        var layout = piece.Layout;
        if (layout == null || layout.TriangleCount < 1)
        {
            return null;
        }
        var flat = layout.FlatCorners;
        int triangle = CentreTriangle(flat, out var centre);
        if (triangle < 0)
        {
            return null;
        }
        var (modelPoint, normal) = ModelSpot(layout, triangle, flat, centre);
        return new PieceAnchor(number, piece, triangle, layout.FlatToWorld(centre), modelPoint, normal);
    }

    /// <summary>
    /// The flat triangle that holds the piece's centre of area, and that centre; when the centre falls outside
    /// the piece (a ring, a crescent), the triangle nearest to it and that triangle's own centre.
    /// </summary>
    internal static int CentreTriangle(ReadOnlySpan<Vector3> flat, out Vector2 centre)
    {
        double area = 0, cx = 0, cy = 0;
        int count = flat.Length / 3;
        for (int t = 0; t < count; t++)
        {
            var (a, b, c) = Corners(flat, t);
            double w = Math.Abs(Cross(b - a, c - a)) / 2;
            area += w;
            cx += w * (a.X + b.X + c.X) / 3;
            cy += w * (a.Y + b.Y + c.Y) / 3;
        }
        centre = area > 0 ? new Vector2((float)(cx / area), (float)(cy / area)) : Centroid(flat, 0);
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y))
        {
            centre = default;
            return -1;
        }
        int nearest = -1;
        float best = float.PositiveInfinity;
        for (int t = 0; t < count; t++)
        {
            var (a, b, c) = Corners(flat, t);
            if (Math.Abs(Cross(b - a, c - a)) > 0 && Contains(a, b, c, centre))
            {
                return t;
            }
            float d = Vector2.DistanceSquared(Centroid(flat, t), centre);
            if (d < best)
            {
                (best, nearest) = (d, t);
            }
        }
        if (nearest >= 0)
        {
            centre = Centroid(flat, nearest);
        }
        return nearest;
    }

    /// <summary>The point of folded triangle t that matches the flat point, and the outward normal there.</summary>
    private static (Vector3? Point, Vector3 Normal) ModelSpot(PieceLayout layout, int t, ReadOnlySpan<Vector3> flat, Vector2 centre)
    {
        if (!layout.TryFoldedCorner(t, 0, out var p0, out var n0) || !layout.TryFoldedCorner(t, 1, out var p1, out var n1) ||
            !layout.TryFoldedCorner(t, 2, out var p2, out var n2))
        {
            return (null, Vector3.Zero);
        }
        var (a, b, c) = Corners(flat, t);
        var (u, v, w) = Barycentric(a, b, c, centre);
        var normal = n0 + n1 + n2;
        normal = normal.LengthSquared() > 1e-12f && float.IsFinite(normal.LengthSquared()) ? Vector3.Normalize(normal) : Vector3.Zero;
        return (p0 * u + p1 * v + p2 * w, normal);
    }

    private static (Vector2, Vector2, Vector2) Corners(ReadOnlySpan<Vector3> flat, int t) =>
        (Flat(flat[3 * t]), Flat(flat[3 * t + 1]), Flat(flat[3 * t + 2]));

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private static Vector2 Centroid(ReadOnlySpan<Vector3> flat, int t)
    {
        var (a, b, c) = Corners(flat, t);
        return (a + b + c) / 3;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Contains(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>Weights of the three corners for a point; the centre's weights for a triangle of no area.</summary>
    private static (float, float, float) Barycentric(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float area = Cross(b - a, c - a);
        if (!(MathF.Abs(area) > 1e-12f))
        {
            return (1 / 3f, 1 / 3f, 1 / 3f);
        }
        float v = Cross(p - a, c - a) / area;
        float w = Cross(b - a, p - a) / area;
        return (1 - v - w, v, w);
    }
}
