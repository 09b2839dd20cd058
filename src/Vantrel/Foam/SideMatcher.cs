using System.Numerics;

namespace Vantrel.Foam;

/// <summary>
/// Triangle sides on the folded model, found again by where their two ends lie: sides whose ends lie within
/// a tolerance of each other's (either way round) meet on the model. Sides are kept in a grid of cells one
/// tolerance wide by their middles, so a look-up reads a few cells, not every side.
/// </summary>
internal sealed class SideMatcher<T>
{
    /// <summary>More candidates than this in reach of one side make it a knot of sides, not a seam: it matches nothing.</summary>
    private const int MostCandidates = 64;

    private readonly float tolerance;
    private readonly Dictionary<(long, long, long), List<(Vector3 Start, Vector3 End, T Item)>> cells = new();

    public SideMatcher(float tolerance) => this.tolerance = tolerance;

    public void Add(Vector3 start, Vector3 end, T item)
    {
        if (Cell((start + end) / 2) is not { } key)
        {
            return;
        }
        if (!cells.TryGetValue(key, out var list))
        {
            cells[key] = list = new();
        }
        list.Add((start, end, item));
    }

    /// <summary>
    /// The one side that meets the side from <paramref name="start"/> to <paramref name="end"/> and that
    /// <paramref name="accept"/> takes as a partner of <paramref name="self"/>; false when none does, or more
    /// than one (where three faces meet there is no one turn), or too many lie near to tell.
    /// </summary>
    public bool TryFindOne(Vector3 start, Vector3 end, T self, Func<T, T, bool> accept, out T found, out bool reversed)
    {
        (found, reversed) = (default!, false);
        if (Cell((start + end) / 2) is not var (cx, cy, cz))
        {
            return false;
        }
        float limit = tolerance * tolerance;
        int matches = 0, seen = 0;
        for (long dx = -1; dx <= 1; dx++)
        {
            for (long dy = -1; dy <= 1; dy++)
            {
                for (long dz = -1; dz <= 1; dz++)
                {
                    if (!cells.TryGetValue((cx + dx, cy + dy, cz + dz), out var list))
                    {
                        continue;
                    }
                    foreach (var (s, e, item) in list)
                    {
                        if (++seen > MostCandidates)
                        {
                            return false;
                        }
                        bool opposite = Vector3.DistanceSquared(s, end) <= limit && Vector3.DistanceSquared(e, start) <= limit;
                        bool same = Vector3.DistanceSquared(s, start) <= limit && Vector3.DistanceSquared(e, end) <= limit;
                        if ((opposite || same) && accept(item, self))
                        {
                            if (++matches > 1)
                            {
                                return false;
                            }
                            (found, reversed) = (item, opposite);
                        }
                    }
                }
            }
        }
        return matches == 1;
    }

    /// <summary>The cell of a point, or null for one that is not a finite number (it meets nothing).</summary>
    private (long, long, long)? Cell(Vector3 p)
    {
        double x = Math.Floor(p.X / (double)tolerance), y = Math.Floor(p.Y / (double)tolerance), z = Math.Floor(p.Z / (double)tolerance);
        const double far = 1e15;
        return Math.Abs(x) < far && Math.Abs(y) < far && Math.Abs(z) < far ? ((long)x, (long)y, (long)z) : null;
    }
}
