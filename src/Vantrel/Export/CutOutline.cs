using System.Numerics;
using Vantrel.Workspace;

namespace Vantrel.Export;

/// <summary>
/// A piece's own outline on the paper as runs of its cut lines joined end to end: what a seam allowance is
/// measured from. Built for foam a piece has no tabs, so its cut lines are exactly its outline.
/// </summary>
internal static class CutOutline
{
    /// <summary>Ends closer than this (a thousandth of a millimetre) are one corner.</summary>
    private const float Snap = 1000f;

    /// <summary>The piece's outline on the paper, in layout coordinates.</summary>
    public static OutlineRun[] Of(PieceLayout layout) => Chain(layout.Cut);

    /// <summary>
    /// The printed piece's outline in the print plane: its layout's outline taken through its placement. Without tabs
    /// a piece scales exactly, so this is the outline the print draws at any scale and turn.
    /// </summary>
    public static OutlineRun[] Of(PrintedPiece piece)
    {
        if (piece.Layout is not { } layout)
        {
            return [];
        }
        var runs = Of(layout);
        if (piece.Placement.IsIdentity)
        {
            return runs;
        }
        return runs.Select(r => new OutlineRun(r.Points.Select(piece.Placement.Apply).ToArray(), r.Closed)).ToArray();
    }

    /// <summary>Whether some part of the outline comes within <paramref name="reach"/> of the box, so a cut line that far out shows on it.</summary>
    public static bool Reaches(OutlineRun[] runs, Vector2 min, Vector2 max, float reach) =>
        Sides(runs).Any(s => PageGeometry.DistanceToBox(s, min, max) <= reach);

    /// <summary>The sides of the runs, each run's last point joined back to its first where it is closed.</summary>
    public static IEnumerable<Segment> Sides(OutlineRun[] runs)
    {
        foreach (var run in runs)
        {
            int count = run.Closed ? run.Points.Length : run.Points.Length - 1;
            for (int i = 0; i < count; i++)
            {
                yield return new Segment(run.Points[i], run.Points[(i + 1) % run.Points.Length]);
            }
        }
    }

    /// <summary>Smallest and largest coordinates of the runs' points.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(OutlineRun[] runs)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in runs.SelectMany(r => r.Points))
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Joins segments that share ends into runs: closed loops where the outline closes, open runs where it does
    /// not (a damaged piece). Each segment is in exactly one run; segments of no length or not of numbers are left out.
    /// </summary>
    public static OutlineRun[] Chain(ReadOnlySpan<PaperSegment> segments)
    {
        var usable = new List<PaperSegment>(segments.Length);
        foreach (var s in segments)
        {
            if (float.IsFinite(s.A.X) && float.IsFinite(s.A.Y) && float.IsFinite(s.B.X) && float.IsFinite(s.B.Y) && Key(s.A) != Key(s.B))
            {
                usable.Add(s);
            }
        }
        var atCorner = new Dictionary<(long, long), List<int>>();
        for (int i = 0; i < usable.Count; i++)
        {
            foreach (var key in new[] { Key(usable[i].A), Key(usable[i].B) })
            {
                if (!atCorner.TryGetValue(key, out var list))
                {
                    atCorner[key] = list = new();
                }
                list.Add(i);
            }
        }
        var used = new bool[usable.Count];
        var runs = new List<OutlineRun>();
        // Open runs first from their loose ends, so each comes out whole; what is left are loops.
        var starts = Enumerable.Range(0, usable.Count).OrderBy(i => IsLooseEnd(atCorner, usable[i]) ? 0 : 1).ToList();
        foreach (int first in starts)
        {
            if (used[first])
            {
                continue;
            }
            used[first] = true;
            // Grown both ways from its first segment, a run is the same whichever way that segment points.
            var points = new List<Vector2> { usable[first].A, usable[first].B };
            Extend(points, usable, atCorner, used);
            points.Reverse();
            Extend(points, usable, atCorner, used);
            bool closed = points.Count > 3 && Key(points[0]) == Key(points[^1]);
            if (closed)
            {
                points.RemoveAt(points.Count - 1);
            }
            runs.Add(new OutlineRun([.. points], closed));
        }
        return [.. runs];
    }

    /// <summary>Goes on from the run's last point along unused segments for as long as one starts there.</summary>
    private static void Extend(List<Vector2> points, List<PaperSegment> segments, Dictionary<(long, long), List<int>> atCorner, bool[] used)
    {
        while (true)
        {
            var end = Key(points[^1]);
            int next = -1;
            foreach (int i in atCorner[end])
            {
                if (!used[i])
                {
                    next = i;
                    break;
                }
            }
            if (next < 0)
            {
                return;
            }
            used[next] = true;
            var s = segments[next];
            points.Add(Key(s.A) == end ? s.B : s.A);
        }
    }

    /// <summary>Whether either end of the segment is a corner an odd number of segments meet at: an end of an open run.</summary>
    private static bool IsLooseEnd(Dictionary<(long, long), List<int>> atCorner, PaperSegment s) =>
        atCorner[Key(s.A)].Count % 2 == 1 || atCorner[Key(s.B)].Count % 2 == 1;

    private static (long, long) Key(Vector2 p) => (Grid(p.X), Grid(p.Y));

    /// <summary>A coordinate on the grid, held within what a long takes so that damaged coordinates still have a key.</summary>
    private static long Grid(float v) => (long)Math.Clamp(Math.Round((double)v * Snap), -1e17, 1e17);
}
