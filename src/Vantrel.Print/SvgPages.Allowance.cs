using System.Xml;
using Vantrel.Export;

namespace Vantrel.Print;

internal static partial class SvgPages
{
    /// <summary>
    /// With a seam allowance: the cut lines around the pieces, one closed path per outline ("allowance"), and the
    /// pieces' own outlines dashed ("glue"), the line to glue or sew along.
    /// </summary>
    private static void WriteAllowances(XmlWriter xml, SheetPage page)
    {
        if (page.Allowances.Count == 0)
        {
            return;
        }
        xml.WriteStartElement("g");
        xml.WriteAttributeString("id", "allowance");
        xml.WriteAttributeString("clip-path", "url(#printable)");
        xml.WriteAttributeString("fill", "none");
        xml.WriteAttributeString("stroke", LineColor);
        xml.WriteAttributeString("stroke-width", N(PdfPages.CutWidth));
        xml.WriteAttributeString("stroke-linejoin", "round");
        foreach (var outline in page.Allowances)
        {
            using var path = AllowancePath.Of(outline);
            PathElement(xml, path.ToSvgPathData());
        }
        xml.WriteEndElement();

        xml.WriteStartElement("g");
        xml.WriteAttributeString("id", "glue");
        xml.WriteAttributeString("clip-path", "url(#printable)");
        xml.WriteAttributeString("fill", "none");
        xml.WriteAttributeString("stroke", LineColor);
        xml.WriteAttributeString("stroke-width", N(PdfPages.GlueWidth));
        xml.WriteAttributeString("stroke-dasharray", string.Join(" ", PdfPages.GlueDashes.Select(N)));
        foreach (var outline in page.Allowances)
        {
            using var path = AllowancePath.Runs(outline.Runs);
            PathElement(xml, path.ToSvgPathData());
        }
        xml.WriteEndElement();
    }

    /// <summary>The samples of the cut and glue lines in the margin's legend, in the labels' group.</summary>
    private static void WriteLineLegend(XmlWriter xml, SheetPage page)
    {
        foreach (var sample in page.LineLegend)
        {
            xml.WriteStartElement("line");
            xml.WriteAttributeString("x1", N(sample.Line.A.X));
            xml.WriteAttributeString("y1", N(sample.Line.A.Y));
            xml.WriteAttributeString("x2", N(sample.Line.B.X));
            xml.WriteAttributeString("y2", N(sample.Line.B.Y));
            xml.WriteAttributeString("stroke-width", N(sample.Dashed ? PdfPages.GlueWidth : PdfPages.CutWidth));
            if (sample.Dashed)
            {
                xml.WriteAttributeString("stroke-dasharray", string.Join(" ", PdfPages.GlueDashes.Select(N)));
            }
            xml.WriteEndElement();
        }
    }

    private static void PathElement(XmlWriter xml, string data)
    {
        if (data.Length == 0)
        {
            return;
        }
        xml.WriteStartElement("path");
        xml.WriteAttributeString("d", data);
        xml.WriteEndElement();
    }
}
