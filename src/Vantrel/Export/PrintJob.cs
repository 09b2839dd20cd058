using System.Globalization;
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Registry;
using Vantrel.Workspace;

namespace Vantrel.Export;

/// <summary>
/// A built workspace laid out for printing: the sheet grid the pattern view shows (the printable areas of
/// the pages tiled edge to edge), the pieces on it and their edge numbers. Each sheet becomes one page of
/// exactly the workspace's page size, its printable area inside the margins. The type is public so that an
/// <see cref="IPrintBackend"/> can be handed one; making jobs and composing their sheets stay internal.
/// </summary>
public sealed partial class PrintJob
{
    public const float CheckLineLength = 50f;

    /// <summary>More sheets than this are refused: nobody prints them, and each costs a page in memory.</summary>
    public const int MaxSheets = 1000;

    /// <summary>Larger pages than this (200 inches) are outside what PDF readers accept.</summary>
    public const float MaxPageSide = 5080f;

    public const float NumberSize = 2.5f;
    public const float LabelSize = 3f;

    /// <summary>Gap between an edge and the box of its number.</summary>
    private const float NumberGap = 0.8f;

    /// <summary>How far a number's white box reaches beyond its figures.</summary>
    private const float NumberPadding = 0.35f;

    /// <summary>How far textured triangles reach past their edges, to close hairline seams between them.</summary>
    private const float FillOverlap = 0.05f;

    private readonly List<PrintedPiece> pieces;
    private readonly List<(Vector2 Centre, PageText Text)> numbers = new();
    private readonly ExportOptions options;

    private PrintJob(CostumeWorkspace workspace, PaperGrid grid, ExportOptions options, IPrintFont font)
    {
        Workspace = workspace;
        Grid = grid;
        this.options = options;
        Font = font;
        pieces = PrintedPiece.Collect(workspace);
        if (options.EdgeNumbers)
        {
            PlaceNumbers(EdgeNumbering.Compute(workspace));
        }
    }

    public CostumeWorkspace Workspace { get; }

    public PaperGrid Grid { get; }

    public IPrintFont Font { get; }

    public string Name => Workspace.Name ?? "";

    public int SheetCount => Grid.SheetColumns * Grid.SheetRows;

    public float PageWidth => Workspace.PrintSettings.Width;

    public float PageHeight => Workspace.PrintSettings.Height;

    /// <summary>Lays the workspace out; a workspace that gives no pages, or pages no reader takes, is an <see cref="ExportException"/>.</summary>
    internal static PrintJob Prepare(CostumeWorkspace workspace, ExportOptions options, IPrintFont font)
    {
        var settings = workspace.PrintSettings;
        if (!(settings.Width > 0 && settings.Height > 0 && settings.Width <= MaxPageSide && settings.Height <= MaxPageSide))
        {
            throw new ExportException(F($"workspace \"{workspace.Name}\" has pages of {settings.Width} × {settings.Height} mm; a page side must be above 0 and at most {MaxPageSide} mm"));
        }
        options.Registration?.Check(settings.Width, settings.Height);
        settings = SettingsFor(settings, options);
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
        return new PrintJob(workspace, grid, options, font);
    }

    /// <summary>The sheet with this index (0 first, row by row), ready to draw.</summary>
    internal SheetPage Compose(int index)
    {
        int row = index / Grid.SheetColumns, column = index % Grid.SheetColumns;
        float w = Grid.PrintableWidth, h = Grid.PrintableHeight;
        var settings = Settings;
        var margin = new Vector2(settings.HorizontalMargin, settings.VerticalMargin);
        // Layout point (column × w, row × h) lands on the top-left corner of the printable area.
        var sheetMin = new Vector2(column * w, row * h);
        var sheetMax = sheetMin + new Vector2(w, h);
        var offset = margin - sheetMin;
        Vector2 Page(Vector2 layout) => layout + offset;

        var page = new SheetPage
        {
            Number = index + 1,
            Count = SheetCount,
            Row = row + 1,
            Column = column + 1,
            Width = PageWidth,
            Height = PageHeight,
            PrintableMin = margin,
            PrintableMax = margin + new Vector2(w, h),
            CheckLine = CheckLine(out var ticks),
            CheckTicks = ticks,
            RegistrationMarks = RegistrationShapes,
        };

        foreach (var piece in pieces)
        {
            if (!piece.Touches(sheetMin, sheetMax))
            {
                continue;
            }
            AddTriangles(piece.TabCorners, sheetMin, sheetMax, p => page.TabCorners.Add(Page(p)));
            if (FillOf(piece) is { } fill)
            {
                AddFill(piece, fill, sheetMin, sheetMax, Page);
                if (fill.Triangles.Count > 0)
                {
                    page.Fills.Add(fill);
                }
            }
            AddSegments(piece.Valley, page.Valley, sheetMin, sheetMax, offset);
            AddSegments(piece.Mountain, page.Mountain, sheetMin, sheetMax, offset);
            AddSegments(piece.Cut, page.Cut, sheetMin, sheetMax, offset);
        }

        // A number belongs to the one sheet its centre lies on, so each side's number is printed once.
        foreach (var (centre, text) in numbers)
        {
            if (centre.X >= sheetMin.X && centre.X < sheetMax.X && centre.Y >= sheetMin.Y && centre.Y < sheetMax.Y)
            {
                page.EdgeNumbers.Add(text with { Baseline = Page(text.Baseline), Backing = (Page(text.Backing.Min), Page(text.Backing.Max)) });
            }
        }

        string label = $"sheet {page.Number} of {page.Count}, row {page.Row}, column {page.Column} · {Name}";
        float labelBaseline = MathF.Max(settings.VerticalMargin - 1.5f, Font.CapHeight(LabelSize) + 0.5f);
        page.Labels.Add(new PageText(label, new Vector2(margin.X, labelBaseline), LabelSize));
        var caption = new Vector2(page.CheckLine.B.X + 2f, page.CheckLine.A.Y + Font.CapHeight(LabelSize) / 2f);
        page.Labels.Add(new PageText(F($"{CheckLineLength} mm"), caption, LabelSize));
        return page;
    }

