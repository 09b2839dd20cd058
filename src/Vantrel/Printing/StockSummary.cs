using System.Globalization;

namespace Vantrel.Printing;

/// <summary>What a cut plan comes to in one line per stock: how many mats or how much roll, how much of it is used, what to buy.</summary>
internal static class StockSummary
{
    /// <summary>
    /// "dome on 600 × 600 mm mats: 2 mats, 68 % used, 32 % waste", a line per stock used, with "buy 1" where those at
    /// hand are too few; of several stocks, a last line tells what to buy of which: "dome: buy 1 more 1000 × 2000 mm mat".
    /// </summary>
    public static string Text(string name, IReadOnlyList<StockUse> uses)
    {
        var lines = uses.Select(u => Line(name, u)).ToList();
        var missing = uses.Where(u => u.ToBuy > 0).ToList();
        if (uses.Count > 1 && missing.Count > 0)
        {
            lines.Add($"{name}: buy {string.Join(" and ", missing.Select(u => u.Stock.More(u.ToBuy)))}");
        }
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>What the stocks come to without naming them, as the export panel's line says it: "2 mats, 68 % used, 32 % waste".</summary>
    public static string Amounts(IReadOnlyList<StockUse> uses) => string.Join("; ", uses.Select(Amount));

    private static string Line(string name, StockUse use) => F($"{name} on {use.Stock.Text}: {Amount(use)}");

    private static string Amount(StockUse use)
    {
        double used = Math.Round(use.UsedPercent);
        string amount = use.Stock.Roll
            ? F($"{use.RollLength / 1000:0.00} m on {use.Sheets} {(use.Sheets == 1 ? "page" : "pages")}")
            : F($"{use.Sheets} {(use.Sheets == 1 ? "mat" : "mats")}");
        string buy = use.ToBuy > 0 ? F($", buy {use.ToBuy}") : "";
        return F($"{amount}, {used:0} % used, {100 - used:0} % waste{buy}");
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
