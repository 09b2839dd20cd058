using System.Globalization;
using System.Numerics;
using Vantrel.Foam;
using Vantrel.Geometry;
using Vantrel.Registry;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// Where the pieces of a print go and on what paper: the document's own layout on its own settings, else the pieces
/// packed afresh onto the chosen sheets; the margin from the page's top-left corner to its printable area's, and
/// from the printable area's bottom to the page's.
/// </summary>
internal sealed record PrintPlan(PrintLayout Layout, PaperSize Paper, Vector2 Margin, float BottomMargin, double ScalePercent)
{
    /// <summary>
    /// The plan for the workspace under the options; a workspace that gives no pages, or pages no reader takes, or
    /// settings that leave no room to print, is an <see cref="ExportException"/>.
    /// </summary>
    public static PrintPlan For(CostumeWorkspace workspace, ExportOptions options, PieceGroups? groups) =>
        Prepare(workspace, options, groups)(options.Stop);

    /// <summary>
    /// The plan for the workspace under the options in two steps: what is read of the workspace, here, and the
    /// nesting, in what this returns, which reads only what was taken here and so may run on a worker while the
    /// window goes on with the document. Off stock the plan is whole here already.
    /// </summary>
    public static Func<CancellationToken, PrintPlan> Prepare(CostumeWorkspace workspace, ExportOptions options, PieceGroups? groups)
    {
        var settings = workspace.PrintSettings;
        if (!(settings.Width > 0 && settings.Height > 0 && settings.Width <= PrintJob.MaxPageSide && settings.Height <= PrintJob.MaxPageSide))
        {
            throw new ExportException(F($"workspace \"{workspace.Name}\" has pages of {settings.Width} × {settings.Height} mm; a page side must be above 0 and at most {PrintJob.MaxPageSide} mm"));
        }
        if (options.PiecesProblem(workspace) is { } missing)
        {
            throw new ExportException(missing);
        }
        CheckFoamOptions(workspace, options);
        var setup = PrintSetup.Resolve(workspace, options);
        options.Registration?.Check(setup.Paper.Width, setup.Paper.Height);
        if (setup.KeepsOwnLayout)
        {
            var (own, paper, margin) = PlanOwn(workspace, options, groups);
            var kept = new PrintPlan(own, paper, margin, margin.Y, setup.ScalePercent);
            return _ => kept;
        }
        setup = KeepClearOfMarks(setup, options);
        if (options.Nests)
        {
            return PlanNested(workspace, options, groups, setup);
        }
        var toPrint = PiecesToPrint(workspace, options, groups);
        var layout = PrintLayout.Repack(toPrint, setup.Factor, setup.Printable, options.Overlap, options.Allowance + ThicknessReach(workspace, toPrint, options));
        if (layout.Sheets.Count == 0)
        {
            throw new ExportException($"workspace \"{workspace.Name}\" has no pieces on paper, so there is nothing to print");
        }
        if (layout.Sheets.Count > PrintJob.MaxSheets)
        {
            throw new ExportException(F($"workspace \"{workspace.Name}\" needs {layout.Sheets.Count} sheets on {setup.Paper.Text} at {setup.ScalePercent:0.##} %; at most {PrintJob.MaxSheets} are printed"));
        }
        var m = setup.Margins;
        var packed = new PrintPlan(layout, setup.Paper, new Vector2(m.Left, m.Top), m.Bottom, setup.ScalePercent);
        return _ => packed;
    }

    /// <summary>How far a foam print's cut lines reach beyond the pieces' outlines where the foam's other face does; 0 out of foam.</summary>
    private static float ThicknessReach(CostumeWorkspace workspace, List<PrintedPiece> pieces, ExportOptions options) =>
        options.Foam ? ThicknessCuts.MostReach(workspace, pieces, options.Thickness) : 0f;

