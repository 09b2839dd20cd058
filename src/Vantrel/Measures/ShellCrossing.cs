using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Measures;

/// <summary>
/// A piece whose foam would cross itself on the face the model does not give, and where: beside the sharpest fold or
/// seam of its crossed triangles that turns towards that face (a turn the foam cannot follow at that gauge), or
/// nowhere in particular where none does.
/// </summary>
internal sealed record ShellCrossing(int Piece, bool AtSeam = false, int TurnDegrees = 0)
{
    /// <summary>Whether a fold or seam is named.</summary>
    public bool HasPlace => TurnDegrees > 0;

    /// <summary>"next to a fold turning 86°", "next to a seam turning 30°"; empty where no place is named.</summary>
    public string Place => HasPlace ? $"next to a {(AtSeam ? "seam" : "fold")} turning {TurnDegrees}°" : "";

    /// <summary>
    /// One crossing for each piece (counted from 0) with a crossed triangle, in order: the triangles at
    /// <paramref name="crossed"/> of <paramref name="triangles"/>, <paramref name="pieceOf"/> telling each one's piece.
    /// </summary>
    public static List<ShellCrossing> Of(IReadOnlyList<FoldedFace> triangles, IEnumerable<int> crossed, Func<int, int> pieceOf, bool outward, float tolerance)
    {
        var withCorner = new Dictionary<(long, long, long), List<int>>();
        for (int i = 0; i < triangles.Count; i++)
        {
            if (triangles[i].IsFinite)
            {
                for (int k = 0; k < 3; k++)
                {
                    var key = Key(triangles[i].Corner(k), tolerance);
                    if (!withCorner.TryGetValue(key, out var list))
                    {
                        withCorner[key] = list = [];
                    }
                    list.Add(i);
                }
            }
        }
        var sharpest = new SortedDictionary<int, ShellCrossing>();
        foreach (int i in crossed)
        {
            int piece = pieceOf(i);
            if (piece < 0)
            {
                continue;
            }
            var found = Sharpest(triangles, i, withCorner, pieceOf, outward, tolerance) ?? new ShellCrossing(piece);
            if (!sharpest.TryGetValue(piece, out var known) || found.TurnDegrees > known.TurnDegrees)
            {
                sharpest[piece] = found;
            }
        }
        return [.. sharpest.Values];
    }

    /// <summary>The sharpest side of triangle <paramref name="i"/> whose neighbour turns towards the face the foam grows to; null for none.</summary>
    private static ShellCrossing? Sharpest(IReadOnlyList<FoldedFace> triangles, int i, Dictionary<(long, long, long), List<int>> withCorner,
        Func<int, int> pieceOf, bool outward, float tolerance)
    {
        var t = triangles[i];
        if (ShellCorners.Normal(t) is not { } normal)
        {
            return null;
        }
        var grows = outward ? normal : -normal;
        ShellCrossing? best = null;
        for (int k = 0; k < 3; k++)
        {
            var (a, b) = (t.Corner(k), t.Corner((k + 1) % 3));
            var (keyA, keyB) = (Key(a, tolerance), Key(b, tolerance));
            foreach (int j in withCorner[keyA])
            {
                var other = triangles[j];
                if (j == i || !Enumerable.Range(0, 3).Any(m => Key(other.Corner(m), tolerance) == keyB)
                    || ShellCorners.Normal(other) is not { } across)
                {
                    continue;
                }
                var middle = (other.A + other.B + other.C) / 3;
                double turn = Math.Acos(Math.Clamp(Vector3.Dot(normal, across), -1f, 1f)) * 180 / Math.PI;
                // The neighbour rising towards the grown face closes over it: that is the turn the gauge cannot follow.
                if (Vector3.Dot(grows, middle - a) <= tolerance || turn < 0.5)
                {
                    continue;
                }
                int degrees = Math.Max(1, (int)Math.Round(turn));
                if (best == null || degrees > best.TurnDegrees)
                {
                    best = new ShellCrossing(pieceOf(i), pieceOf(j) != pieceOf(i), degrees);
                }
            }
        }
        return best;
    }

    private static (long, long, long) Key(Vector3 corner, float tolerance) =>
        ((long)Math.Round(corner.X / tolerance), (long)Math.Round(corner.Y / tolerance), (long)Math.Round(corner.Z / tolerance));
}
