using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Nesting;

/// <summary>
/// A shape to nest: its cut outline in each turn it may take, in its own coordinates, and how far outside those paths
/// its cut line lies. The first <see cref="Plain"/> turns are the plain ones (quarter turns, flips), the rest finer
/// turns; a plan is also made from the plain ones alone, since a greedy fill offered more turns may do worse.
/// </summary>
internal sealed record NestShape(IReadOnlyList<IReadOnlyList<PaperPath>> Turns, float Reach)
{
    public int Plain { get; init; } = int.MaxValue;
}

/// <summary>Where a shape went: its sheet (−1 for none), the turn it took, and the move that puts that turn's outline on the sheet, from the corner of the sheet's usable area.</summary>
internal readonly record struct NestPlace(int Sheet, int Turn, Vector2 Offset);

/// <summary>The shapes' places, how many sheets they take, how far down and across each sheet they reach, and the work it took.</summary>
internal sealed record NestPlan(NestPlace[] Places, int SheetCount, IReadOnlyList<Vector2> Used, long Steps, bool OverBudget);

/// <summary>
/// Nests shapes by their true outlines on sheets of one size: each outline is laid on a grid of small cells,
/// the shapes go largest first, each to the first sheet where some turn of it fits, at the place whose bottom is
/// highest, then leftmost, then reaching least far right (a bottom-left fill on the raster), and again filling columns,
/// the better plan kept; with finer turns offered, also on the plain turns alone. A shape keeps the room of the gap round it, so
/// no two outlines come closer than the gap; a cell is kept whenever any point of it could be, so the grid only
/// ever wastes room, never gives it away. The same shapes and sizes always give the same plan.
/// </summary>
internal static partial class TrueShapeNest
{
    /// <summary>
    /// The work each of a plan's two fills may take, in runs of cells tested: past it the shapes left each start a sheet of their own,
    /// which is always possible, so a plan of thousands of shapes still ends in seconds.
    /// </summary>
    public const long Budget = 200_000_000;

    /// <summary>The cell side for sheets of this usable area: fine enough to follow curves, coarse enough to stay quick.</summary>
    public static float CellFor(Vector2 area) => Math.Clamp(MathF.Min(area.X, area.Y) / 400f, 0.5f, 10f);

    private sealed record Turned(CellMask Body, CellMask Keep);

    /// <summary>
    /// Nests <paramref name="shapes"/> on sheets whose usable area is <paramref name="area"/>, with <paramref name="gap"/>
    /// between any two cut lines; <paramref name="rowsOnly"/> fills in rows only, for a roll that is cut off below its
    /// last piece. A shape that fits no sheet in any of its turns gets sheet −1. <paramref name="stop"/> is looked at
    /// before each shape is placed, so a long nest ends soon after a stop is asked for.
    /// </summary>
    public static NestPlan Place(IReadOnlyList<NestShape> shapes, Vector2 area, float gap, float cell, bool rowsOnly = false, long budget = Budget, CancellationToken stop = default)
    {
        var best = PlaceTurns(shapes, area, gap, cell, rowsOnly, budget, stop);
        if (shapes.Any(s => s.Plain < s.Turns.Count))
        {
            var plain = PlaceTurns(shapes.Select(s => s with { Turns = s.Turns.Take(s.Plain).ToList() }).ToList(), area, gap, cell, rowsOnly, budget, stop);
            best = (Better(plain, best, area) ? plain : best) with { Steps = plain.Steps + best.Steps, OverBudget = plain.OverBudget || best.OverBudget };
        }
        return Compacted(shapes, best, area, gap, cell, rowsOnly, budget, stop);
    }

    /// <summary>
    /// Whether <paramref name="plan"/> is better than <paramref name="other"/>: fewer sheets, or as many leaving more of
    /// the last sheet whole, counted to its lowest or rightmost piece, whichever leaves the larger offcut.
    /// </summary>
    private static bool Better(NestPlan plan, NestPlan other, Vector2 area) =>
        plan.SheetCount < other.SheetCount || (plan.SheetCount == other.SheetCount && LastUsed(plan, area) < LastUsed(other, area));

    /// <summary>What the plan's last sheet takes when the rest of it is cut off as one strip, across or down.</summary>
    private static double LastUsed(NestPlan plan, Vector2 area) =>
        plan.Used.Count == 0 ? 0 : Math.Min((double)area.X * plan.Used[^1].Y, (double)plan.Used[^1].X * area.Y);

    private static NestPlan PlaceTurns(IReadOnlyList<NestShape> shapes, Vector2 area, float gap, float cell, bool rowsOnly, long budget, CancellationToken stop)
    {
        // Filled once in rows, lowest bottom first, and once in columns, the leftmost right edge first (the same
        // fill on the shapes and the sheet mirrored about their diagonal); the better plan is kept.
        var rows = Fill(shapes, area, gap, cell, budget, stop);
        if (rowsOnly)
        {
            return rows;
        }
        var mirrored = shapes.Select(s => s with { Turns = s.Turns.Select(t => (IReadOnlyList<PaperPath>)t.Select(p => p.Mapped(Swap)).ToList()).ToList() }).ToList();
        var down = Fill(mirrored, Swap(area), gap, cell, budget, stop);
        var columns = down with
        {
            Places = down.Places.Select(p => p with { Offset = Swap(p.Offset) }).ToArray(),
            Used = down.Used.Select(Swap).ToList(),
        };
        return (Better(columns, rows, area) ? columns : rows) with { Steps = rows.Steps + down.Steps, OverBudget = rows.OverBudget || down.OverBudget };
    }

