using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using SkiaSharp;
using Vantrel.Geometry;
using Vantrel.Printing;

namespace Vantrel.Print;

/// <summary>
/// Writes sheets as SVG files in millimetres, one file per sheet, each line style an Inkscape layer ("Tabs",
/// "Print", "Valley", "Mountain", "Cut", "Labels", "Registration") so a cutter takes one at a time. "Cut" holds
/// one path per piece: its closed outline round piece and tabs, then its holes and slits. Each fold is one line
/// whose dashes the stroke draws. The colours are the print's palette (<see cref="PrintPalette"/>). Everything is cut off at the printable area already, so nothing needs clipping.
/// </summary>
internal static partial class SvgPages
{
    private const string SvgNamespace = "http://www.w3.org/2000/svg";
    private const string InkscapeNamespace = "http://www.inkscape.org/namespaces/inkscape";
    private const string SodipodiNamespace = "http://sodipodi.sourceforge.net/DTD/sodipodi-0.dtd";
    private const string XlinkNamespace = "http://www.w3.org/1999/xlink";
    private static readonly string LineColor = PrintPalette.Line.Hex;
    private static readonly string TabColor = PrintPalette.Tab.Hex;
    private static readonly string CutColor = PrintPalette.Cut.Hex;
    private static readonly string MountainColor = PrintPalette.Mountain.Hex;
    private static readonly string ValleyColor = PrintPalette.Valley.Hex;
    private static readonly string MarkColor = PrintPalette.Mark.Hex;

    /// <summary>Writes every printed sheet into the file <paramref name="createFile"/> gives for its name, its number in the grid; returns the names in sheet order.</summary>
    public static List<string> Write(PrintJob job, Func<string, Stream> createFile)
    {
        var pages = job.ComposeForCutting();
        int digits = job.SheetCount.ToString(CultureInfo.InvariantCulture).Length;
        var files = new List<string>(pages.Count);
        using var images = new PrintImages();
        var style = new SheetStyle(job.Name, job.Layers, job.Folds, job.Kerf);
        // A few sheets at a time are drawn side by side into memory, then written in order.
        int batch = Math.Max(1, Environment.ProcessorCount);
        for (int first = 0; first < pages.Count; first += batch)
        {
            var drawn = pages.Skip(first).Take(batch).ToList();
            // The textures are made ready beforehand, so that the sheets drawn together only read them.
            foreach (var fill in drawn.SelectMany(p => p.Fills).Where(f => f.Texture != null))
            {
                images.Get(fill.Texture!, fill.Color);
            }
            var sheets = new MemoryStream[drawn.Count];
            Parallel.For(0, drawn.Count, i =>
            {
                sheets[i] = new MemoryStream();
                Write(drawn[i], style, sheets[i], images);
            });
            for (int i = 0; i < drawn.Count; i++)
            {
                var page = drawn[i];
                var name = "sheet-" + (page.IsMap ? "map" : page.Number.ToString("D" + digits, CultureInfo.InvariantCulture)) + (page.BackOf > 0 ? "-back" : "") + ".svg";
                using (var stream = createFile(name))
                {
                    sheets[i].Position = 0;
                    sheets[i].CopyTo(stream);
                }
                sheets[i] = null!;
                files.Add(name);
                job.ReportDrawn(files.Count, pages.Count);
            }
        }
        return files;
    }

    /// <summary>What a job asks of each of its SVG files: the workspace's name for the title, the layers, how folds are drawn and the kerf.</summary>
    public sealed record SheetStyle(string WorkspaceName, PrintLayers Layers, FoldStyle Folds = FoldStyle.Dashed, float Kerf = 0f);