    /// <summary>
    /// The pieces nested on the stock the options give, all of one size: mats or sheets, or a roll whose pages are
    /// cut off where a print of one page ends; the plan's summary goes to whoever asked for it.
    /// </summary>
    private static Func<CancellationToken, PrintPlan> PlanNested(CostumeWorkspace workspace, ExportOptions options, PieceGroups? groups, PrintSetup setup)
    {
        var stocks = options.Stock!;
        if (stocks.Any(s => s.Roll != stocks[0].Roll || (s.Roll && s.Width != stocks[0].Width)))
        {
            throw new ExportException($"the stock of one print is mats or sheets, of any sizes, or one roll: {string.Join(" and ", stocks.Select(s => s.Text).Distinct())} differ; print them one at a time");
        }
        var m = setup.Margins;
        Vector2 PrintableOf(CutStock stock) => SheetArea.Printable(stock.Width, stock.Height, m.Top, m.Right, m.Bottom, m.Left);
        foreach (var stock in stocks)
        {
            var printable = PrintableOf(stock);
            if (!(printable.X > 0 && printable.Y > 0))
            {
                throw new ExportException($"margins of {m.Text} mm leave no printable area on {stock.Text}");
            }
            options.Registration?.Check(stock.Width, stock.Height);
        }
        if (!(options.Gap >= 0 && options.Gap <= PrintJob.MaxAllowance))
        {
            throw new ExportException(F($"a gap of {options.Gap} mm between cut lines is not one: it must be from 0 to {PrintJob.MaxAllowance} mm"));
        }
        if (options.Turns is not (1 or 2 or 4 or ExportOptions.AnyTurn))
        {
            throw new ExportException($"pieces are nested in 1, 2 or 4 turns or any turn, not {options.Turns}");
        }
        var pieces = PiecesToPrint(workspace, options, groups);
        var gauges = workspace.Patterns.Select(p => p.sourceRecord?.FoamGauge).ToList();
        // The gap lies between the lines the blade or beam follows: the allowance out, and half the kerf beyond.
        float reach = MathF.Max(0f, options.Allowance) + ThicknessReach(workspace, pieces, options) + MathF.Max(0f, options.Kerf) / 2f;
        foreach (var piece in pieces)
        {
            piece.Layout?.Settle();
        }
        string? name = workspace.Name;
        return stop =>
        {
            var layout = PrintLayout.Nest(pieces, gauges, setup.Factor, PrintableOf, stocks, options.Gap, options.Turns, options.Flip, reach, stop);
            if (layout.Sheets.Count == 0)
            {
                throw new ExportException($"workspace \"{name}\" has no pieces on paper, so there is nothing to print");
            }
            if (layout.Sheets.Count > PrintJob.MaxSheets)
            {
                throw new ExportException(F($"workspace \"{name}\" needs {layout.Sheets.Count} sheets of {stocks[0].Text} at {setup.ScalePercent:0.##} %; at most {PrintJob.MaxSheets} are printed"));
            }
            var paper = stocks[0].Roll ? new PaperSize(null, setup.Paper.Width, layout.Printable.Y + m.Top + m.Bottom) : setup.Paper;
            options.PlanReport?.Invoke(StockSummary.Text(name ?? "", layout.StockUses));
            return new PrintPlan(layout, paper, new Vector2(m.Left, m.Top), m.Bottom, setup.ScalePercent);
        };
    }

    /// <summary>
    /// With registration marks, margins of at least the marks' keep-out on the paper the pages are printed on;
    /// where that paper is a little smaller than the workspace's page, the margins grow by the difference, which
    /// centring the printable area on the paper takes away again.
    /// </summary>
    public static PrintSettings SettingsFor(PrintSettings page, ExportOptions options)
    {
        if (options.Registration is not { } marks)
        {
            return page;
        }
        var paper = PaperSize.For(page.Width, page.Height);
        return new PrintSettings
        {
            Width = page.Width,
            Height = page.Height,
            HorizontalMargin = MathF.Max(page.HorizontalMargin, marks.KeepOut + MathF.Max(0f, (page.Width - paper.Width) / 2f)),
            VerticalMargin = MathF.Max(page.VerticalMargin, marks.KeepOut + MathF.Max(0f, (page.Height - paper.Height) / 2f)),
        };
    }

