using System.Numerics;

namespace Vantrel.Nesting;

internal static partial class TrueShapeNest
{
    /// <summary>How many narrower strips the last sheet's shapes are tried in, each way: halving the room left each time.</summary>
    private const int StripTries = 6;

    /// <summary>
    /// The plan with its last sheet's shapes nested again into the thinnest strip of that sheet they still fit, across
    /// its top or down its left side (down only, for a roll cut off below its last piece), so the offcut left whole is
    /// as large as the fill can make it; the plan as it was where no strip does better.
    /// </summary>
    private static NestPlan Compacted(IReadOnlyList<NestShape> shapes, NestPlan plan, Vector2 area, float gap, float cell, bool rowsOnly, long budget, CancellationToken stop)
    {
        if (plan.SheetCount == 0 || plan.OverBudget)
        {
            return plan;
        }
        int last = plan.SheetCount - 1;
        var onLast = Enumerable.Range(0, shapes.Count).Where(i => plan.Places[i].Sheet == last).ToList();
        var lastShapes = onLast.Select(i => shapes[i]).ToList();
        // A roll is cut off below its last piece: only how far down it reaches counts.
        double Used(Vector2 reach) => rowsOnly ? (double)area.X * reach.Y : Math.Min((double)area.X * reach.Y, (double)reach.X * area.Y);
        NestPlan? best = null;
        double bestUsed = Used(plan.Used[last]);
        long steps = plan.Steps;
        foreach (bool down in rowsOnly ? [true] : new[] { true, false })
        {
            // The strip's side across the sheet is searched between what the shapes now reach and the sheet's own.
            float reached = down ? plan.Used[last].Y : plan.Used[last].X;
            float low = 0f, high = reached;
            for (int k = 0; k < StripTries && high - low > cell; k++)
            {
                float side = (low + high) / 2f;
                var strip = down ? area with { Y = side } : area with { X = side };
                var tried = PlaceTurns(lastShapes, strip, gap, cell, rowsOnly, budget, stop);
                steps += tried.Steps;
                // A shape the strip cannot hold at all is left off it (sheet −1): that strip is too thin too.
                if (tried.SheetCount != 1 || tried.OverBudget || tried.Places.Any(p => p.Sheet != 0))
                {
                    low = side;
                    continue;
                }
                high = side;
                double used = Used(tried.Used[0]);
                if (used < bestUsed)
                {
                    (best, bestUsed) = (tried, used);
                }
            }
        }
        if (best == null)
        {
            return plan with { Steps = steps };
        }
        var places = plan.Places.ToArray();
        for (int j = 0; j < onLast.Count; j++)
        {
            places[onLast[j]] = best.Places[j] with { Sheet = last };
        }
        var usedSheets = plan.Used.ToList();
        usedSheets[last] = best.Used[0];
        return plan with { Places = places, Used = usedSheets, Steps = steps };
    }
}
