namespace Vantrel.Geometry;

/// <summary>
/// The turn that gives a set of points its smallest upright box: a piece laid at that turn wastes the least
/// paper around it, and a square face lies square on the sheet instead of standing on a corner. The smallest box
/// has a side along one of the convex hull's edges, so only those directions are tried.
/// </summary>
internal static class SmallestBox
{
    /// <summary>
    /// The angle in radians, in [-pi/4, pi/4], to turn the points by counter-clockwise. A box that is only a hair
    /// smaller than the upright one does not count, so points already lying square stay as they are.
    /// </summary>
    public static double Turn(IReadOnlyList<PrecisePoint> points)
    {
        var hull = Hull(points);
        if (hull.Count < 3)
        {
            return 0;
        }
        double bestArea = AreaAt(hull, 1, 0), bestTurn = 0;
        double keep = bestArea * (1 - 1e-9);
        for (int i = 0; i < hull.Count; i++)
        {
            var edge = hull[(i + 1) % hull.Count] - hull[i];
            double length = edge.Length;
            if (!(length > 0))
            {
                continue;
            }
            // Turning by minus the edge's angle lays the edge along x; any quarter turn of that is the same box.
            double turn = -Math.Atan2(edge.Y, edge.X);
            turn -= Math.Round(turn / (Math.PI / 2)) * (Math.PI / 2);
            double area = AreaAt(hull, Math.Cos(turn), Math.Sin(turn));
            if (area < keep && (area < bestArea || Math.Abs(turn) < Math.Abs(bestTurn)))
            {
                (bestArea, bestTurn) = (area, turn);
                keep = bestArea;
            }
        }
        return bestTurn;
    }

    /// <summary>
    /// The angle in radians, in [-pi/4, pi/4], that lays the points in the thinnest strip, upright or across, and of
    /// strips within <paramref name="slack"/> of the thinnest (a fraction of it) in the shortest: a fan or a gore
    /// laid along one of its straight sides rather than on its curve. Only turns that lay a hull edge square are tried.
    /// </summary>
    public static double Narrowest(IReadOnlyList<PrecisePoint> points, double slack = 0.01)
    {
        var hull = Hull(points);
        if (hull.Count < 3)
        {
            return 0;
        }
        var turns = new List<(double Turn, double Width, double Length)> { At(0) };
        for (int i = 0; i < hull.Count; i++)
        {
            var edge = hull[(i + 1) % hull.Count] - hull[i];
            if (edge.Length > 0)
            {
                double turn = -Math.Atan2(edge.Y, edge.X);
                turns.Add(At(turn - Math.Round(turn / (Math.PI / 2)) * (Math.PI / 2)));
            }
        }
        double thinnest = turns.Min(t => t.Width);
        // Of strips alike the upright one stays: a turn must make the strip shorter by more than a hair.
        var upright = turns[0];
        var best = turns.Where(t => t.Width <= thinnest * (1 + slack)).MinBy(t => (t.Length, Math.Abs(t.Turn)));
        return upright.Width <= thinnest * (1 + slack) && upright.Length <= best.Length * (1 + 1e-9) ? 0 : best.Turn;

        (double, double, double) At(double turn)
        {
            var (minX, maxX, minY, maxY) = BoxAt(hull, Math.Cos(turn), Math.Sin(turn));
            double w = maxX - minX, h = maxY - minY;
            return (turn, Math.Min(w, h), Math.Max(w, h));
        }
    }

    private static double AreaAt(List<PrecisePoint> hull, double cos, double sin)
    {
        var (minX, maxX, minY, maxY) = BoxAt(hull, cos, sin);
        return (maxX - minX) * (maxY - minY);
    }

    private static (double MinX, double MaxX, double MinY, double MaxY) BoxAt(List<PrecisePoint> hull, double cos, double sin)
    {
        double minX = double.MaxValue, maxX = double.MinValue, minY = double.MaxValue, maxY = double.MinValue;
        foreach (var p in hull)
        {
            double x = p.X * cos - p.Y * sin, y = p.X * sin + p.Y * cos;
            (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
        }
        return (minX, maxX, minY, maxY);
    }

    /// <summary>The convex hull, counter-clockwise, by the monotone chain.</summary>
    private static List<PrecisePoint> Hull(IReadOnlyList<PrecisePoint> points)
    {
        var sorted = points.Where(p => p.IsFinite).Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (sorted.Count < 3)
        {
            return sorted;
        }
        var hull = new List<PrecisePoint>(2 * sorted.Count);
        for (int pass = 0; pass < 2; pass++)
        {
            int floor = hull.Count;
            foreach (var p in sorted)
            {
                while (hull.Count >= floor + 2 && PrecisePoint.Cross(hull[^1] - hull[^2], p - hull[^2]) <= 0)
                {
                    hull.RemoveAt(hull.Count - 1);
                }
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
            sorted.Reverse();
        }
        return hull;
    }
}