    /// <summary>The document's own layout: the sheet grid the pattern view shows, on the workspace's paper.</summary>
    private static (PrintLayout Layout, PaperSize Paper, Vector2 Margin) PlanOwn(CostumeWorkspace workspace, ExportOptions options, PieceGroups? groups)
    {
        // With registration marks the printable area shrinks to keep clear of them, and the grid is laid out again.
        var settings = SettingsFor(workspace.PrintSettings, options);
        var grid = PaperLayout.ComputePaperGrid(settings, ExtentFor(workspace, options));
        if (!(grid.PrintableWidth > 0 && grid.PrintableHeight > 0))
        {
            throw new ExportException(F($"workspace \"{workspace.Name}\" leaves no printable area: pages of {settings.Width} × {settings.Height} mm with margins of {settings.HorizontalMargin} and {settings.VerticalMargin} mm"));
        }
        long sheets = (long)grid.SheetColumns * grid.SheetRows;
        if (sheets == 0)
        {
            throw new ExportException($"workspace \"{workspace.Name}\" has no pieces on paper, so there is nothing to print");
        }
        if (sheets > PrintJob.MaxSheets)
        {
            throw new ExportException($"workspace \"{workspace.Name}\" needs {sheets} sheets ({grid.SheetColumns} × {grid.SheetRows}); at most {PrintJob.MaxSheets} are printed");
        }
        var paper = PaperSize.For(settings.Width, settings.Height);
        // The printable area keeps the workspace's size, which the grid tiles; on a standard paper its margins
        // share out the difference to the exact size, so they move by half a millimetre at most.
        var margin = paper == new PaperSize(null, settings.Width, settings.Height)
            ? new Vector2(settings.HorizontalMargin, settings.VerticalMargin)
            : new Vector2(paper.Width - grid.PrintableWidth, paper.Height - grid.PrintableHeight) / 2f;
        return (PrintLayout.Own(PiecesToPrint(workspace, options, groups), grid), paper, margin);
    }

    /// <summary>
    /// What the sheet grid covers: the pieces' extent as the pattern view lays it out, and with registration marks,
    /// whose smaller printable area lays the sheets out again, everything drawn for the pieces, tabs and turned
    /// pieces included, so that the new grid's last sheets do not cut off a tab the old one had room for.
    /// </summary>
    private static Vector2 ExtentFor(CostumeWorkspace workspace, ExportOptions options)
    {
        var extent = workspace.Dimensions;
        if (options.Registration == null)
        {
            return extent;
        }
        foreach (var pattern in workspace.Patterns)
        {
            if (pattern.Layout is { } layout && float.IsFinite(layout.PaperMax.X) && float.IsFinite(layout.PaperMax.Y))
            {
                extent = Vector2.Max(extent, layout.PaperMax);
            }
        }
        return extent;
    }

    /// <summary>With registration marks, a print packed afresh keeps margins of at least the marks' keep-out.</summary>
    private static PrintSetup KeepClearOfMarks(PrintSetup setup, ExportOptions options)
    {
        if (options.Registration is not { } marks)
        {
            return setup;
        }
        var m = setup.Margins;
        float k = marks.KeepOut;
        return setup with { Margins = new PageMargins(MathF.Max(m.Top, k), MathF.Max(m.Right, k), MathF.Max(m.Bottom, k), MathF.Max(m.Left, k)) };
    }

    /// <summary>The options only foam takes are refused for a workspace with glue tabs, and an allowance must be a length.</summary>
    private static void CheckFoamOptions(CostumeWorkspace workspace, ExportOptions options)
    {
        if (!(options.Allowance >= 0 && options.Allowance <= PrintJob.MaxAllowance))
        {
            throw new ExportException(F($"a seam allowance of {options.Allowance} mm is not one: it must be from 0 to {PrintJob.MaxAllowance} mm"));
        }
        if ((options.OneOfEach || options.Allowance > 0) && !(options.Foam && workspace.BuiltForFoam))
        {
            string what = options.OneOfEach ? "one piece of each group" : "a seam allowance";
            throw new ExportException($"{what} is printed only for foam: with glue tabs the pieces' outlines are not their cut lines");
        }
    }

    /// <summary>
    /// The pieces to lay out. With one of each, every piece of a pair or repeat but one leaves the paper before the
    /// sheets are planned; what is kept of a pair is its first side's first piece.
    /// </summary>
    private static List<PrintedPiece> PiecesToPrint(CostumeWorkspace workspace, ExportOptions options, PieceGroups? groups)
    {
        var pieces = PrintedPiece.Collect(workspace, options.Pieces);
        if (!options.OneOfEach)
        {
            return pieces;
        }
        groups ??= PieceGroups.Of(workspace);
        var paired = groups.Pairs.SelectMany(p => p.First.Concat(p.Second)).ToHashSet();
        var kept = groups.Pairs.Select(p => p.First[0])
            .Concat(groups.Repeats.Where(r => !r.Pieces.Any(paired.Contains)).Select(r => r.Pieces[0])).ToHashSet();
        var grouped = paired.Concat(groups.Repeats.SelectMany(r => r.Pieces)).ToHashSet();
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Layout is { } layout && grouped.Contains(layout.Number) && !kept.Contains(layout.Number))
            {
                pieces[i] = PrintedPiece.Empty(pieces[i].Look);
            }
        }
        return pieces;
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
