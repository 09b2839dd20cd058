using System.Numerics;
using Vantrel.Printing;

namespace Vantrel.Print;

internal static partial class DxfSheets
{
    /// <summary>The layer of the lines where each seam's bevel meets the other face, or comes in to the outline.</summary>
    public const string BevelLayer = "BEVEL";

    /// <summary>The layer of the V-grooves' edges on the sheet's face.</summary>
    public const string GrooveLayer = "GROOVE";

    /// <summary>The thickness's layers the sheet needs: none where it has no such lines, so a print without a thickness is as it was.</summary>
    private static IEnumerable<(string Name, int Color)> ThicknessLayers(SheetPage page)
    {
        if (page.BevelGuides.Count > 0)
        {
            yield return (BevelLayer, PrintPalette.Guide.DxfColor);
        }
        if (page.Grooves.Count > 0)
        {
            yield return (GrooveLayer, PrintPalette.Cut.DxfColor);
        }
    }

    private static void WriteThicknessLines(DxfWriter dxf, SheetPage page, Func<Vector2, Vector2> up)
    {
        foreach (var s in page.BevelGuides)
        {
            dxf.Polyline(BevelLayer, [up(s.A), up(s.B)], closed: false);
        }
        foreach (var s in page.Grooves)
        {
            dxf.Polyline(GrooveLayer, [up(s.A), up(s.B)], closed: false);
        }
    }
}
