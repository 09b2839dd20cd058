using System.Xml;
using Vantrel.Printing;

namespace Vantrel.Print;

internal static partial class SvgPages
{
    /// <summary>The bevel guides (layer "bevel-guides", dashed) and the V-grooves' edges (layer "grooves"), each written only when the sheet has any.</summary>
    private static void WriteThicknessLayers(XmlWriter xml, SheetPage page)
    {
        WriteGuideLayer(xml, "bevel-guides", page.BevelGuides, PdfPages.GuideWidth, PdfPages.GuideColor, PdfPages.BevelGuideDashes);
        WriteGuideLayer(xml, "grooves", page.Grooves, PdfPages.GrooveWidth, PdfPages.CutColor);
    }
}
