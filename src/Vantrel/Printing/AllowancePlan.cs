using System.Globalization;
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Geometry;

namespace Vantrel.Printing;

/// <summary>
/// A print's seam allowance: each printed piece's outline in the print plane, which the sheets print as a glue line
/// with the cut line the allowance out from it, and what the print cannot cut as asked.
/// </summary>
internal sealed class AllowancePlan
{
    /// <summary>What to do about cut lines that do not fit the document's own layout, which keeps the pieces where they lie.</summary>
    private const string PackHint = " (--pack lays the pieces out afresh with room for their cut lines)";

    /// <summary>Each printed piece's outline, in the print plane.</summary>
    private readonly List<(PrintedPiece Piece, PaperPath[] Runs)> outlines = new();

    /// <summary>The pieces cut round their allowance, whose own cut lines the sheets print as glue lines instead.</summary>
    private readonly HashSet<PrintedPiece> cutRound = new(ReferenceEqualityComparer.Instance);

    private readonly List<string> warnings = new();

    /// <summary>
    /// The steps the allowances of one print may take to draw, a dash of the glue line or a corner of an outline on
    /// each sheet it reaches: this many, and <see cref="WorkBudgetPerPiece"/> more for each piece, so a document of
    /// many pieces may take more. The largest piece of the bundled samples, at any scale they print, takes a few ten
    /// thousand.
    /// </summary>
    public const long WorkBudget = 4_000_000;

    public const long WorkBudgetPerPiece = 100_000;

    /// <summary>The length of one dash and one gap of the glue line, in millimetres.</summary>
    public const float GlueDashPeriod = 2f;

    private readonly float allowance;

    private AllowancePlan(float allowance) => this.allowance = allowance;

    /// <summary>A print without an allowance: every piece is cut on its own lines.</summary>
    public static AllowancePlan None { get; } = new(0f);

    /// <summary>What the print cannot do as asked, each also written to the log: cut lines off the paper or crossing each other.</summary>
    public IReadOnlyList<string> Warnings => warnings;

    /// <summary>
    /// Each printed piece's outline, and a warning wherever the cut lines it makes cannot all be cut. The allowance
    /// is measured from the piece's largest extent: where the foam's other face reaches beyond the outline
    /// (<paramref name="thickness"/>), from that face's edge.
    /// </summary>
    public static AllowancePlan Prepare(PrintLayout layout, float allowance, ThicknessCuts? thickness = null)
    {
        var plan = new AllowancePlan(allowance);
        plan.outlines.AddRange(Outlines(layout, out var unclosed, thickness));
        foreach (var overBudget in plan.WithinBudget(layout))
        {
            plan.Warn(overBudget);
        }
        plan.cutRound.UnionWith(plan.outlines.Select(o => o.Piece));
        foreach (var piece in unclosed)
        {
            plan.Warn(F($"piece {piece.Layout!.Number}'s cut lines close no outline to measure a seam allowance from; it is cut on its own lines"));
        }
        foreach (var problem in CutLineProblems(layout, plan.outlines, allowance))
        {
            plan.Warn(problem);
        }
        return plan;
    }

    /// <summary>
    /// Keeps the outlines whose allowance the print can draw in bounded time and returns a warning for each of the
    /// others, which are cut on their own lines. The glue line is dashed and both lines are drawn on every sheet the
    /// piece reaches, so the work grows with the outline's length and corners times those sheets: a damaged piece that
    /// spans hundreds of sheets with an outline hundreds of metres long would otherwise take minutes and gigabytes.
    /// </summary>
    private List<string> WithinBudget(PrintLayout layout)
    {
        var refused = new List<string>();
        long budget = WorkBudget + WorkBudgetPerPiece * outlines.Count, spent = 0;
        var kept = new List<(PrintedPiece, PaperPath[])>();
        var reach = new Vector2(allowance);
        foreach (var (piece, runs) in outlines)
        {
            int sheets = layout.Sheets.Count(sheet => piece.Touches(sheet.Min - reach, sheet.Max + reach));
            double length = runs.Sum(r => r.Length);
            long corners = runs.Sum(r => (long)r.Points.Count);
            double work = Math.Max(1, sheets) * (length / GlueDashPeriod + corners);
            if (spent + work > budget)
            {
                refused.Add(F($"piece {piece.Layout!.Number}'s outline runs {length / 1000:0.#} m with {corners:N0} corners over {sheets:N0} sheets: its seam allowance would take {work:N0} steps to draw, more than the {(spent == 0 ? "" : F($"{budget - spent:N0} left of the "))}{budget:N0} this print's allowances may take; it is cut on its own lines"));
                continue;
            }
            spent += (long)work;
            kept.Add((piece, runs));
        }
        outlines.Clear();
        outlines.AddRange(kept);
        return refused;
    }

