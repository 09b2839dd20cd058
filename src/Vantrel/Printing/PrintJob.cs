using System.Globalization;
using System.Numerics;
using Vantrel.Assembling;
using Vantrel.Foam;
using Vantrel.Geometry;
using Vantrel.Registry;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// A built workspace laid out for printing: the sheet grid the pattern view shows (the printable areas of
/// the pages tiled edge to edge), the pieces on it and their numbers. Each printed sheet becomes one page of
/// the workspace's paper (a standard paper at its exact size), its printable area in the middle of it. An
/// <see cref="IPrintBackend"/> is handed one and asks it for its pages; each part of a page comes from the part
/// of the job that placed it.
/// </summary>
internal sealed class PrintJob
{
    /// <summary>More sheets than this are refused: nobody prints them, and each costs a page in memory.</summary>
    public const int MaxSheets = 1000;

    /// <summary>Larger pages than this (200 inches) are outside what PDF readers accept.</summary>
    public const float MaxPageSide = 5080f;

    /// <summary>A larger seam allowance than this (10 cm) is no allowance but a mistyped figure.</summary>
    public const float MaxAllowance = 100f;

    /// <summary>No beam burns away more than this (5 mm); a larger kerf is a mistyped figure.</summary>
    public const float MaxKerf = 5f;

    private readonly PrintPlan plan;
    private readonly ExportOptions options;
    private readonly PrintNumbers numbers;
    private readonly FoamTurns? turns;
    private readonly FoldAngleMarks foldAngles = FoldAngleMarks.None;
    private readonly ThicknessLines thicknessLines = ThicknessLines.None;
    private readonly ThicknessCuts thicknessCuts = ThicknessCuts.None;
    private readonly GroupMarks groupMarks = GroupMarks.None;
    private readonly AllowancePlan allowance = AllowancePlan.None;
    private readonly SheetMargins margins;
    private readonly FoamLegend? foamLegend;
    private readonly CuttingLines cutting;
    private readonly List<string> overlapping = new();
    private PrintSettings? settings;
    private IReadOnlyList<Vector2[]>? registrationShapes;

    /// <summary>The margins and registration marks of the pages of another size than the print's paper (mats of a second size), by size.</summary>
    private readonly Dictionary<PaperSize, (SheetMargins Margins, IReadOnlyList<Vector2[]> Marks)> otherPapers = new();

    private PrintJob(CostumeWorkspace workspace, PrintPlan plan, ExportOptions options, IPrintFont font, PieceGroups? groups)
    {
        Workspace = workspace;
        this.plan = plan;
        this.options = options;
        Font = font;
        var pieces = plan.Layout.Pieces;
        // In foam the longer numbers and the marks are placed clear of each other.
        var space = options.Foam ? new MarkSpace(pieces) : null;
        numbers = PrintNumbers.None(pieces, font);
        EdgeNumbering? numbering = null;
        if (options.Numbers)
        {
            numbering = EdgeNumbering.Compute(workspace);
            turns = options.Foam ? FoamTurns.Measure(workspace, numbering, pieces, options.Thickness) : null;
            numbers = PrintNumbers.Place(pieces, font, numbering, options.Steps ? AssemblyOrder.Of(workspace, numbering) : null, turns, space);
        }
        if (options.Foam && !options.Numbers)
        {
            // A print with no numbers still cuts where the foam's other face reaches beyond the outline.
            thicknessCuts = ThicknessCuts.For(workspace, pieces, options.Thickness);
        }
        if (space != null)
        {
            if (turns != null)
            {
                foldAngles = FoldAngleMarks.Place(turns.Angles, pieces, font, space, turns.Notes);
                if (turns.Notes is { } notes && numbering != null)
                {
                    thicknessLines = ThicknessLines.Place(notes, turns.Angles, numbering, pieces, options.Thickness?.BevelGuides ?? false);
                    thicknessCuts = ThicknessCuts.Place(notes, turns.Angles, numbering, pieces);
                }
            }
            groupMarks = GroupMarks.Place(groups ?? PieceGroups.Of(workspace), pieces, numbers.PieceNumbers, options, font, space);
            if (options.Allowance > 0)
            {
                allowance = AllowancePlan.Prepare(plan.Layout, options.Allowance, thicknessCuts);
            }
            foamLegend = new FoamLegend(font, options.Allowance, turns?.Notes?.LegendWordings(), turns?.Notes?.OneGauge ?? true);
        }
        margins = new SheetMargins(font, plan.Paper, plan.Margin, plan.BottomMargin, options.Registration);
        // Said when the document loaded and again with the print, which the window shows after writing it.
        overlapping.AddRange(pieces.Where(p => p.Layout is { } layout && FlatOverlaps.Any(layout.PaperCorners)).Select(p => FlatOverlaps.Warning(p.Layout!.Number)));
        if (options.Foam && options.Thickness?.CrossingWarning(workspace) is { } crossing)
        {
            overlapping.Add(crossing);
            Vantrel.Engine.Log.Write("warning: " + crossing);
        }
        foreach (var off in thicknessCuts.OffTheSheets(plan.Layout))
        {
            overlapping.Add(off);
            Vantrel.Engine.Log.Write("warning: " + off);
        }
        cutting = new CuttingLines(plan.Layout, allowance, thicknessCuts);
    }

