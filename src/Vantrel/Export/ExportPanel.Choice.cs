using Vantrel.Printing;
using Vantrel.Settings;

namespace Vantrel.Export;

internal partial class ExportPanel
{
    /// <summary>The room between nested cut lines chosen, in millimetres.</summary>
    private float ChosenGap => GapPresets[Math.Clamp(gap?.value ?? 0, 0, GapPresets.Length - 1)];

    /// <summary>The turns a nested piece may take, as chosen.</summary>
    private (string Name, int Turns, string Word) ChosenTurns => TurnPresets[Math.Clamp(turns?.value ?? 0, 0, TurnPresets.Length - 1)];

    /// <summary>How the panel's paper, margins, format and stock stand, as the settings remember them for the document.</summary>
    private ExportChoice Choice
    {
        get
        {
            int paperAt = paper?.value ?? 0, marginsAt = margins?.value ?? 0, stockAt = stock?.value ?? 0;
            return new ExportChoice(
                paperAt > 0 && paperAt <= PaperSize.Standard.Count ? PaperSize.Standard[paperAt - 1].Name : null,
                landscape?.isOn ?? false,
                marginsAt > 0 && marginsAt <= MarginPresets.Length ? MarginPresets[marginsAt - 1] : null,
                FormatNames[(int)Format],
                stockAt > 0 && stockAt <= StockPresets.Length
                    ? new NestingChoice(StockPresets[stockAt - 1].Text, ChosenGap, ChosenTurns.Word, flip?.isOn ?? false)
                    : null);
        }
    }

    /// <summary>Chooses the paper, margins, format and stock remembered; one the panel no longer offers leaves the document's own.</summary>
    private void Restore(ExportChoice last)
    {
        int paperAt = last.Paper == null ? 0 : PaperSize.Standard.ToList().FindIndex(p => p.Name == last.Paper) + 1;
        if (last.Paper == null || paperAt > 0)
        {
            paper!.SetValueWithoutNotify(paperAt);
            landscape!.SetIsOnWithoutNotify(last.Landscape);
        }
        int marginsAt = last.Margins is { } mm ? Array.IndexOf(MarginPresets, mm) + 1 : 0;
        if (last.Margins == null || marginsAt > 0)
        {
            margins!.SetValueWithoutNotify(marginsAt);
        }
        if (Array.IndexOf(FormatNames, last.Format) is int formatAt and >= 0)
        {
            format!.SetValueWithoutNotify(formatAt);
        }
        if (last.Nesting is { } nesting && Array.FindIndex(StockPresets, s => s.Text == nesting.Stock) is int stockAt and >= 0)
        {
            stock!.SetValueWithoutNotify(stockAt + 1);
            if (Array.IndexOf(GapPresets, nesting.Gap) is int gapAt and >= 0)
            {
                gap!.SetValueWithoutNotify(gapAt);
            }
            if (Array.FindIndex(TurnPresets, t => t.Word == nesting.Turns) is int turnsAt and >= 0)
            {
                turns!.SetValueWithoutNotify(turnsAt);
            }
            flip!.SetIsOnWithoutNotify(nesting.Flip);
        }
    }
}