    /// <summary>The check line in the bottom margin, from the left margin, with a tick at each end.</summary>
    private Segment CheckLine(out Segment[] ticks)
    {
        var settings = Settings;
        float y = PageHeight - MathF.Max(settings.VerticalMargin / 2f, 2f);
        float x = settings.HorizontalMargin + CheckLineLength <= PageWidth ? settings.HorizontalMargin : MathF.Max(0f, (PageWidth - CheckLineLength) / 2f);
        (x, y) = ClearOfMarks(x, y);
        var a = new Vector2(x, y);
        var b = new Vector2(x + CheckLineLength, y);
        var up = new Vector2(0, 1f);
        ticks = [new Segment(a - up, a + up), new Segment(b - up, b + up)];
        return new Segment(a, b);
    }

    /// <summary>The piece's look when it is printed in colour; null when it prints as bare paper.</summary>
    private PieceFill? FillOf(PrintedPiece piece)
    {
        if (!options.Textured || piece.Look == null)
        {
            return null;
        }
        var color = piece.Look.color;
        var texture = piece.Look.mainTexture is { width: > 0, height: > 0 } t ? t : null;
        if (texture == null && color.r >= 1f && color.g >= 1f && color.b >= 1f)
        {
            return null;
        }
        return new PieceFill { Color = color, Texture = texture };
    }

    private static void AddFill(PrintedPiece piece, PieceFill fill, Vector2 min, Vector2 max, Func<Vector2, Vector2> page)
    {
        var c = piece.Corners;
        var uv = piece.TexCoords;
        var texels = fill.Texture == null ? Vector2.Zero : new Vector2(fill.Texture.width, fill.Texture.height);
        for (int i = 0; i + 2 < c.Length; i += 3)
        {
            if (!TriangleTouches(c[i], c[i + 1], c[i + 2], min, max))
            {
                continue;
            }
            Vector2 a = page(c[i]), b = page(c[i + 1]), d = page(c[i + 2]);
            if (fill.Texture == null)
            {
                fill.Triangles.Add(new FillTriangle(a, b, d, null));
                continue;
            }
            // The map is taken from the triangle as it is, then the triangle grows over its neighbours' seams.
            var map = PageGeometry.MapTriangle(uv[i] * texels, uv[i + 1] * texels, uv[i + 2] * texels, a, b, d);
            var (ga, gb, gd) = PageGeometry.Grow(a, b, d, FillOverlap);
            fill.Triangles.Add(new FillTriangle(ga, gb, gd, map));
        }
    }

    private static void AddTriangles(Vector2[] corners, Vector2 min, Vector2 max, Action<Vector2> add)
    {
        for (int i = 0; i + 2 < corners.Length; i += 3)
        {
            if (TriangleTouches(corners[i], corners[i + 1], corners[i + 2], min, max))
            {
                add(corners[i]);
                add(corners[i + 1]);
                add(corners[i + 2]);
            }
        }
    }

    private static bool TriangleTouches(Vector2 a, Vector2 b, Vector2 c, Vector2 min, Vector2 max)
    {
        var lo = Vector2.Min(a, Vector2.Min(b, c));
        var hi = Vector2.Max(a, Vector2.Max(b, c));
        return lo.X < max.X && hi.X > min.X && lo.Y < max.Y && hi.Y > min.Y;
    }

    private static void AddSegments(Segment[] segments, List<Segment> target, Vector2 min, Vector2 max, Vector2 offset)
    {
        foreach (var s in segments)
        {
            if (PageGeometry.Clip(s, min, max) is { } inside)
            {
                target.Add(new Segment(inside.A + offset, inside.B + offset));
            }
        }
    }

    /// <summary>
    /// Puts each number beside its edge, inside the piece, its box just clear of the edge, in layout
    /// coordinates; the text stands upright on the page whatever the piece's rotation.
    /// </summary>
    private void PlaceNumbers(EdgeNumbering numbering)
    {
        float height = Font.CapHeight(NumberSize);
        foreach (var edge in numbering.Marks)
        {
            var piece = pieces[edge.PieceIndex];
            var a = piece.ToLayout(edge.Start);
            var b = piece.ToLayout(edge.End);
            string text = edge.Number.ToString(CultureInfo.InvariantCulture);
            float width = Font.Measure(text, NumberSize);
            var half = new Vector2(width, height) / 2f + new Vector2(NumberPadding);
            var centre = NumberedEdge.LabelCentre(a, b, piece.ToLayout(edge.Opposite), 2f * half, NumberGap);
            if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y))
            {
                continue;
            }
            var number = new PageText(text, centre + new Vector2(-width / 2f, height / 2f), NumberSize) { Backing = (centre - half, centre + half) };
            numbers.Add((centre, number));
        }
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