    public CostumeWorkspace Workspace { get; }

    /// <summary>Tells whoever asked through <see cref="ExportOptions.Progress"/> that <paramref name="done"/> of <paramref name="total"/> pages are drawn.</summary>
    public void ReportDrawn(int done, int total) => options.Progress?.Report(new PrintProgress(done, total));

    /// <summary>The sheets and where the pieces lie on them.</summary>
    internal PrintLayout Layout => plan.Layout;

    public IPrintFont Font { get; }

    public string Name => Workspace.Name ?? "";

    /// <summary>The sheets of the print, printed or not.</summary>
    public int SheetCount => Layout.Sheets.Count;

    /// <summary>The pieces printed over blocks of sheets, being larger than a sheet.</summary>
    public int TiledPieces => Layout.TiledPieces;

    /// <summary>The printed size, in percent of the size the document describes.</summary>
    public double ScalePercent => plan.ScalePercent;

    /// <summary>The scale as every sheet of a print laid out afresh prints it: "scale 112 %".</summary>
    public string ScaleText => "scale " + ScalePercent.ToString("0.##", CultureInfo.InvariantCulture) + " %";

    /// <summary>The paper every page is printed on.</summary>
    public PaperSize Paper => plan.Paper;

    public float PageWidth => Paper.Width;

    public float PageHeight => Paper.Height;

    /// <summary>From the page's top-left corner to its printable area's.</summary>
    public Vector2 Margin => plan.Margin;

    /// <summary>From the printable area's bottom to the page's.</summary>
    public float BottomMargin => plan.BottomMargin;

    /// <summary>What the print cannot do as asked: pieces whose flat triangles overlap (logged as the document loaded), cut lines off the paper or crossing each other (each written to the log).</summary>
    internal IReadOnlyList<string> Warnings => [.. overlapping, .. allowance.Warnings];

    /// <summary>
    /// The page settings the sheets are laid out with: the workspace's, with the margins widened where registration
    /// marks need the room, so that the sheet grid shrinks with the printable area.
    /// </summary>
    public PrintSettings Settings => settings ??= PrintPlan.SettingsFor(Workspace.PrintSettings, options);

    /// <summary>How the SVG and DXF files draw the folds.</summary>
    public FoldStyle Folds => options.Folds;

    /// <summary>The beam's width the SVG and DXF files' closed cut lines make room for, in millimetres; 0 for none.</summary>
    public float Kerf => options.Kerf;

    /// <summary>The layers an SVG or DXF file of this job holds.</summary>
    public PrintLayers Layers => options.Registration == null ? options.Layers & ~PrintLayers.Registration : options.Layers;

    /// <summary>The registration marks on every sheet, as filled shapes in millimetres on the page; none unless asked for.</summary>
    internal IReadOnlyList<Vector2[]> RegistrationShapes => registrationShapes ??= options.Registration?.Shapes(PageWidth, PageHeight) ?? [];

    /// <summary>
    /// Lays the workspace out on the sheets the options choose; a workspace that gives no pages, or pages no reader
    /// takes, or settings that leave no room to print, is an <see cref="ExportException"/>.
    /// </summary>
    internal static PrintJob Prepare(CostumeWorkspace workspace, ExportOptions options, IPrintFont font)
    {
        // Which pieces are cut alike decides both which of them print and how they are marked: found once.
        var groups = options.OneOfEach ? PieceGroups.Of(workspace) : null;
        var job = new PrintJob(workspace, PrintPlan.For(workspace, options, groups), options, font, groups);
        if (options.Sheets.IsList)
        {
            // A sheet asked for that the print does not have is refused before anything is written.
            options.Sheets.Listed(job.SheetCount);
        }
        return job;
    }

    /// <summary>What a print with these options comes to, without laying out its numbers or drawing anything.</summary>
    internal static PrintPreview Preview(CostumeWorkspace workspace, ExportOptions options) =>
        PreparePreview(workspace, options)(options.Stop);

