using System.Globalization;
using Vantrel.Printing;

namespace Vantrel.Desktop;

internal static partial class ExportCommand
{
    /// <summary>
    /// Reads the stock to nest on (--stock, given as often as needed, or --roll) with its --gap, --turns and --flip, which
    /// mean nothing without it; paper and stock together are refused, a print being one or the other.
    /// </summary>
    private static bool TryStock(ParsedCommand command, Dictionary<string, string> values, bool paper, out IReadOnlyList<CutStock>? stock, out float gap, out int turns, out string problem)
    {
        stock = null;
        gap = CutStock.DefaultGap;
        turns = 4;
        problem = "";
        var stocks = new List<CutStock>();
        foreach (var text in command.Values("--stock"))
        {
            if (CutStock.ParseSheets(text, out var why) is not { } sheets)
            {
                problem = $"--stock: {why}";
                return false;
            }
            stocks.Add(sheets);
        }
        if (values.TryGetValue("--roll", out var rollText))
        {
            if (stocks.Count > 0)
            {
                problem = "give --stock or --roll, not both: one print nests on one kind of stock";
                return false;
            }
            if (CutStock.ParseRoll(rollText, out var why) is not { } roll)
            {
                problem = $"--roll: {why}";
                return false;
            }
            stocks.Add(roll);
        }
        foreach (var name in (string[])["--gap", "--turns", "--flip"])
        {
            if (stocks.Count == 0 && command.Has(name))
            {
                problem = $"{name} sets how pieces are nested; add --stock WxH or --roll W";
                return false;
            }
        }
        if (stocks.Count == 0)
        {
            return true;
        }
        if (paper)
        {
            problem = "give --paper or --stock/--roll, not both: the pieces are packed on paper or nested on stock";
            return false;
        }
        if (values.TryGetValue("--gap", out var gapText)
            && (!float.TryParse(gapText.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out gap) || !(gap >= 0 && gap <= PrintJob.MaxAllowance)))
        {
            problem = $"--gap: \"{gapText}\" is not a length in millimetres from 0 to {PrintJob.MaxAllowance}";
            return false;
        }
        if (values.TryGetValue("--turns", out var turnsText))
        {
            if (turnsText.Trim().Equals("any", StringComparison.OrdinalIgnoreCase))
            {
                turns = ExportOptions.AnyTurn;
            }
            else if (!(int.TryParse(turnsText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out turns) && turns is 1 or 2 or 4))
            {
                problem = $"--turns: \"{turnsText}\" is not 1, 2, 4 or any";
                return false;
            }
        }
        stock = stocks;
        return true;
    }
}