    private static Vector2 Swap(Vector2 p) => new(p.Y, p.X);

    /// <summary>The bottom-left fill itself: the shapes largest first, each to the first sheet with room, in its best turn.</summary>
    private static NestPlan Fill(IReadOnlyList<NestShape> shapes, Vector2 area, float gap, float cell, long budget, CancellationToken stop)
    {
        int columns = Math.Max(1, (int)Math.Floor(area.X / cell)), rowCount = Math.Max(1, (int)Math.Floor(area.Y / cell));
        var turned = shapes.Select(s => s.Turns.Select(t => Raster(t, s.Reach, gap, cell)).ToArray()).ToArray();
        var order = Enumerable.Range(0, shapes.Count)
            .OrderByDescending(i => turned[i].Length == 0 ? 0 : turned[i][0].Body.Cells)
            .ThenBy(i => i)
            .ToList();
        var places = Enumerable.Repeat(new NestPlace(-1, 0, Vector2.Zero), shapes.Count).ToArray();
        var sheets = new List<CellSheet>();
        long steps = 0;
        bool over = false;
        foreach (int i in order)
        {
            stop.ThrowIfCancellationRequested();
            var turns = turned[i];
            if (!turns.Any(t => FitsEmpty(t.Body, columns, rowCount)))
            {
                continue;
            }
            over |= steps > budget;
            (int Sheet, int Turn, int X, int Y)? found = null;
            for (int k = 0; !over && k < sheets.Count && found == null; k++)
            {
                if (Search(sheets[k], turns, ref steps) is { } at)
                {
                    found = (k, at.Turn, at.X, at.Y);
                }
            }
            if (found == null)
            {
                var sheet = new CellSheet(columns, rowCount);
                sheets.Add(sheet);
                var at = Search(sheet, turns, ref steps)!.Value;
                found = (sheets.Count - 1, at.Turn, at.X, at.Y);
            }
            var (s, turn, x, y) = found.Value;
            sheets[s].Keep(turns[turn].Keep, x, y);
            sheets[s].Use(turns[turn].Body, x, y);
            places[i] = new NestPlace(s, turn, new Vector2(x, y) * cell - turns[turn].Body.Origin);
        }
        var used = sheets.Select(s => s.UsedCells * cell).ToList();
        return new NestPlan(places, sheets.Count, used, steps, over);
    }

    /// <summary>The cells a turn of a shape covers, and those with the gap round it, on a grid of its own that both share.</summary>
    private static Turned Raster(IReadOnlyList<PaperPath> paths, float reach, float gap, float cell)
    {
        var (min, max) = PlaneMath.Bounds(paths.SelectMany(p => p.Points));
        float halfDiagonal = cell * MathF.Sqrt(2f) / 2f;
        float keep = reach + gap + halfDiagonal;
        var origin = min - new Vector2(keep + cell);
        var size = max - min + new Vector2(2f * (keep + cell));
        int columns = (int)Math.Ceiling(size.X / cell) + 1, rows = (int)Math.Ceiling(size.Y / cell) + 1;
        return new Turned(CellMask.Of(paths, reach + halfDiagonal, origin, cell, columns, rows), CellMask.Of(paths, keep, origin, cell, columns, rows));
    }

    private static bool FitsEmpty(CellMask body, int columns, int rows) =>
        !body.IsEmpty && body.LastColumn - body.FirstColumn < columns && body.LastRow - body.FirstRow < rows;

    /// <summary>
    /// The turn and place on the sheet whose bottom is highest, then leftmost, then whose right side is leftmost (of a
    /// fan standing on its point or on its side, the side), then the earlier turn; null where no turn fits.
    /// </summary>
    private static (int Turn, int X, int Y)? Search(CellSheet sheet, Turned[] turns, ref long steps)
    {
        (int Turn, int X, int Y)? best = null;
        int bestBottom = int.MaxValue, bestX = int.MaxValue, bestRight = int.MaxValue;
        for (int t = 0; t < turns.Length; t++)
        {
            var body = turns[t].Body;
            if (!FitsEmpty(body, sheet.Columns, sheet.RowCount) || body.Cells > sheet.Free)
            {
                continue;
            }
            int xMin = -body.FirstColumn, xMax = sheet.Columns - 1 - body.LastColumn;
            int yMin = -body.FirstRow, yMax = sheet.RowCount - 1 - body.LastRow;
            for (int y = yMin; y <= yMax; y++)
            {
                int bottom = y + body.LastRow;
                if (bottom > bestBottom)
                {
                    break;
                }
                int x = xMin;
                while (x <= xMax && !(bottom == bestBottom && (x + body.FirstColumn > bestX || (x + body.FirstColumn == bestX && x + body.LastColumn >= bestRight))))
                {
                    if (sheet.Fits(body, x, y, out int skip, ref steps))
                    {
                        best = (t, x, y);
                        bestBottom = bottom;
                        bestX = x + body.FirstColumn;
                        bestRight = x + body.LastColumn;
                        break;
                    }
                    x += skip;
                }
                if (best is { } b && b.Turn == t)
                {
                    break;
                }
            }
        }
        return best;
    }
}
