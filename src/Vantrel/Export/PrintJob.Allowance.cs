using System.Globalization;
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Export;

public sealed partial class PrintJob
{
    /// <summary>A larger seam allowance than this (10 cm) is no allowance but a mistyped figure.</summary>
    public const float MaxAllowance = 100f;

    /// <summary>With a seam allowance, each printed piece's outline, in the print plane (the layout, as only the document's own layout takes an allowance).</summary>
    private readonly List<(PrintedPiece Piece, OutlineRun[] Runs)> allowanceOutlines = new();

    private readonly List<string> warnings = new();

    /// <summary>What the print cannot do as asked, each also written to the log: cut lines off the paper or crossing each other.</summary>
    internal IReadOnlyList<string> Warnings => warnings;

    /// <summary>Each printed piece's outline, and a warning wherever the cut lines it makes cannot all be cut.</summary>
    private void PrepareAllowance()
    {
        if (!(options.Allowance > 0))
        {
            return;
        }
        foreach (var piece in pieces.Where(p => p.Layout != null))
        {
            allowanceOutlines.Add((piece, CutOutline.Of(piece.Layout!)));
        }
        float a = options.Allowance;
        var bounds = allowanceOutlines.Select(o => Bounds(o.Runs)).ToList();
        // An allowance prints only on the document's own layout, whose sheets tile the paper from its corner.
        var paperMax = Layout.Sheets.Aggregate(Vector2.Zero, (max, sheet) => Vector2.Max(max, sheet.Max));
        for (int i = 0; i < allowanceOutlines.Count; i++)
        {
            var (min, max) = bounds[i];
            float beyond = MathF.Max(MathF.Max(a - min.X, a - min.Y), MathF.Max(max.X + a - paperMax.X, max.Y + a - paperMax.Y));
            if (beyond > 0.05f)
            {
                Warn(F($"piece {NumberOf(i)}'s cut line runs up to {beyond:0.#} mm off the sheets with an allowance of {a:0.##} mm; it is cut off at their edge"));
            }
        }
        for (int i = 0; i < allowanceOutlines.Count; i++)
        {
            for (int j = i + 1; j < allowanceOutlines.Count; j++)
            {
                if (bounds[i].Min.X - 2 * a < bounds[j].Max.X && bounds[j].Min.X - 2 * a < bounds[i].Max.X &&
                    bounds[i].Min.Y - 2 * a < bounds[j].Max.Y && bounds[j].Min.Y - 2 * a < bounds[i].Max.Y &&
                    Apart(allowanceOutlines[i].Runs, allowanceOutlines[j].Runs, 2 * a) is { } apart)
                {
                    Warn(F($"the cut lines of pieces {NumberOf(i)} and {NumberOf(j)} run into each other: the pieces lie {apart:0.#} mm apart, less than twice the allowance of {a:0.##} mm"));
                }
            }
        }
    }

    private int NumberOf(int outline) => allowanceOutlines[outline].Piece.Layout!.Number;

    private void Warn(string message)
    {
        warnings.Add(message);
        Log.Write("warning: " + message);
    }

    /// <summary>With a seam allowance, the pieces' outlines become glue lines and the cut lines that reach into the sheet go around them.</summary>
    private void AddAllowances(SheetPage page, Vector2 sheetMin, Vector2 sheetMax, Vector2 offset)
    {
        if (!(options.Allowance > 0))
        {
            return;
        }
        // The outlines are drawn from the runs now, dashed; the cut line is the allowance's.
        page.Cut.Clear();
        var reach = new Vector2(options.Allowance);
        foreach (var (piece, runs) in allowanceOutlines)
        {
            if (piece.Touches(sheetMin - reach, sheetMax + reach) && Reaches(runs, sheetMin, sheetMax, options.Allowance))
            {
                var moved = runs.Select(r => new OutlineRun(r.Points.Select(p => p + offset).ToArray(), r.Closed)).ToList();
                page.Allowances.Add(new AllowanceOutline(moved, options.Allowance, piece.Layout!.Number));
                page.HasPieces = true;
            }
        }
    }

    /// <summary>Whether some part of the outline comes within <paramref name="reach"/> of the sheet, so its cut line shows on it.</summary>
    private static bool Reaches(OutlineRun[] runs, Vector2 min, Vector2 max, float reach) =>
        Sides(runs).Any(s => PageGeometry.DistanceToBox(s, min, max) <= reach);

    /// <summary>How close the two outlines come where that is under <paramref name="within"/>; null where they stay farther apart.</summary>
    private static float? Apart(OutlineRun[] first, OutlineRun[] second, float within)
    {
        var others = Sides(second).ToList();
        float nearest = float.PositiveInfinity;
        foreach (var s in Sides(first))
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

    /// <summary>The sides of the runs, each run's last point joined back to its first where it is closed.</summary>
    private static IEnumerable<Segment> Sides(OutlineRun[] runs)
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

    private static (Vector2 Min, Vector2 Max) Bounds(OutlineRun[] runs)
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
}