    /// <summary>
    /// <see cref="Preview"/> in two steps: the workspace is read here, and what this returns works the rest out from
    /// what was taken, on whatever thread calls it.
    /// </summary>
    internal static Func<CancellationToken, PrintPreview> PreparePreview(CostumeWorkspace workspace, ExportOptions options)
    {
        var plan = PrintPlan.Prepare(workspace, options, options.OneOfEach ? PieceGroups.Of(workspace) : null);
        return stop => Summarise(plan(stop), options);
    }

    private static PrintPreview Summarise(PrintPlan plan, ExportOptions options)
    {
        var (layout, paper, _, _, scale) = plan;
        float allowance = options.Allowance > 0 ? options.Allowance : 0f;
        var outlines = allowance > 0f ? AllowancePlan.Outlines(layout, out _) : [];
        int sheets = options.Sheets.IsList ? options.Sheets.Listed(layout.Sheets.Count).Count
            : options.Sheets == SheetSelection.All ? layout.Sheets.Count
            : layout.Sheets.Count(s => layout.Pieces.Any(p => PrintLayout.Inks(p, s.Min, s.Max)) ||
                outlines.Any(o => PrintLayout.CutLineReaches(o.Piece, s.Min, s.Max, o.Runs, allowance)));
        int problems = allowance > 0f ? AllowancePlan.CutLineProblems(layout, outlines, allowance).Count : 0;
        return new PrintPreview(paper, scale, sheets + (options.SheetMap ? 1 : 0), sheets, layout.TiledPieces, layout.IsOwn)
        {
            CutLineProblems = problems,
            Stock = layout.StockUses.Count > 0 ? StockSummary.Amounts(layout.StockUses) : null,
        };
    }

    /// <summary>
    /// The pages to print, ready to draw: the sheets in order (all of them, the ones with anything of a piece on
    /// them, or the ones asked for), after the sheet map when it is asked for. A job whose sheets are all empty has
    /// nothing to print.
    /// </summary>
    internal List<SheetPage> ComposePrinted()
    {
        var selection = options.Sheets;
        List<SheetPage> printed;
        if (selection.IsList)
        {
            printed = selection.Listed(SheetCount).Select(n => Compose(n - 1)).ToList();
        }
        else
        {
            var pages = Enumerable.Range(0, SheetCount).Select(Compose);
            printed = selection == SheetSelection.All ? pages.ToList() : pages.Where(p => p.HasPieces).ToList();
            if (printed.Count == 0)
            {
                throw new ExportException($"no sheet of workspace \"{Name}\" has anything of a piece on it, so there is nothing to print");
            }
        }
        // The margins are written once the pages are known, so that each says which page of the print it is; a
        // sheet's back, printed after it, is a page of its own.
        int perSheet = PrintsBacks ? 2 : 1;
        int pageCount = perSheet * printed.Count + (options.SheetMap ? 1 : 0);
        int first = options.SheetMap ? 2 : 1;
        for (int i = 0; i < printed.Count; i++)
        {
            var page = printed[i];
            var sheet = Layout.Sheets[page.Number - 1];
            MarginsOf(sheet).AddTexts(page, SheetLabels(page, sheet, first + perSheet * i, pageCount), page.Joins);
            foamLegend?.AddTo(page, turns?.On(sheet) ?? []);
        }
        if (options.SheetMap)
        {
            printed.Insert(0, SheetMap.Compose(this, margins, printed.Select(p => p.Number).ToHashSet()));
        }
        return printed;
    }

    /// <summary>The sheets to print as <see cref="ComposePrinted"/> lays them out, each with what the cutters' files add: whole cut lines, folds and tabs, and the check square.</summary>
    /// <remarks>The PDF takes its cut lines from here too, so that it prints what the cutters' files cut; it has the check line and no square.</remarks>
    internal List<SheetPage> ComposeForCutting(bool checkSquare = true)
    {
        var pages = ComposePrinted();
        foreach (var page in pages.Where(p => !p.IsMap))
        {
            cutting.AddTo(page);
            if (checkSquare)
            {
                CheckSquare.AddTo(page, Font);
            }
        }
        if (PrintsBacks)
        {
            // Each sheet's back follows it, for the cuts made from the back of the foam, and counts as a page.
            int count = pages.Count(p => !p.IsMap) * 2 + pages.Count(p => p.IsMap);
            var withBacks = new List<SheetPage>(count);
            foreach (var page in pages)
            {
                withBacks.Add(page);
                if (!page.IsMap)
                {
                    withBacks.Add(BackOf(page, $"page {withBacks.Count + 1} of {count}", checkSquare));
                }
            }
            pages = withBacks;
        }
        return pages;
    }

