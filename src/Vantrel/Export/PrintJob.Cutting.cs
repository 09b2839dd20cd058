using System.Numerics;
using Vantrel.Workspace;

namespace Vantrel.Export;

/// <summary>What the cutters' files add to a sheet: each piece's outline, whole folds and tab shapes, and the registration marks.</summary>
public sealed partial class PrintJob
{
    private PrintSettings? settings;
    private IReadOnlyList<Vector2[]>? registrationShapes;

    /// <summary>
    /// The page settings the sheets are laid out with: the workspace's, with the margins widened where registration
    /// marks need the room, so that the sheet grid shrinks with the printable area.
    /// </summary>
    public PrintSettings Settings => settings ??= SettingsFor(Workspace.PrintSettings, options);

    /// <summary>The layers an SVG or DXF file of this job holds.</summary>
    public PrintLayers Layers => options.Registration == null ? options.Layers & ~PrintLayers.Registration : options.Layers;

    /// <summary>The registration marks on every sheet, as filled shapes in millimetres on the page; none unless asked for.</summary>
    internal IReadOnlyList<Vector2[]> RegistrationShapes => registrationShapes ??= options.Registration?.Shapes(PageWidth, PageHeight) ?? [];

    private static PrintSettings SettingsFor(PrintSettings page, ExportOptions options)
    {
        if (options.Registration is not { } marks)
        {
            return page;
        }
        return new PrintSettings
        {
            Width = page.Width,
            Height = page.Height,
            HorizontalMargin = MathF.Max(page.HorizontalMargin, marks.KeepOut),
            VerticalMargin = MathF.Max(page.VerticalMargin, marks.KeepOut),
        };
    }

    /// <summary>
    /// Where the check line goes when registration marks are printed: between the printable area and the marks'
    /// band, starting clear of the bottom-left L, so a cutter's sensor never takes it for a mark.
    /// </summary>
    private (float X, float Y) ClearOfMarks(float x, float y)
    {
        if (options.Registration is not { } marks)
        {
            return (x, y);
        }
        float band = PageHeight - (Settings.VerticalMargin + marks.Inset + marks.Thickness) / 2f;
        float clear = marks.Inset + marks.ArmLength + RegistrationMarks.Clearance;
        return (clear + CheckLineLength <= PageWidth - Settings.HorizontalMargin ? MathF.Max(x, clear) : x, band);
    }

    /// <summary>The sheet with this index as <see cref="Compose"/> lays it out, with what the cutters' files add.</summary>
    internal SheetPage ComposeForCutting(int index)
    {
        var page = Compose(index);
        var sheetMin = new Vector2((page.Column - 1) * Grid.PrintableWidth, (page.Row - 1) * Grid.PrintableHeight);
        var sheetMax = sheetMin + new Vector2(Grid.PrintableWidth, Grid.PrintableHeight);
        var offset = page.PrintableMin - sheetMin;
        foreach (var piece in pieces)
        {
            if (piece.Layout is not { } layout || !piece.Touches(sheetMin, sheetMax))
            {
                continue;
            }
            bool whole = layout.PaperMin.X >= sheetMin.X && layout.PaperMin.Y >= sheetMin.Y && layout.PaperMax.X <= sheetMax.X && layout.PaperMax.Y <= sheetMax.Y;
            var outline = (whole ? layout.Outline : layout.Outline.Within(sheetMin, sheetMax)).Moved(offset);
            if (outline.Paths.Any())
            {
                page.Cuts.Add(new PieceCut(layout.Number, outline));
            }
            foreach (var fold in layout.FoldLines)
            {
                if (PageGeometry.Clip(new Segment(fold.Line.A, fold.Line.B), sheetMin, sheetMax) is { } inside)
                {
                    // The dashes keep the rhythm they started at the fold's first end.
                    page.Folds.Add(new PageFold(new Segment(inside.A + offset, inside.B + offset), fold.Mountain, Vector2.Distance(fold.Line.A, inside.A)));
                }
            }
            foreach (var tab in layout.PaperTabs)
            {
                var shape = PageGeometry.ClipPolygon(tab.Points, sheetMin, sheetMax);
                if (shape.Length >= 3)
                {
                    page.Tabs.Add(shape.Select(p => p + offset).ToArray());
                }
            }
        }
        return page;
    }
}
