using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using SkiaSharp;
using Vantrel.Export;

namespace Vantrel.Print;

/// <summary>
/// Writes sheets as SVG files in millimetres, one file per sheet, each line style in its own named group
/// ("tabs", "pieces", "valley", "mountain", "cut", "labels") so a cutter or plotter can take one at a time.
/// Every segment is one line element, clipped to the printable area already.
/// </summary>
internal static partial class SvgPages
{
    private const string SvgNamespace = "http://www.w3.org/2000/svg";
    private const string LineColor = "#030303";
    private const string TabColor = "#d9d9d9";

    /// <summary>Writes every printed sheet into <paramref name="directory"/>, named by its number in the grid; returns the files in sheet order.</summary>
    public static List<string> Write(PrintJob job, string directory)
    {
        var pages = job.ComposePrinted();
        Directory.CreateDirectory(directory);
        int digits = job.SheetCount.ToString(CultureInfo.InvariantCulture).Length;
        var files = new List<string>(pages.Count);
        using var images = new PrintImages();
        var encoded = new Dictionary<SKImage, string>();
        foreach (var page in pages)
        {
            var path = Path.Combine(directory, "sheet-" + page.Number.ToString("D" + digits, CultureInfo.InvariantCulture) + ".svg");
            using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write))
            {
                Write(page, job.Name, stream, images, encoded);
            }
            files.Add(path);
        }
        return files;
    }

    public static void Write(SheetPage page, string workspaceName, Stream output, PrintImages images, Dictionary<SKImage, string> encoded)
    {
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) };
        using var xml = XmlWriter.Create(output, settings);
        xml.WriteStartDocument();
        xml.WriteStartElement("svg", SvgNamespace);
        xml.WriteAttributeString("version", "1.1");
        xml.WriteAttributeString("width", N(page.Width) + "mm");
        xml.WriteAttributeString("height", N(page.Height) + "mm");
        xml.WriteAttributeString("viewBox", $"0 0 {N(page.Width)} {N(page.Height)}");
        xml.WriteElementString("title", SvgNamespace, $"{workspaceName}, sheet {page.Number} of {page.Count}");

        var textured = page.Fills.Where(f => f.Texture != null).ToList();
        xml.WriteStartElement("defs");
        xml.WriteStartElement("clipPath");
        xml.WriteAttributeString("id", "printable");
        xml.WriteStartElement("rect");
        xml.WriteAttributeString("x", N(page.PrintableMin.X));
        xml.WriteAttributeString("y", N(page.PrintableMin.Y));
        xml.WriteAttributeString("width", N(page.PrintableMax.X - page.PrintableMin.X));
        xml.WriteAttributeString("height", N(page.PrintableMax.Y - page.PrintableMin.Y));
        xml.WriteEndElement();
        xml.WriteEndElement();
        var imageIds = new Dictionary<SKImage, string>();
        foreach (var fill in textured)
        {
            var image = images.Get(fill.Texture!, fill.Color);
            if (imageIds.ContainsKey(image))
            {
                continue;
            }
            string id = "texture" + imageIds.Count.ToString(CultureInfo.InvariantCulture);
            imageIds[image] = id;
            if (!encoded.TryGetValue(image, out var data))
            {
                using var png = image.Encode(SKEncodedImageFormat.Png, 100);
                data = "data:image/png;base64," + Convert.ToBase64String(png.AsSpan());
                encoded[image] = data;
            }
            xml.WriteStartElement("image");
            xml.WriteAttributeString("id", id);
            xml.WriteAttributeString("width", N(image.Width));
            xml.WriteAttributeString("height", N(image.Height));
            xml.WriteAttributeString("preserveAspectRatio", "none");
            xml.WriteAttributeString("href", data);
            xml.WriteEndElement();
        }
        xml.WriteEndElement();

        xml.WriteStartElement("g");
        xml.WriteAttributeString("id", "tabs");
        xml.WriteAttributeString("clip-path", "url(#printable)");
        xml.WriteAttributeString("fill", TabColor);
        xml.WriteAttributeString("stroke", "none");
        for (int i = 0; i + 2 < page.TabCorners.Count; i += 3)
        {
            Polygon(xml, page.TabCorners[i], page.TabCorners[i + 1], page.TabCorners[i + 2], null);
        }
        xml.WriteEndElement();

        WritePieces(xml, page, images, imageIds);
        WriteLines(xml, "valley", page.Valley, PdfPages.FoldWidth, Hex(PdfPages.ValleyColor));
        WriteLines(xml, "mountain", page.Mountain, PdfPages.FoldWidth, Hex(PdfPages.MountainColor));
        WriteLines(xml, "cut", page.Cut, PdfPages.CutWidth, LineColor);
        WriteAllowances(xml, page);

        xml.WriteStartElement("g");
        xml.WriteAttributeString("id", "labels");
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
                Line(xml, s, entry.Fold == Fold.Mountain ? Hex(PdfPages.MountainColor) : Hex(PdfPages.ValleyColor), PdfPages.FoldWidth);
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
        WriteLineLegend(xml, page);
        xml.WriteEndElement();

        xml.WriteEndElement();
        xml.WriteEndDocument();
    }

    /// <summary>Plain pieces as filled triangles; textured ones as triangles filled with their texture mapped onto them.</summary>
    private static void WritePieces(XmlWriter xml, SheetPage page, PrintImages images, Dictionary<SKImage, string> imageIds)
    {
        xml.WriteStartElement("g");
        xml.WriteAttributeString("id", "pieces");
        xml.WriteAttributeString("clip-path", "url(#printable)");
        xml.WriteAttributeString("stroke", "none");
        int patterns = 0;
        foreach (var fill in page.Fills)
        {
            var c = fill.Color.ToColor32();
            string plain = $"#{c.r:x2}{c.g:x2}{c.b:x2}";
            var image = fill.Texture == null ? null : images.Get(fill.Texture, fill.Color);
            foreach (var t in fill.Triangles)
            {
                if (image == null || t.TextureMap is not { } m)
                {
                    Polygon(xml, t.A, t.B, t.C, plain);
                    continue;
                }
                // The texture repeats beyond its edges, as on screen: a pattern tile of one image, mapped onto the triangle.
                string id = "fill" + (patterns++).ToString(CultureInfo.InvariantCulture);
                xml.WriteStartElement("pattern");
                xml.WriteAttributeString("id", id);
                xml.WriteAttributeString("patternUnits", "userSpaceOnUse");
                xml.WriteAttributeString("width", N(image.Width));
                xml.WriteAttributeString("height", N(image.Height));
                xml.WriteAttributeString("patternTransform", $"matrix({N(m.M11)} {N(m.M12)} {N(m.M21)} {N(m.M22)} {N(m.M31)} {N(m.M32)})");
                xml.WriteStartElement("use");
                xml.WriteAttributeString("href", "#" + imageIds[image!]);
                xml.WriteEndElement();
                xml.WriteEndElement();
                Polygon(xml, t.A, t.B, t.C, $"url(#{id})");
            }
        }
        xml.WriteEndElement();
    }

    private static void WriteLines(XmlWriter xml, string name, List<Segment> segments, float width, string color)
    {
        xml.WriteStartElement("g");
        xml.WriteAttributeString("id", name);
        xml.WriteAttributeString("fill", "none");
        xml.WriteAttributeString("stroke", color);
        xml.WriteAttributeString("stroke-width", N(width));
        xml.WriteAttributeString("stroke-linecap", "butt");
        foreach (var s in segments)
        {
            Line(xml, s);
        }
        xml.WriteEndElement();
    }

    private static void Line(XmlWriter xml, Segment s, string? color = null, float width = 0f)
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

    private static string Hex(SKColor c) => $"#{c.Red:x2}{c.Green:x2}{c.Blue:x2}";

    private static void Polygon(XmlWriter xml, Vector2 a, Vector2 b, Vector2 c, string? fill)
    {
        xml.WriteStartElement("polygon");
        xml.WriteAttributeString("points", $"{N(a.X)},{N(a.Y)} {N(b.X)},{N(b.Y)} {N(c.X)},{N(c.Y)}");
        if (fill != null)
        {
            xml.WriteAttributeString("fill", fill);
        }
        xml.WriteEndElement();
    }

    /// <summary>A length in millimetres, to a ten-thousandth: finer than any printer or cutter resolves.</summary>
    private static string N(float value) => (float.IsFinite(value) ? MathF.Round(value, 4) : 0f).ToString("0.####", CultureInfo.InvariantCulture);
}
