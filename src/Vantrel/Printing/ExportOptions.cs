using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// How a workspace is printed: the print settings every export takes (PDF, SVG), chosen on the command line or in
/// the window's export panel. Left as they are, the sheets are the workspace's own paper and margins at the scale
/// its pieces are built at, with the document's own layout; any other paper, margins or scale lays the pieces out
/// afresh on the chosen sheets.
/// </summary>
internal sealed class ExportOptions
{
    /// <summary>The default width of the strip a tiled piece's neighbouring sheets share, in millimetres.</summary>
    public const float DefaultOverlap = 10f;

    /// <summary>Where the program keeps its font file, beside its own assembly.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf");

    private IProgress<PrintProgress>? progress;

    /// <summary>Told after each page or sheet file is drawn, for a long print to show how far it has come; null for no one.</summary>
    public IProgress<PrintProgress>? Progress { get => progress; init => progress = value; }

    /// <summary>
    /// The same settings, told of the print's progress through <paramref name="told"/>, and stopped by
    /// <paramref name="stop"/> even before the first page, while the pieces are nested.
    /// </summary>
    public ExportOptions ReportingTo(IProgress<PrintProgress> told, CancellationToken stop = default)
    {
        var copy = (ExportOptions)MemberwiseClone();
        copy.progress = told;
        copy.stop = stop;
        return copy;
    }

    private CancellationToken stop;

    /// <summary>Asks the print to stop, with <see cref="OperationCanceledException"/>; a long nest looks at it between pieces.</summary>
    public CancellationToken Stop { get => stop; init => stop = value; }

    /// <summary>Pieces filled with their own colours and textures; false leaves them plain white.</summary>
    public bool Textured { get; init; } = true;

    /// <summary>
    /// Each piece's number, circled inside it, and matching numbers beside the cut edges that are glued to
    /// another edge. On unless asked otherwise: the pattern view's switches only change what it shows.
    /// </summary>
    public bool Numbers { get; init; } = true;

    /// <summary>Which sheets of the grid are printed; the inked ones unless asked otherwise.</summary>
    public SheetSelection Sheets { get; init; } = SheetSelection.Inked;

    /// <summary>
    /// Printed for foam: the workspace was built without glue tabs (<c>BuiltForFoam</c>), so the sheets carry
    /// each piece's own outline. The seam angles for the print come from <c>Vantrel.Foam</c>.
    /// </summary>
    public bool Foam { get; init; }

    /// <summary>
    /// Each piece's step in the assembly order beside its number ("8 · step 4"), so the printed pieces can be
    /// glued in the order the window's Steps mode shows. Off unless asked for.
    /// </summary>
    public bool Steps { get; init; }

    /// <summary>
    /// One piece of each group of pieces cut alike (a repeat or a mirrored pair) printed, marked with how many
    /// to cut and how many of them flipped ("cut 2, one flipped: 1 and 3"); the others are left off the paper.
    /// Only for foam (<see cref="Foam"/>): with glue tabs the pieces of a group differ.
    /// </summary>
    public bool OneOfEach { get; init; }

    /// <summary>
    /// The seam allowance in millimetres: each piece is cut this far outside its own outline (round corners),
    /// and its outline is printed dashed, as the line to glue or sew along. 0 cuts on the outline. Only for foam.
    /// </summary>
    public float Allowance { get; init; }

    /// <summary>
    /// The pieces packed afresh onto the sheets even on the workspace's own paper, margins and scale: closer together
    /// than the document lays them, with room for a seam allowance, and with one of each without the gaps the pieces
    /// left off would leave. Off unless asked for: the document's own layout is what the pattern view shows.
    /// </summary>
    public bool PackAfresh { get; init; }

    /// <summary>
    /// For foam: the thickness it is cut from, which puts each seam's set-back and each fold's V-groove beside their
    /// turns; null prints without one, unless a piece of the document has a gauge of its own.
    /// </summary>
    public FoamThickness? Thickness { get; init; }

    /// <summary>Print-and-cut registration marks on every sheet; null prints none.</summary>
    public RegistrationMarks? Registration { get; init; }

    /// <summary>How the SVG and DXF files draw the folds; the PDF dashes them as the pattern view does.</summary>
    public FoldStyle Folds { get; init; } = FoldStyle.Dashed;

    /// <summary>
    /// The width a laser's beam burns away, in millimetres: the SVG and DXF files move every closed cut line half of
    /// it away from the paper (outlines out, holes in) so the pieces keep their size; slits stay. The PDF is unchanged.
    /// </summary>
    public float Kerf { get; init; }

