namespace Vantrel.Printing;

/// <summary>
/// What a print comes to, worked out without drawing it: its paper and scale, its pages (the sheet map among them
/// when asked for), the sheets printed, how many pieces are tiled over several sheets, and how many cut lines do not fit.
/// </summary>
internal sealed record PrintPreview(PaperSize Paper, double ScalePercent, int Pages, int Sheets, int TiledPieces, bool KeepsOwnLayout)
{
    /// <summary>With a seam allowance, how many cut lines run off the sheets or into each other; the print warns of each.</summary>
    public int CutLineProblems { get; init; }

    /// <summary>For pieces nested on stock, what it comes to ("2 mats, 68 % used, 32 % waste"); null for paper.</summary>
    public string? Stock { get; init; }

    /// <summary>
    /// As the export panel says it: "A4 · 250 % · 24 sheets, 20 pieces tiled", or on stock, named just above it in the
    /// panel, "250 % · 2 mats, 68 % used, 32 % waste" (a roll's page would be no size the maker chose).
    /// </summary>
    public string Text
    {
        get
        {
            string scale = ScalePercent.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " %";
            string sheets = Stock ?? $"{Sheets} {(Sheets == 1 ? "sheet" : "sheets")}";
            string map = Pages > Sheets ? " + map" : "";
            string tiled = TiledPieces == 0 ? "" : $", {TiledPieces} {(TiledPieces == 1 ? "piece" : "pieces")} tiled";
            string problems = CutLineProblems == 0 ? ""
                : $" · {CutLineProblems} {(CutLineProblems == 1 ? "cut line does" : "cut lines do")} not fit{(KeepsOwnLayout ? ": pack afresh" : "")}";
            string paper = Stock == null ? Paper.Text + " · " : "";
            return $"{paper}{scale} · {sheets}{map}{tiled}{problems}";
        }
    }
}
