using System.Globalization;
using System.Numerics;

namespace Vantrel.Printing;

/// <summary>
/// Material the pieces are cut from: mats or sheets of one size (as many as needed, or only <see cref="Count"/> at
/// hand), or a roll of one width whose length grows as needed, printed as pages of at most <see cref="RollPage"/>.
/// A stock with a <see cref="Gauge"/> takes only the pieces of that foam gauge, or those that name none.
/// </summary>
internal sealed record CutStock(float Width, float Height, int? Count, float? Gauge, bool Roll)
{
    /// <summary>The longest page a roll is printed on, in millimetres.</summary>
    public const float RollPage = 5000f;

    /// <summary>The page margins of a cut plan when none are asked for.</summary>
    public const float DefaultMargin = 5f;

    /// <summary>The default room between two cut lines, in millimetres.</summary>
    public const float DefaultGap = 3f;

    public Vector2 Size => new(Width, Height);

    /// <summary>Whether the stock takes a piece of foam gauge <paramref name="gauge"/> (null: none named).</summary>
    public bool Takes(float? gauge) => Gauge == null || gauge == null || MathF.Abs(Gauge.Value - gauge.Value) < 0.01f;

    /// <summary>What the stock is, as the plan names it: "600 × 600 mm mats", "1200 mm roll", with "of 6 mm" for a gauge.</summary>
    public string Text => Named(plural: true);

    /// <summary>So many mats of this stock: "1 more 1000 × 2000 mm mat", "2 more 600 × 600 mm mats of 6 mm".</summary>
    public string More(int count) => F($"{count} more ") + Named(plural: count != 1);

    private string Named(bool plural)
    {
        string what = Roll ? F($"{Width:0.##} mm roll") : F($"{Width:0.##} × {Height:0.##} mm {(plural ? "mats" : "mat")}");
        return Gauge is { } g ? what + F($" of {g:0.##} mm") : what;
    }

    /// <summary>
    /// Reads a stock of mats or sheets, WxH, WxHxN when only N are at hand, either with @GAUGE for one foam gauge
    /// ("600x600x3@6"); anything else gives null and says why in <paramref name="problem"/>.
    /// </summary>
    public static CutStock? ParseSheets(string text, out string problem)
    {
        var (body, gauge, ok) = SplitGauge(text, out problem);
        if (!ok)
        {
            return null;
        }
        var parts = body.Split('x', 'X', '×');
        if (parts.Length is 2 or 3 && Length(parts[0]) is { } width && Length(parts[1]) is { } height)
        {
            int? count = null;
            if (parts.Length == 3)
            {
                if (!int.TryParse(parts[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > PrintJob.MaxSheets)
                {
                    problem = $"\"{text}\": the count after the size must be a whole number from 1 to {PrintJob.MaxSheets}";
                    return null;
                }
                count = n;
            }
            return new CutStock(width, height, count, gauge, Roll: false);
        }
        problem = F($"\"{text}\" is not a stock: a size in millimetres such as 600x600, 600x600x3 for three at hand, each side above 0 and at most {PrintJob.MaxPageSide} mm, and @6 for one gauge");
        return null;
    }

    /// <summary>Reads a roll's width in millimetres, with @GAUGE for one foam gauge ("1000@4").</summary>
    public static CutStock? ParseRoll(string text, out string problem)
    {
        var (body, gauge, ok) = SplitGauge(text, out problem);
        if (!ok)
        {
            return null;
        }
        if (Length(body) is { } width)
        {
            return new CutStock(width, RollPage, null, gauge, Roll: true);
        }
        problem = F($"\"{text}\" is not a roll's width in millimetres above 0 and at most {PrintJob.MaxPageSide}, such as 1000 or 1000@4");
        return null;
    }

    private static (string Body, float? Gauge, bool Ok) SplitGauge(string text, out string problem)
    {
        problem = "";
        int at = text.IndexOf('@');
        if (at < 0)
        {
            return (text.Trim(), null, true);
        }
        var gaugeText = text[(at + 1)..].Trim();
        if (!float.TryParse(gaugeText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float gauge) || !(gauge > 0 && gauge <= PrintJob.MaxAllowance))
        {
            problem = F($"\"{text}\": the gauge after @ must be a thickness in millimetres above 0 and at most {PrintJob.MaxAllowance}");
            return ("", null, false);
        }
        return (text[..at].Trim(), gauge, true);
    }

    private static float? Length(string text) =>
        float.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float mm) && mm > 0 && mm <= PrintJob.MaxPageSide ? mm : null;

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
