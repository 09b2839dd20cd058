using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Measures;

/// <summary>
/// The corners of a model's foam shell on the face the model does not give: each corner of the model moved to where
/// the planes of the faces round it meet once each is moved by its own piece's gauge (inward where the model is the
/// costume's outside, outward where it is the wearer's side). Where more planes meet at a corner than one point can lie on,
/// the point nearest to all of them; where fewer than three, the nearest such point to the corner moved along them.
/// </summary>
internal static class ShellCorners
{
    /// <summary>Pulls a corner towards where it stands along the directions no face fixes, without moving it along those that are fixed.</summary>
    private const double Steadying = 1e-6;

    /// <summary>
    /// The least and most corner of the other face, in world units, triangle <c>i</c>'s plane moved by
    /// <paramref name="gauge"/>(<c>i</c>), in world units; null for a model without finite triangles.
    /// </summary>
    public static (Vector3 Min, Vector3 Max)? Bounds(IReadOnlyList<FoldedFace> triangles, Func<int, double> gauge, bool outward, float tolerance)
    {
        var corners = MovedCorners(triangles, gauge, outward, tolerance);
        if (corners.Count == 0)
        {
            return null;
        }
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var moved in corners.Values)
        {
            PlaneMath.Grow(ref min, ref max, moved);
        }
        return (min, max);
    }

    /// <summary>
    /// The triangles (their places in <paramref name="triangles"/>) that come out turned over or a side reversed on
    /// the other face: there the model curves more tightly than the foam is thick, and that face would cross itself.
    /// </summary>
    public static List<int> Crossed(IReadOnlyList<FoldedFace> triangles, Func<int, double> gauge, bool outward, float tolerance)
    {
        var corners = MovedCorners(triangles, gauge, outward, tolerance);
        var crossed = new List<int>();
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            if (!t.IsFinite || Normal(t) is null)
            {
                continue;
            }
            var (a, b, c) = (corners[Key(t.A, tolerance)], corners[Key(t.B, tolerance)], corners[Key(t.C, tolerance)]);
            // A sliver turns over at the least move: only a triangle with an area to lose is told.
            var before = Vector3.Cross(t.B - t.A, t.C - t.A);
            // Turned over, or a side pointing back the way it came (turned over both ways round is turned half round).
            if (before.Length() > tolerance * tolerance && (Vector3.Dot(Vector3.Cross(b - a, c - a), before) <= 0 ||
                Vector3.Dot(b - a, t.B - t.A) < 0 || Vector3.Dot(c - b, t.C - t.B) < 0 || Vector3.Dot(a - c, t.A - t.C) < 0))
            {
                crossed.Add(i);
            }
        }
        return crossed;
    }

    /// <summary>Each corner of the model, filed by its place, moved to the point nearest to the moved planes of the faces round it.</summary>
    private static Dictionary<(long, long, long), Vector3> MovedCorners(IReadOnlyList<FoldedFace> triangles, Func<int, double> gauge, bool outward, float tolerance)
    {
        var planes = new Dictionary<(long, long, long), (Vector3 Corner, List<(Vector3 Normal, double By)> Planes)>();
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            if (!t.IsFinite || Normal(t) is not { } normal)
            {
                continue;
            }
            double by = outward ? gauge(i) : -gauge(i);
            for (int k = 0; k < 3; k++)
            {
                var corner = t.Corner(k);
                var key = FiledKey(planes, corner, tolerance);
                if (!planes.TryGetValue(key, out var entry))
                {
                    planes[key] = entry = (corner, new List<(Vector3, double)>());
                }
                // One plane counts once however many triangles lie on it; the same plane cut thicker is another plane.
                if (!entry.Planes.Any(p => Vector3.Dot(p.Normal, normal) > 0.9999f && p.By == by))
                {
                    entry.Planes.Add((normal, by));
                }
            }
        }
        var moved = planes.ToDictionary(p => p.Key, p => Moved(p.Value.Corner, p.Value.Planes));
        // A corner filed in a neighbouring cell, being that close to another, is that corner.
        foreach (var t in triangles.Where(t => t.IsFinite && Normal(t) != null))
        {
            for (int k = 0; k < 3; k++)
            {
                var corner = t.Corner(k);
                moved.TryAdd(Key(corner, tolerance), moved[FiledKey(planes, corner, tolerance)]);
            }
        }
        return moved;
    }

    /// <summary>The cell a corner is filed in: that of a corner already filed within the tolerance of it, in its cell or a neighbouring one, else its own.</summary>
    private static (long, long, long) FiledKey<T>(Dictionary<(long, long, long), (Vector3 Corner, T Planes)> filed, Vector3 corner, float tolerance)
    {
        var own = Key(corner, tolerance);
        if (filed.ContainsKey(own))
        {
            return own;
        }
        for (long x = own.Item1 - 1; x <= own.Item1 + 1; x++)
        {
            for (long y = own.Item2 - 1; y <= own.Item2 + 1; y++)
            {
                for (long z = own.Item3 - 1; z <= own.Item3 + 1; z++)
                {
                    if (filed.TryGetValue((x, y, z), out var entry) && Vector3.Distance(entry.Corner, corner) <= tolerance)
                    {
                        return (x, y, z);
                    }
                }
            }
        }
        return own;
    }

    private static (long, long, long) Key(Vector3 corner, float tolerance) =>
        ((long)Math.Floor(corner.X / tolerance), (long)Math.Floor(corner.Y / tolerance), (long)Math.Floor(corner.Z / tolerance));

    /// <summary>The point nearest to every plane through <paramref name="corner"/>, each moved by its own distance along its normal.</summary>
    private static Vector3 Moved(Vector3 corner, List<(Vector3 Normal, double By)> planes)
    {
        // Least squares: (Σ n nᵀ + εI) d = Σ n·by, d being the corner's move.
        double[,] a = new double[3, 3];
        double[] b = new double[3];
        foreach (var (n, by) in planes)
        {
            double[] v = [n.X, n.Y, n.Z];
            for (int i = 0; i < 3; i++)
            {
                b[i] += v[i] * by;
                for (int j = 0; j < 3; j++)
                {
                    a[i, j] += v[i] * v[j];
                }
            }
        }
        for (int i = 0; i < 3; i++)
        {
            a[i, i] += Steadying;
        }
        var d = Solve(a, b);
        return d == null ? corner : corner + new Vector3((float)d[0], (float)d[1], (float)d[2]);
    }

    /// <summary>The unit normal of a triangle's corners, turned to the side its stored normal faces; null for a triangle without one.</summary>
    public static Vector3? Normal(FoldedFace t)
    {
        var n = Vector3.Cross(t.B - t.A, t.C - t.A);
        if (Vector3.Dot(n, t.Normal) < 0)
        {
            n = -n;
        }
        return n.LengthSquared() > 0 && float.IsFinite(n.LengthSquared()) ? Vector3.Normalize(n) : null;
    }

    /// <summary>Gaussian elimination with partial pivoting on a 3 × 3 system; null where it is singular.</summary>
    private static double[]? Solve(double[,] a, double[] b)
    {
        for (int col = 0; col < 3; col++)
        {
            int pivot = col;
            for (int r = col + 1; r < 3; r++)
            {
                if (Math.Abs(a[r, col]) > Math.Abs(a[pivot, col]))
                {
                    pivot = r;
                }
            }
            if (Math.Abs(a[pivot, col]) < 1e-15)
            {
                return null;
            }
            for (int c = 0; c < 3; c++)
            {
                (a[col, c], a[pivot, c]) = (a[pivot, c], a[col, c]);
            }
            (b[col], b[pivot]) = (b[pivot], b[col]);
            for (int r = col + 1; r < 3; r++)
            {
                double f = a[r, col] / a[col, col];
                for (int c = col; c < 3; c++)
                {
                    a[r, c] -= f * a[col, c];
                }
                b[r] -= f * b[col];
            }
        }
        var x = new double[3];
        for (int r = 2; r >= 0; r--)
        {
            double sum = b[r];
            for (int c = r + 1; c < 3; c++)
            {
                sum -= a[r, c] * x[c];
            }
            x[r] = sum / a[r, r];
        }
        return x;
    }
}