    /// <summary>Whether each sheet's back is printed after it.</summary>
    private bool PrintsBacks => options.Thickness?.Back == true;

    private SheetPage BackOf(SheetPage front, string pageText, bool checkSquare)
    {
        var back = BackOfSheet.Of(front, pageText);
        if (checkSquare)
        {
            CheckSquare.AddTo(back, Font);
        }
        return back;
    }

    /// <summary>The sheet with this index (0 first, in print order), ready to draw but for its margins' texts.</summary>
    internal SheetPage Compose(int index)
    {
        var sheet = Layout.Sheets[index];
        // The sheet's corner in the print plane lands on the top-left corner of the printable area.
        var offset = Margin - sheet.Min;
        var page = new SheetPage
        {
            Number = index + 1,
            Count = SheetCount,
            Row = sheet.Row,
            Column = sheet.Column,
            Paper = sheet.Paper ?? Paper,
            PrintableMin = Margin,
            PrintableMax = Margin + (sheet.Paper == null ? Layout.Printable : sheet.Max - sheet.Min),
            CheckLine = MarginsOf(sheet).CheckLine(out var ticks),
            CheckTicks = ticks,
            RegistrationMarks = sheet.Paper is { } paper ? OtherPaper(paper).Marks : RegistrationShapes,
        };
        SheetPieces.AddTo(page, Layout.Pieces, sheet, offset, options.Textured, allowance);
        numbers.AddTo(page, sheet, offset);
        page.Joins.AddRange(TileJoins.AddTo(page, Layout.Joins, index, offset));
        // A mark belongs to the one sheet its centre lies on, as the numbers do; a cut line to every sheet it reaches.
        foldAngles.AddTo(page, sheet, offset);
        thicknessLines.AddTo(page, offset);
        page.BackGrooves.AddRange(thicknessLines.BackGrooves(page, offset));
        groupMarks.AddTo(page, sheet, offset);
        allowance.AddTo(page, sheet.Min, sheet.Max, offset);
        return page;
    }

    /// <summary>The margins of the page the sheet prints on.</summary>
    private SheetMargins MarginsOf(PlannedSheet sheet) => sheet.Paper is { } paper ? OtherPaper(paper).Margins : margins;

    /// <summary>The margins and registration marks of a page of another size than the print's paper, made once for each size.</summary>
    private (SheetMargins Margins, IReadOnlyList<Vector2[]> Marks) OtherPaper(PaperSize paper)
    {
        if (!otherPapers.TryGetValue(paper, out var made))
        {
            made = (new SheetMargins(Font, paper, plan.Margin, plan.BottomMargin, options.Registration), options.Registration?.Shapes(paper.Width, paper.Height) ?? []);
            otherPapers[paper] = made;
        }
        return made;
    }

    /// <summary>
    /// What a sheet says it is, the longest wording first and shorter ones for narrow paper: its page in the print
    /// and its sheet in the document's grid or in a tiled piece's block, told apart ("page 4 of 5 · sheet 5 of the
    /// 3 x 2 grid"); for a print laid out afresh also the scale, so a sheet found alone still says how large it printed.
    /// </summary>
    private List<string> SheetLabels(SheetPage page, PlannedSheet sheet, int pageNumber, int pageCount)
    {
        string pageText = $"page {pageNumber} of {pageCount}";
        string place;
        string shortPlace;
        string? scale;
        if (Layout.IsOwn)
        {
            string grid = $"sheet {page.Number} of the {Layout.Sheets.Max(s => s.Column)} x {Layout.Sheets.Max(s => s.Row)} grid";
            place = $"{grid}, row {page.Row}, column {page.Column}";
            shortPlace = grid;
            // A document scaled to the wearer says so on every sheet; at 100 % the sheet reads as it always has.
            scale = ScalePercent == 100 ? null : ScaleText;
        }
        else
        {
            place = $"sheet {page.Number} of {page.Count}" + (sheet.Tile is { } tile
                ? $", tiled block {tile.Number}: row {sheet.Row}, column {sheet.Column} of {tile.Rows} × {tile.Columns}"
                : "");
            shortPlace = $"sheet {page.Number} of {page.Count}" + (sheet.Tile is { } t ? $", block {t.Number}: row {sheet.Row}, column {sheet.Column}" : "");
            scale = ScaleText;
        }
        string tail = scale == null ? "" : " · " + scale;
        var name = Name.Length == 0 ? "" : " · " + Name;
        return
        [
            pageText + " · " + place + name + tail,
            pageText + " · " + shortPlace + name + tail,
            pageText + " · " + shortPlace + tail,
            shortPlace + tail,
        ];
    }
}
