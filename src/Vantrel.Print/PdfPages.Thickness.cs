using SkiaSharp;
using Vantrel.Printing;

namespace Vantrel.Print;

internal static partial class PdfPages
{
    /// <summary>Where a bevel meets the other face, or comes in to the outline: short thin dashes, lighter than a fold's, being no line to cut.</summary>
    public static readonly float[] BevelGuideDashes = [1.5f, 1f];

    public const float GrooveWidth = 0.2f;

    /// <summary>The bevel guides, thin and dashed in the guides' grey, and the V-grooves' edges, thin in the cut lines' red.</summary>
    private static void DrawThicknessLines(SKCanvas canvas, SheetPage page)
    {
        if (page.BevelGuides.Count > 0)
        {
            using var builder = new SKPathBuilder();
            foreach (var s in page.BevelGuides)
            {
                builder.MoveTo(s.A.X, s.A.Y);
                builder.LineTo(s.B.X, s.B.Y);
            }
            using var path = builder.Detach();
            using var dashes = SKPathEffect.CreateDash(BevelGuideDashes, 0f);
            using var paint = new SKPaint { Color = GuideColor, IsStroke = true, StrokeWidth = GuideWidth, PathEffect = dashes, IsAntialias = true };
            canvas.DrawPath(path, paint);
        }
        StrokeSegments(canvas, page.Grooves, GrooveWidth, CutColor);
    }
}
