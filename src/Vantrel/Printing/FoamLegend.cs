using System.Globalization;
using System.Numerics;
using Vantrel.Foam;
using Vantrel.Geometry;

namespace Vantrel.Printing;

/// <summary>
/// The foam legend in a sheet's margins, beside what they already hold: what the seams' marks mean, the bevel to
/// cut on each edge for the turns on the sheet (half the turn), and with a seam allowance of <paramref name="allowance"/>
/// millimetres the cut and glue lines. Each entry goes where there is room for it, in a shorter wording if need be,
/// or is left out. Where the pieces are of several gauges (not <paramref name="oneGauge"/>), half the turn is the
/// bevel only between two of one gauge: the others' own bevels are on their labels.
/// </summary>
internal sealed class FoamLegend(IPrintFont font, float allowance, IReadOnlyList<string>? thickness = null, bool oneGauge = true)
{
    /// <summary>Length of a cut or glue line's sample in the legend.</summary>
    private const float LineSampleLength = 8f;

    /// <summary>Gap between the margin's texts stacked one over another.</summary>
    private const float RowGap = 0.7f;

    private const float LabelSize = SheetMargins.LabelSize;

    /// <summary>The legend for a sheet whose seams turn by <paramref name="turns"/>, in the room the margins' texts leave.</summary>
    public void AddTo(SheetPage page, IReadOnlyList<SeamTurn> turns)
    {
        var rows = MarginRows(page);
        if (turns.Count > 0 || page.FoldAngles.Count > 0)
        {
            PlaceEntry(page, rows, null, [$"{SeamTurn.ConvexMark} outside corner, {SeamTurn.ConcaveMark} inside corner", $"{SeamTurn.ConvexMark} outside, {SeamTurn.ConcaveMark} inside"]);
        }
        if (turns.Any(t => t.Bend != Bend.Flat))
        {
            PlaceEntry(page, rows, null, BevelWordings(turns, oneGauge));
        }
        if (thickness != null && (turns.Count > 0 || page.FoldAngles.Count > 0))
        {
            // With a thickness, its gauge and what the seams' and folds' figures measure.
            PlaceEntry(page, rows, null, thickness);
        }
        if (allowance > 0)
        {
            string width = string.Create(CultureInfo.InvariantCulture, $"{allowance:0.##} mm");
            PlaceEntry(page, rows, false, [$"cut line, {width} outside the piece", "cut line"]);
            PlaceEntry(page, rows, true, ["glue or sew line", "glue line"]);
        }
    }

    /// <summary>The bevels of the turns on the sheet, steepest first, then fewer of them, then the rule alone.</summary>
    private static List<string> BevelWordings(IEnumerable<SeamTurn> turns, bool oneGauge)
    {
        string rule = oneGauge ? "bevel each edge by half the turn" : "between pieces of one gauge, bevel each edge by half the turn";
        var bevels = turns.Where(t => t.Bend != Bend.Flat).OrderByDescending(t => t.Most).ThenByDescending(t => t.Least)
            .Select(t => $"{t.Text} → {t.BevelText}").Distinct().ToList();
        var wordings = new List<string>();
        for (int count = bevels.Count; count > 0; count--)
        {
            wordings.Add($"{rule}: {string.Join(", ", bevels.Take(count))}{(count < bevels.Count ? ", …" : "")}");
        }
        wordings.Add(rule);
        wordings.Add(oneGauge ? "bevel: half the turn" : "one gauge: bevel half the turn");
        return wordings;
    }

    /// <summary>One legend entry, a line sample (dashed or not) before its text or the text alone, at the first place with room for a wording of it.</summary>
    private void PlaceEntry(SheetPage page, List<MarginRow> rows, bool? dashed, IReadOnlyList<string> wordings)
    {
        float cap = font.CapHeight(LabelSize);
        float sample = dashed == null ? 0f : LineSampleLength + SheetMargins.LegendGap;
        foreach (var text in wordings)
        {
            float width = sample + font.Measure(text, LabelSize);
            foreach (var row in rows)
            {
                if (row.Room(width, page.PrintableMin.X, page.PrintableMax.X, SheetMargins.LegendClearance) is not { } x)
                {
                    continue;
                }
                if (dashed is { } isDashed)
                {
                    page.LineLegend.Add(new LineSample(new PaperSegment(new Vector2(x, row.Line), new Vector2(x + LineSampleLength, row.Line)), isDashed));
                }
                page.Labels.Add(new PageText(text, new Vector2(x + sample, row.Line + cap / 2f), LabelSize));
                row.Taken.Add((x, x + width));
                return;
            }
        }
    }

    /// <summary>
    /// The margins' lines of text: the label's at the top, the check line's at the bottom, and one more over the
    /// check line where the bottom margin is tall enough; each with the stretches its texts and samples take.
    /// </summary>
    private List<MarginRow> MarginRows(SheetPage page)
    {
        float cap = font.CapHeight(LabelSize);
        var label = page.Labels[0];
        var rows = new List<MarginRow>
        {
            new(label.Baseline.Y - cap / 2f),
            new(page.CheckLine.A.Y),
        };
        float over = page.CheckLine.A.Y - MathF.Max(1f, cap / 2f) - RowGap - cap / 2f;
        if (over - cap / 2f >= page.PrintableMax.Y + RowGap / 2f)
        {
            rows.Add(new MarginRow(over));
        }
        rows[1].Taken.Add((page.CheckLine.A.X, page.CheckLine.B.X));
        foreach (var text in page.Labels)
        {
            Nearest(rows, text.Baseline.Y - cap / 2f).Taken.Add((text.Baseline.X, text.Baseline.X + font.Measure(text.Text, text.Size)));
        }
        foreach (var entry in page.Legend)
        {
            float start = entry.Sample.Length > 0 ? entry.Sample.Min(s => MathF.Min(s.A.X, s.B.X)) : entry.Caption.Baseline.X;
            Nearest(rows, entry.Caption.Baseline.Y - cap / 2f).Taken.Add((start, entry.Caption.Baseline.X + font.Measure(entry.Caption.Text, entry.Caption.Size)));
        }
        return rows;
    }

    private static MarginRow Nearest(List<MarginRow> rows, float line) => rows.MinBy(r => MathF.Abs(r.Line - line))!;

    /// <summary>One line of text in a margin, through the middle of its capitals, and the stretches of it already taken.</summary>
    private sealed class MarginRow(float line)
    {
        public float Line { get; } = line;

        public List<(float Start, float End)> Taken { get; } = new();

        /// <summary>Where an entry <paramref name="width"/> wide starts in the first gap that holds it, <paramref name="clearance"/> from what is beside it; null where none does.</summary>
        public float? Room(float width, float left, float right, float clearance)
        {
            float from = left;
            foreach (var (start, end) in Taken.OrderBy(t => t.Start))
            {
                if (from + width <= start - clearance)
                {
                    return from;
                }
                from = MathF.Max(from, end + clearance);
            }
            return from + width <= right ? from : null;
        }
    }
}