    public static void Write(SheetPage page, SheetStyle style, Stream output, PrintImages images)
    {
        var (workspaceName, layers) = (style.WorkspaceName, style.Layers);
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) };
        using var xml = XmlWriter.Create(output, settings);
        xml.WriteStartDocument();
        xml.WriteStartElement("svg", SvgNamespace);
        xml.WriteAttributeString("xmlns", "inkscape", null, InkscapeNamespace);
        xml.WriteAttributeString("xmlns", "sodipodi", null, SodipodiNamespace);
        xml.WriteAttributeString("xmlns", "xlink", null, XlinkNamespace);
        xml.WriteAttributeString("version", "1.1");
        xml.WriteAttributeString("width", N(page.Width) + "mm");
        xml.WriteAttributeString("height", N(page.Height) + "mm");
        xml.WriteAttributeString("viewBox", $"0 0 {N(page.Width)} {N(page.Height)}");
        xml.WriteElementString("title", SvgNamespace, page.IsMap ? $"{workspaceName}, sheet map" : $"{workspaceName}, sheet {page.Number} of {page.Count}");
        xml.WriteStartElement("sodipodi", "namedview", SodipodiNamespace);
        xml.WriteAttributeString("inkscape", "document-units", InkscapeNamespace, "mm");
        xml.WriteEndElement();


        if (StartLayer(xml, layers, PrintLayers.Tabs))
        {
            xml.WriteAttributeString("fill", TabColor);
            xml.WriteAttributeString("stroke", "none");
            foreach (var tab in page.Tabs)
            {
                Polygon(xml, tab, null);
            }
            xml.WriteEndElement();
        }
        if (StartLayer(xml, layers, PrintLayers.Print))
        {
            xml.WriteAttributeString("stroke", "none");
            WriteFills(xml, page, images);
            WriteGlueLines(xml, page);
            xml.WriteEndElement();
        }
        WriteFolds(xml, layers, PrintLayers.Valley, page.Folds.Where(f => !f.Mountain), ValleyColor, style.Folds);
        WriteFolds(xml, layers, PrintLayers.Mountain, page.Folds.Where(f => f.Mountain), MountainColor, style.Folds);
        if (StartLayer(xml, layers, PrintLayers.Cut))
        {
            Stroke(xml, CutColor, PdfPages.CutWidth);
            // A piece cut round its seam allowance is not among the cuts: its closed cut line follows.
            foreach (var cut in page.Cuts)
            {
                xml.WriteStartElement("path");
                xml.WriteAttributeString("id", "cut-piece-" + cut.Piece.ToString(CultureInfo.InvariantCulture));
                xml.WriteAttributeString("inkscape", "label", InkscapeNamespace, "piece " + cut.Piece.ToString(CultureInfo.InvariantCulture));
                xml.WriteAttributeString("d", PathData(CutPaths.Compensated(cut.Outline, style.Kerf, page.PrintableMin, page.PrintableMax)));
                xml.WriteEndElement();
            }
            WriteAllowanceCuts(xml, page, style.Kerf);
            xml.WriteEndElement();
        }
        // A tiled piece's neighbouring sheets: where the other sheet ends, and the crosses both carry.
        WriteGuideLayer(xml, "guides", page.Guides, PdfPages.GuideWidth, PdfPages.GuideColor);
        WriteGuideLayer(xml, "marks", page.AlignmentMarks, PdfPages.MarkWidth, PdfPages.MarkColor);
        WriteThicknessLayers(xml, page);
        if (StartLayer(xml, layers, PrintLayers.Labels))
        {
            WriteLabels(xml, page);
            xml.WriteEndElement();
        }
        if (page.RegistrationMarks.Count > 0 && StartLayer(xml, layers, PrintLayers.Registration))
        {
            xml.WriteAttributeString("fill", MarkColor);
            xml.WriteAttributeString("stroke", "none");
            foreach (var mark in page.RegistrationMarks)
            {
                Polygon(xml, mark, null);
            }
            xml.WriteEndElement();
        }

        xml.WriteEndElement();
        xml.WriteEndDocument();
    }

    /// <summary>A layer of plain segments, dashed when <paramref name="dashes"/> are given, written only when the sheet has any.</summary>
    private static void WriteGuideLayer(XmlWriter xml, string name, IReadOnlyList<PaperSegment> segments, float width, SKColor color, IEnumerable<float>? dashes = null)
    {
        if (segments.Count == 0)
        {
            return;
        }
        xml.WriteStartElement("g");
        xml.WriteAttributeString("id", name);
        xml.WriteAttributeString("inkscape", "groupmode", InkscapeNamespace, "layer");
        xml.WriteAttributeString("inkscape", "label", InkscapeNamespace, name);
        Stroke(xml, $"#{color.Red:x2}{color.Green:x2}{color.Blue:x2}", width);
        if (dashes != null)
        {
            xml.WriteAttributeString("stroke-dasharray", string.Join(' ', dashes.Select(N)));
        }
        foreach (var s in segments)
        {
            xml.WriteStartElement("line");
            xml.WriteAttributeString("x1", N(s.A.X));
            xml.WriteAttributeString("y1", N(s.A.Y));
            xml.WriteAttributeString("x2", N(s.B.X));
            xml.WriteAttributeString("y2", N(s.B.Y));
            xml.WriteEndElement();
        }
        xml.WriteEndElement();
    }

    /// <summary>Opens the Inkscape layer of <paramref name="layer"/> when it is chosen; the caller ends it.</summary>
    private static bool StartLayer(XmlWriter xml, PrintLayers chosen, PrintLayers layer)
    {
        if (!chosen.HasFlag(layer))
        {
            return false;
        }
        string name = PrintLayerNames.Ordered.First(l => l.Layer == layer).Name;
        xml.WriteStartElement("g");
        xml.WriteAttributeString("id", name.ToLowerInvariant());
        xml.WriteAttributeString("inkscape", "groupmode", InkscapeNamespace, "layer");
        xml.WriteAttributeString("inkscape", "label", InkscapeNamespace, name);
        return true;
    }

    private static void Stroke(XmlWriter xml, string color, float width)
    {
        xml.WriteAttributeString("fill", "none");
        xml.WriteAttributeString("stroke", color);
        xml.WriteAttributeString("stroke-width", N(width));
        xml.WriteAttributeString("stroke-linecap", "butt");
        xml.WriteAttributeString("stroke-linejoin", "miter");
    }

    /// <summary>
    /// Each fold one path. Dashed, one open line whose dashes the layer's stroke draws, a line cut off at a sheet's
    /// side keeping its place in their rhythm; solid, one plain line; perforated, its cuts as lines of their own.
    /// </summary>
    private static void WriteFolds(XmlWriter xml, PrintLayers chosen, PrintLayers layer, IEnumerable<PageFold> folds, string color, FoldStyle style)
    {
        if (!StartLayer(xml, chosen, layer))
        {
            return;
        }
        Stroke(xml, color, PdfPages.FoldWidth);
        if (style == FoldStyle.Dashed)
        {
            xml.WriteAttributeString("stroke-dasharray", string.Join(" ", PageFold.DashPattern(layer == PrintLayers.Mountain).Select(N)));
        }
        foreach (var fold in folds)
        {
            var lines = style == FoldStyle.Perforated ? CutterFolds.Perforations(fold) : [fold.Line];
            if (lines.Count == 0)
            {
                continue;
            }
            xml.WriteStartElement("path");
            xml.WriteAttributeString("d", string.Join(" ", lines.Select(l => $"M {N(l.A.X)} {N(l.A.Y)} L {N(l.B.X)} {N(l.B.Y)}")));
            if (style == FoldStyle.Dashed && fold.DashOffset > 0)
            {
                xml.WriteAttributeString("stroke-dashoffset", N(fold.DashOffset));
            }
            xml.WriteEndElement();
        }
        xml.WriteEndElement();
    }

    /// <summary>Path data of the paths in order: each starts with a move, and a closed one ends with Z.</summary>
    private static string PathData(IEnumerable<PaperPath> paths)
    {
        var d = new StringBuilder();
        foreach (var path in paths)
        {
            for (int i = 0; i < path.Points.Count; i++)
            {
                d.Append(d.Length == 0 ? "" : " ").Append(i == 0 ? "M " : i == 1 ? "L " : "").Append(N(path.Points[i].X)).Append(' ').Append(N(path.Points[i].Y));
            }
            if (path.Closed)
            {
                d.Append(" Z");
            }
        }
        return d.ToString();
    }

    /// <summary>
    /// The edge numbers on their white boxes, the pieces' numbers in their circles, the sheet's label, the fold
    /// legend (its samples in the fold layers' colours) and the check line with its caption.
    /// </summary>
    private static void WriteLabels(XmlWriter xml, SheetPage page)
    {
        xml.WriteAttributeString("font-family", PrintFont.FamilyName);
        xml.WriteAttributeString("fill", LineColor);
        xml.WriteAttributeString("stroke", LineColor);
        xml.WriteAttributeString("stroke-width", N(PdfPages.CheckWidth));
        foreach (var number in page.BoxedTexts)
        {
            var (min, max) = number.Backing;
            xml.WriteStartElement("rect");
            xml.WriteAttributeString("x", N(min.X));
            xml.WriteAttributeString("y", N(min.Y));
            xml.WriteAttributeString("width", N(max.X - min.X));
            xml.WriteAttributeString("height", N(max.Y - min.Y));
            xml.WriteAttributeString("rx", N(PdfPages.NumberCorner));
            xml.WriteAttributeString("fill", "#ffffff");
            xml.WriteAttributeString("stroke", "none");
            xml.WriteEndElement();
        }
        foreach (var mark in page.PieceNumbers)
        {
            xml.WriteStartElement("circle");
            xml.WriteAttributeString("cx", N(mark.Centre.X));
            xml.WriteAttributeString("cy", N(mark.Centre.Y));
            xml.WriteAttributeString("r", N(mark.Radius));
            xml.WriteAttributeString("fill", "#ffffff");
            xml.WriteAttributeString("stroke-width", N(PdfPages.CircleWidth));
            xml.WriteEndElement();
        }
        foreach (var entry in page.Legend)
        {
            foreach (var s in entry.Sample)
            {
                Line(xml, s, entry.Fold == Fold.Mountain ? MountainColor : ValleyColor, PdfPages.FoldWidth);
            }
        }
        foreach (var text in page.Texts)
        {
            xml.WriteStartElement("text");
            xml.WriteAttributeString("x", N(text.Baseline.X));
            xml.WriteAttributeString("y", N(text.Baseline.Y));
            xml.WriteAttributeString("font-size", N(text.Size));
            xml.WriteAttributeString("stroke", "none");
            xml.WriteString(text.Text);
            xml.WriteEndElement();
        }
        foreach (var s in page.CheckTicks.Prepend(page.CheckLine))
        {
            Line(xml, s);
        }
        if (page.CheckSquare.Length > 0)
        {
            var (min, max) = PlaneMath.Bounds(page.CheckSquare.Select(s => s.A));
            xml.WriteStartElement("rect");
            xml.WriteAttributeString("id", "check-square");
            xml.WriteAttributeString("x", N(min.X));
            xml.WriteAttributeString("y", N(min.Y));
            xml.WriteAttributeString("width", N(max.X - min.X));
            xml.WriteAttributeString("height", N(max.Y - min.Y));
            xml.WriteAttributeString("fill", "none");
            xml.WriteEndElement();
        }
        WriteLineLegend(xml, page);
    }

    private static void Line(XmlWriter xml, PaperSegment s, string? color = null, float width = 0f)
    {
        xml.WriteStartElement("line");
        xml.WriteAttributeString("x1", N(s.A.X));
        xml.WriteAttributeString("y1", N(s.A.Y));
        xml.WriteAttributeString("x2", N(s.B.X));
        xml.WriteAttributeString("y2", N(s.B.Y));
        if (color != null)
        {
            xml.WriteAttributeString("stroke", color);
            xml.WriteAttributeString("stroke-width", N(width));
        }
        xml.WriteEndElement();
    }

    private static void Polygon(XmlWriter xml, IReadOnlyList<Vector2> points, string? fill)
    {
        xml.WriteStartElement("polygon");
        xml.WriteAttributeString("points", string.Join(" ", points.Select(p => $"{N(p.X)},{N(p.Y)}")));
        if (fill != null)
        {
            xml.WriteAttributeString("fill", fill);
        }
        xml.WriteEndElement();
    }

    /// <summary>A length in millimetres, to a ten-thousandth: finer than any printer or cutter resolves.</summary>
    private static string N(float value) => (float.IsFinite(value) ? MathF.Round(value, 4) : 0f).ToString("0.####", CultureInfo.InvariantCulture);
}