    /// <summary>Whether the piece is cut round its allowance, so that its own cut line is no cut line.</summary>
    public bool CutsRound(PrintedPiece piece) => cutRound.Contains(piece);

    /// <summary>
    /// The outline of every piece that prints, in the print plane. A piece whose cut lines close no outline (only a
    /// damaged one) has no paper edge to measure an allowance from: it is one of <paramref name="unclosed"/> instead.
    /// </summary>
    public static List<(PrintedPiece Piece, PaperPath[] Runs)> Outlines(PrintLayout layout, out List<PrintedPiece> unclosed, ThicknessCuts? thickness = null)
    {
        var outlines = new List<(PrintedPiece, PaperPath[])>();
        unclosed = new List<PrintedPiece>();
        for (int index = 0; index < layout.Pieces.Count; index++)
        {
            var piece = layout.Pieces[index];
            if (piece.Layout == null || !piece.HasBounds)
            {
                continue;
            }
            var runs = thickness?.Grown(index, piece.OutlinePaths()) ?? piece.OutlinePaths();
            if (runs.Any(r => r.Closed))
            {
                outlines.Add((piece, runs));
            }
            else if (runs.Length > 0)
            {
                unclosed.Add(piece);
            }
        }
        return outlines;
    }

    /// <summary>Where the cut lines an allowance of <paramref name="a"/> out from the outlines cannot all be cut: off the sheets, or into each other.</summary>
    public static List<string> CutLineProblems(PrintLayout layout, List<(PrintedPiece Piece, PaperPath[] Runs)> outlines, float a)
    {
        var problems = new List<string>();
        string hint = layout.IsOwn ? PackHint : "";
        int NumberOf(int outline) => outlines[outline].Piece.Layout!.Number;
        var bounds = outlines.Select(o => PlaneMath.Bounds(o.Runs.SelectMany(r => r.Points))).ToList();
        for (int i = 0; i < outlines.Count; i++)
        {
            var (min, max) = bounds[i];
            var (paperMin, paperMax) = PaperUnder(layout, outlines[i].Piece);
            float beyond = MathF.Max(MathF.Max(paperMin.X + a - min.X, paperMin.Y + a - min.Y), MathF.Max(max.X + a - paperMax.X, max.Y + a - paperMax.Y));
            if (beyond > 0.05f)
            {
                problems.Add(F($"piece {NumberOf(i)}'s cut line runs up to {beyond:0.#} mm off the sheets with an allowance of {a:0.##} mm; it is cut off at their edge{hint}"));
            }
        }
        if (layout.IsOwn && Crossing(layout, bounds, a) is { Count: > 0 } crossing)
        {
            string names = crossing.Count == 1 ? $"piece {NumberOf(crossing[0])}" : "pieces " + Listed(crossing.Select(NumberOf).ToList());
            string verb = crossing.Count == 1 ? "crosses" : "cross";
            problems.Add(F($"the cut line of {names} {verb} a sheet's edge with an allowance of {a:0.##} mm: each sheet cuts its part, closed along the edge{hint}"));
        }
        for (int i = 0; i < outlines.Count; i++)
        {
            for (int j = i + 1; j < outlines.Count; j++)
            {
                if (bounds[i].Min.X - 2 * a < bounds[j].Max.X && bounds[j].Min.X - 2 * a < bounds[i].Max.X &&
                    bounds[i].Min.Y - 2 * a < bounds[j].Max.Y && bounds[j].Min.Y - 2 * a < bounds[i].Max.Y &&
                    Apart(outlines[i].Runs, outlines[j].Runs, 2 * a) is { } apart)
                {
                    problems.Add(F($"the cut lines of pieces {NumberOf(i)} and {NumberOf(j)} run into each other: the pieces lie {apart:0.#} mm apart, less than twice the allowance of {a:0.##} mm{hint}"));
                }
            }
        }
        return problems;
    }

