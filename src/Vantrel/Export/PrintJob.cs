using System.Globalization;
using System.Numerics;
using Vantrel.Registry;
using Vantrel.Steps;
using Vantrel.Workspace;

namespace Vantrel.Export;

/// <summary>
/// A built workspace laid out for printing: the sheet grid the pattern view shows (the printable areas of
/// the pages tiled edge to edge), the pieces on it and their numbers. Each printed sheet becomes one page of
/// the workspace's paper (a standard paper at its exact size), its printable area in the middle of it. The type
/// is public so that an <see cref="IPrintBackend"/> can be handed one; making jobs and composing their sheets
/// stay internal.
/// </summary>
public sealed partial class PrintJob
{
    public const float CheckLineLength = 50f;

    /// <summary>More sheets than this are refused: nobody prints them, and each costs a page in memory.</summary>
    public const int MaxSheets = 1000;

    /// <summary>Larger pages than this (200 inches) are outside what PDF readers accept.</summary>
    public const float MaxPageSide = 5080f;

    public const float NumberSize = 2.5f;
    public const float PieceNumberSize = 3.5f;
    public const float LabelSize = 3f;

    /// <summary>How far textured triangles reach past their edges, to close hairline seams between them.</summary>
    private const float FillOverlap = 0.05f;

    private readonly List<PrintedPiece> pieces;
    private readonly ExportOptions options;

    private PrintJob(CostumeWorkspace workspace, PaperGrid grid, ExportOptions options, IPrintFont font)
    {
        Workspace = workspace;
        Grid = grid;
        this.options = options;
        Font = font;
        var settings = workspace.PrintSettings;
        Paper = PaperSize.For(settings.Width, settings.Height);
        // The printable area keeps the workspace's size, which the grid tiles; on a standard paper its margins
        // share out the difference to the exact size, so they move by half a millimetre at most.
        Margin = Paper == new PaperSize(null, settings.Width, settings.Height)
            ? new Vector2(settings.HorizontalMargin, settings.VerticalMargin)
            : new Vector2(Paper.Width - grid.PrintableWidth, Paper.Height - grid.PrintableHeight) / 2f;
        pieces = PrintedPiece.Collect(workspace);
        var groups = LeaveOutCopies();
        if (options.Numbers)
        {
            var numbering = EdgeNumbering.Compute(workspace);
            MeasureSeams(numbering);
            // The piece numbers first: in foam the longer edge numbers are placed clear of them.
            PlacePieceNumbers(options.Steps ? AssemblyOrder.Of(workspace, numbering) : null);
            PlaceEdgeNumbers(numbering);
        }
        PlaceFoamMarks(groups);
    }

    public CostumeWorkspace Workspace { get; }

    public PaperGrid Grid { get; }

    public IPrintFont Font { get; }

    public string Name => Workspace.Name ?? "";

    /// <summary>The sheets of the grid, printed or not.</summary>
    public int SheetCount => Grid.SheetColumns * Grid.SheetRows;

    /// <summary>The paper every page is printed on.</summary>
    public PaperSize Paper { get; }

    public float PageWidth => Paper.Width;

    public float PageHeight => Paper.Height;

    /// <summary>From the page's top-left corner to its printable area's.</summary>
    public Vector2 Margin { get; }

    /// <summary>Lays the workspace out; a workspace that gives no pages, or pages no reader takes, is an <see cref="ExportException"/>.</summary>
    internal static PrintJob Prepare(CostumeWorkspace workspace, ExportOptions options, IPrintFont font)
    {
        var settings = workspace.PrintSettings;
        if (!(settings.Width > 0 && settings.Height > 0 && settings.Width <= MaxPageSide && settings.Height <= MaxPageSide))
        {
            throw new ExportException(F($"workspace \"{workspace.Name}\" has pages of {settings.Width} × {settings.Height} mm; a page side must be above 0 and at most {MaxPageSide} mm"));
        }
        var grid = PaperLayout.ComputePaperGrid(settings, workspace.Dimensions);
        if (!(grid.PrintableWidth > 0 && grid.PrintableHeight > 0))
        {
            throw new ExportException(F($"workspace \"{workspace.Name}\" leaves no printable area: pages of {settings.Width} × {settings.Height} mm with margins of {settings.HorizontalMargin} and {settings.VerticalMargin} mm"));
        }
        long sheets = (long)grid.SheetColumns * grid.SheetRows;
        if (sheets == 0)
        {
            throw new ExportException($"workspace \"{workspace.Name}\" has no pieces on paper, so there is nothing to print");
        }
        if (sheets > MaxSheets)
        {
            throw new ExportException($"workspace \"{workspace.Name}\" needs {sheets} sheets ({grid.SheetColumns} × {grid.SheetRows}); at most {MaxSheets} are printed");
        }
        CheckFoamOptions(workspace, options);
        if (options.Sheets.IsList)
        {
            // A sheet asked for that the grid does not have is refused before anything is written.
            options.Sheets.Listed((int)sheets);
        }
        return new PrintJob(workspace, grid, options, font);
    }

    /// <summary>
    /// The sheets to print, in grid order, ready to draw: all of them, the ones with anything of a piece on
    /// them, or the ones asked for. A job whose sheets are all empty has nothing to print.
    /// </summary>
    internal List<SheetPage> ComposePrinted()
    {
        var selection = options.Sheets;
        if (selection.IsList)
        {
            return selection.Listed(SheetCount).Select(n => Compose(n - 1)).ToList();
        }
        var pages = Enumerable.Range(0, SheetCount).Select(Compose);
        if (selection == SheetSelection.All)
        {
            return pages.ToList();
        }
        var inked = pages.Where(p => p.HasPieces).ToList();
        if (inked.Count == 0)
        {
            throw new ExportException($"no sheet of workspace \"{Name}\" has anything of a piece on it, so there is nothing to print");
        }
        return inked;
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