    /// <summary>The layers SVG and DXF files hold; the PDF prints every layer.</summary>
    public PrintLayers Layers { get; init; } = PrintLayers.All;

    /// <summary>
    /// The pieces printed, by the numbers the window shows them with; null prints every piece. The others keep their
    /// places and print nothing, so one piece or a band can be tried on before the whole pattern is cut.
    /// </summary>
    public IReadOnlySet<int>? Pieces { get; init; }

    /// <summary>Why <see cref="Pieces"/> cannot be printed from the workspace, or null when every one is there.</summary>
    public string? PiecesProblem(CostumeWorkspace workspace)
    {
        if (Pieces == null)
        {
            return null;
        }
        if (Pieces.Count == 0)
        {
            return "no piece is chosen to print: select one in either view first";
        }
        var numbers = workspace.Patterns.Where(p => p.Layout != null).Select(p => p.Layout!.Number).ToHashSet();
        var missing = Pieces.Where(n => !numbers.Contains(n)).Order().ToList();
        if (missing.Count == 0)
        {
            return null;
        }
        string range = numbers.Count == 0 ? "no pieces" : $"pieces {numbers.Min()} to {numbers.Max()}";
        return $"workspace \"{workspace.Name}\" has no {(missing.Count == 1 ? "piece" : "pieces")} {string.Join(", ", missing)}; it has {range}";
    }

    /// <summary>The paper; null prints on the workspace's own. A standard paper comes portrait unless <see cref="Landscape"/>.</summary>
    public PaperSize? Paper { get; init; }

    /// <summary>The paper turned so its long side runs across; the workspace's own paper keeps its turn unless this is set.</summary>
    public bool Landscape { get; init; }

    /// <summary>The page margins; null takes the workspace's own.</summary>
    public PageMargins? Margins { get; init; }

    /// <summary>
    /// The printed size in percent of the size the document describes; null prints at <see cref="StartingScale"/>.
    /// A scale is never multiplied by the one the pieces are built at: it says how large they come out.
    /// </summary>
    public double? Scale { get; init; }

    /// <summary>How wide the strip is that neighbouring sheets of a tiled piece both carry, in millimetres.</summary>
    public float Overlap { get; init; } = DefaultOverlap;

    /// <summary>A first page with the whole grid of sheets at a small scale, numbered, the ones not printed marked.</summary>
    public bool SheetMap { get; init; }

    /// <summary>The scale a workspace prints at when none is chosen: the one its pieces are built at, in percent.</summary>
    public static double StartingScale(CostumeWorkspace workspace) => DocumentScale.ToPercent(workspace.Scale);

    /// <summary>Why a scale cannot be printed at, or null when it can: a print is made at the scales a document can be built at.</summary>
    public static string? ScaleProblem(double percent) => DocumentScale.RangeProblem(percent, "what can be printed");

    /// <summary>
    /// The stock a cut plan nests the pieces on by their true outlines (mats, sheets or a roll, each perhaps for one
    /// foam gauge), in the order they are used; null or empty prints on paper with the shelf packer.
    /// </summary>
    public IReadOnlyList<CutStock>? Stock { get; init; }

    /// <summary>The least room between two nested cut lines, in millimetres.</summary>
    public float Gap { get; init; } = CutStock.DefaultGap;

    /// <summary>
    /// The turns a nested piece may take: 4 for quarter turns, 2 for half turns, 1 keeps each as it lies, and
    /// <see cref="AnyTurn"/> also the turns that lay it along a straight side or in its smallest box.
    /// </summary>
    public int Turns { get; init; } = 4;

    /// <summary>For <see cref="Turns"/>: any turn a piece nests better at, as well as the quarter turns.</summary>
    public const int AnyTurn = 0;

    /// <summary>Whether a nested piece may be cut face down where it nests better: printed mirrored, its words readable.</summary>
    public bool Flip { get; init; }

    /// <summary>Told the cut plan's summary ("dome on 600 × 600 mm mats: 2 mats, 68 % used, 32 % waste") once it is made; null for no one.</summary>
    public Action<string>? PlanReport { get; init; }

    /// <summary>Whether the pieces are nested on stock rather than packed on paper.</summary>
    public bool Nests => Stock is { Count: > 0 };

    /// <summary>The font file; null takes <see cref="DefaultFontPath"/>, the one the program ships.</summary>
    public string? FontPath { get; init; }
}