    /// <summary>The pieces' outlines that reach into the sheet, as glue lines the cut lines go around, moved onto the page.</summary>
    public void AddTo(SheetPage page, Vector2 sheetMin, Vector2 sheetMax, Vector2 offset)
    {
        if (!(allowance > 0))
        {
            return;
        }
        // The outlines are drawn from the runs, dashed; the cut line is the allowance's.
        foreach (var (piece, runs) in outlines)
        {
            if (PrintLayout.CutLineReaches(piece, sheetMin, sheetMax, runs, allowance))
            {
                var moved = runs.Select(r => r.Moved(offset)).ToList();
                var glue = PageGeometry.ClipRuns(moved, sheetMin + offset, sheetMax + offset);
                page.Allowances.Add(new AllowanceOutline(moved, allowance, piece.Layout!.Number) { Glue = glue });
                page.HasPieces = true;
            }
        }
    }

    /// <summary>
    /// The paper a piece's cut line has to stay on: the document's whole grid, whose sheets tile the paper edge to
    /// edge; on sheets packed afresh, the sheets the piece lies on (its own, or its tiled block's), which lie apart.
    /// </summary>
    internal static (Vector2 Min, Vector2 Max) PaperUnder(PrintLayout layout, PrintedPiece piece)
    {
        var under = layout.IsOwn ? layout.Sheets : layout.Sheets.Where(s => piece.Touches(s.Min, s.Max)).ToList();
        if (under.Count == 0)
        {
            return (piece.Min, piece.Max);
        }
        return PlaneMath.Bounds(under.SelectMany(s => new[] { s.Min, s.Max }));
    }

    /// <summary>The outlines whose cut line reaches onto more than one sheet of the document's grid.</summary>
    private static List<int> Crossing(PrintLayout layout, List<(Vector2 Min, Vector2 Max)> bounds, float a)
    {
        const float Touch = 0.05f;
        var crossing = new List<int>();
        for (int i = 0; i < bounds.Count; i++)
        {
            var min = bounds[i].Min - new Vector2(a - Touch);
            var max = bounds[i].Max + new Vector2(a - Touch);
            if (layout.Sheets.Count(s => s.Min.X < max.X && min.X < s.Max.X && s.Min.Y < max.Y && min.Y < s.Max.Y) > 1)
            {
                crossing.Add(i);
            }
        }
        return crossing;
    }

    /// <summary>"1, 2 and 5".</summary>
    private static string Listed(List<int> numbers) =>
        numbers.Count == 1 ? F($"{numbers[0]}") : string.Join(", ", numbers.SkipLast(1)) + F($" and {numbers[^1]}");

    /// <summary>How close the two outlines come where that is under <paramref name="within"/>; null where they stay farther apart.</summary>
    private static float? Apart(PaperPath[] first, PaperPath[] second, float within)
    {
        var others = PaperPath.Sides(second).ToList();
        float nearest = float.PositiveInfinity;
        foreach (var s in PaperPath.Sides(first))
        {
            var lo = Vector2.Min(s.A, s.B) - new Vector2(within);
            var hi = Vector2.Max(s.A, s.B) + new Vector2(within);
            foreach (var o in others)
            {
                if (MathF.Max(o.A.X, o.B.X) >= lo.X && MathF.Min(o.A.X, o.B.X) <= hi.X && MathF.Max(o.A.Y, o.B.Y) >= lo.Y && MathF.Min(o.A.Y, o.B.Y) <= hi.Y)
                {
                    nearest = MathF.Min(nearest, PageGeometry.Distance(s, o));
                }
            }
        }
        return nearest < within ? nearest : null;
    }

    private void Warn(string message)
    {
        warnings.Add(message);
        Log.Write("warning: " + message);
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
