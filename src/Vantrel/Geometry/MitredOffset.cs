namespace Vantrel.Geometry;

/// <summary>One side of a line to move: from <see cref="A"/> to <see cref="B"/>, moved <see cref="Distance"/> along the unit <see cref="Towards"/>.</summary>
internal readonly record struct OffsetSide(PrecisePoint A, PrecisePoint B, PrecisePoint Towards, double Distance);

/// <summary>The moved line: its corners in order (a closed line's last corner joins its first), and whether it crossed itself.</summary>
internal sealed record OffsetLine(IReadOnlyList<PrecisePoint> Corners, bool Closed, bool Crossed)
{
    public double Length
    {
        get
        {
            double sum = 0;
            int count = Closed ? Corners.Count : Corners.Count - 1;
            for (int i = 0; i < count; i++)
            {
                sum += (Corners[(i + 1) % Corners.Count] - Corners[i]).Length;
            }
            return sum;
        }
    }
}

/// <summary>
/// A line of sides each moved parallel to itself by its own distance, neighbours meeting where the moved sides meet
/// (a mitre), as a shell's inner face is its outer one moved in by the gauge. Where a moved side comes out turned
/// back on itself the offset is larger than the curve allows and the line has crossed itself.
/// </summary>
internal static class MitredOffset
{
    /// <summary>Sides closer to in line than this (the sine of the angle between them) meet at their mean move.</summary>
    private const double NearlyInLine = 1e-2;

    /// <summary>
    /// A mitre reaching further than this many times the offset from the corner it turns is cut square instead: at
    /// a corner that nearly turns back the moved sides meet far away, and the line goes from one side's moved end to
    /// the next side's moved start.
    /// </summary>
    private const double MitreLimit = 4;

    /// <summary>The sides, in order along the line, each sharing its end with the next one's start.</summary>
    public static OffsetLine Of(IReadOnlyList<OffsetSide> sides, bool closed)
    {
        ArgumentNullException.ThrowIfNull(sides);
        int n = sides.Count;
        var starts = new PrecisePoint[n];
        var ends = new PrecisePoint[n];
        for (int i = 0; i < n; i++)
        {
            starts[i] = sides[i].A + sides[i].Towards * sides[i].Distance;
            ends[i] = sides[i].B + sides[i].Towards * sides[i].Distance;
        }
        for (int i = closed ? 0 : 1; i < n; i++)
        {
            var before = sides[(i - 1 + n) % n];
            if (Meet(before, sides[i]) is { } meet)
            {
                ends[(i - 1 + n) % n] = meet;
                starts[i] = meet;
            }
        }
        var corners = new List<PrecisePoint>(2 * n);
        bool crossed = false;
        for (int i = 0; i < n; i++)
        {
            Add(corners, starts[i]);
            Add(corners, ends[i]);
            crossed |= PrecisePoint.Dot(ends[i] - starts[i], sides[i].B - sides[i].A) < 0;
        }
        if (closed && corners.Count > 1 && corners[^1] == corners[0])
        {
            corners.RemoveAt(corners.Count - 1);
        }
        return new OffsetLine(corners, closed, crossed);
    }

    private static void Add(List<PrecisePoint> corners, PrecisePoint p)
    {
        if (corners.Count == 0 || corners[^1] != p)
        {
            corners.Add(p);
        }
    }

    /// <summary>
    /// Where the moved sides <paramref name="before"/> and <paramref name="after"/> meet, as a move of their common
    /// corner that takes it its distance along each side's direction to move; null where that is cut square. Sides
    /// all but in line moved alike share the mean of their moves: solving for them would magnify the corners' rounding.
    /// </summary>
    private static PrecisePoint? Meet(OffsetSide before, OffsetSide after)
    {
        PrecisePoint m = before.Towards, k = after.Towards;
        double d1 = before.Distance, d2 = after.Distance;
        double det = PrecisePoint.Cross(m, k);
        PrecisePoint move;
        if (Math.Abs(det) < NearlyInLine)
        {
            // Sides in line moved by different distances never meet: the line steps from one to the other.
            if (Math.Abs(d1 - d2) > 1e-9 * Math.Max(d1, d2))
            {
                return null;
            }
            move = (m * d1 + k * d2) / 2;
        }
        else
        {
            move = new PrecisePoint(d1 * k.Y - d2 * m.Y, m.X * d2 - k.X * d1) / det;
        }
        double reach = MitreLimit * Math.Max(d1, d2);
        return move.Length <= reach ? before.B + move : null;
    }
}
