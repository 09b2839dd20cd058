using System.Numerics;
using SkiaSharp;
using Vantrel.Engine;
using Vantrel.Export;

namespace Vantrel.Print;

/// <summary>Draws sheets onto Skia canvases in millimetres: the PDF pages, and any other canvas that takes them.</summary>
internal static class PdfPages
{
    public const float PointsPerMillimetre = 72f / 25.4f;

    /// <summary>
    /// Skia rounds page sizes to whole pixels of this resolution; at 100 pixels per millimetre every page of
    /// whole or hundredths of millimetres keeps its exact size. Nothing on the pages is rasterised.
    /// </summary>
    private const float RasterDpi = 2540f;

    public static readonly SKColor LineColor = new(3, 3, 3);
    public static readonly SKColor TabColor = new(217, 217, 217);
    public const float CutWidth = 0.25f;
    public const float FoldWidth = 0.2f;
    public const float CheckWidth = 0.25f;
    public const float NumberCorner = 0.4f;

    /// <summary>Writes one page per sheet to <paramref name="output"/>; returns the number of pages.</summary>
    public static int Write(PrintJob job, PrintFont font, Stream output)
    {
        var metadata = new SKDocumentPdfMetadata
        {
            Title = job.Name,
            Creator = "Vantrel",
            Producer = "Vantrel",
            RasterDpi = RasterDpi,
            // Left unset this is 0, which stores every texture as a JPEG of the lowest quality.
            EncodingQuality = SKDocumentPdfMetadata.DefaultEncodingQuality,
        };
        using var images = new PrintImages();
        using var document = SKDocument.CreatePdf(output, metadata) ?? throw new ExportException("the PDF could not be started");
        for (int i = 0; i < job.SheetCount; i++)
        {
            var page = job.Compose(i);
            var canvas = document.BeginPage(page.Width * PointsPerMillimetre, page.Height * PointsPerMillimetre);
            canvas.Scale(PointsPerMillimetre);
            Draw(canvas, page, font, images);
            document.EndPage();
        }
        document.Close();
        return job.SheetCount;
    }

    /// <summary>Draws one sheet on a canvas whose units are millimetres.</summary>
    public static void Draw(SKCanvas canvas, SheetPage page, PrintFont font, PrintImages images)
    {
        canvas.Save();
        canvas.ClipRect(new SKRect(page.PrintableMin.X, page.PrintableMin.Y, page.PrintableMax.X, page.PrintableMax.Y));

        using (var tabs = TrianglePath(page.TabCorners))
        using (var tabPaint = new SKPaint { Color = TabColor, IsAntialias = true })
        {
            canvas.DrawPath(tabs, tabPaint);
        }
        foreach (var fill in page.Fills)
        {
            DrawFill(canvas, fill, images);
        }
        StrokeSegments(canvas, page.Valley, FoldWidth);
        StrokeSegments(canvas, page.Mountain, FoldWidth);
        StrokeSegments(canvas, page.Cut, CutWidth);
        using (var backing = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            foreach (var number in page.EdgeNumbers)
            {
                var (min, max) = number.Backing;
                canvas.DrawRoundRect(new SKRect(min.X, min.Y, max.X, max.Y), NumberCorner, NumberCorner, backing);
            }
        }
        DrawTexts(canvas, page.EdgeNumbers, font);
        canvas.Restore();

        DrawTexts(canvas, page.Labels, font);
        StrokeSegments(canvas, [page.CheckLine], CheckWidth);
        StrokeSegments(canvas, page.CheckTicks, CheckWidth);
        FillMarks(canvas, page.RegistrationMarks);
    }

    /// <summary>The registration marks in solid black, where the SVG and DXF files put them.</summary>
    private static void FillMarks(SKCanvas canvas, IReadOnlyList<Vector2[]> marks)
    {
        if (marks.Count == 0)
        {
            return;
        }
        using var builder = new SKPathBuilder { FillType = SKPathFillType.Winding };
        foreach (var mark in marks)
        {
            builder.MoveTo(mark[0].X, mark[0].Y);
            foreach (var p in mark.Skip(1))
            {
                builder.LineTo(p.X, p.Y);
            }
            builder.Close();
        }
        using var path = builder.Detach();
        using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        canvas.DrawPath(path, paint);
    }

    private static void DrawFill(SKCanvas canvas, PieceFill fill, PrintImages images)
    {
        var color = ToSkia(fill.Color);
        using var plain = new SKPaint { Color = color, IsAntialias = true };
        if (fill.Texture == null)
        {
            using var path = TrianglePath(fill.Triangles.SelectMany(t => new[] { t.A, t.B, t.C }).ToList());
            canvas.DrawPath(path, plain);
            return;
        }
        var image = images.Get(fill.Texture, fill.Color);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        foreach (var t in fill.Triangles)
        {
            using var path = TrianglePath([t.A, t.B, t.C]);
            if (t.TextureMap is not { } m)
            {
                // A triangle whose texture coordinates lie on one line shows one colour of the texture at most.
                canvas.DrawPath(path, plain);
                continue;
            }
            var local = new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
            using var shader = image.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, sampling, local);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            canvas.DrawPath(path, paint);
        }
    }

    /// <summary>One path of triangles, three corners each, all turned the same way so overlaps never cancel out.</summary>
    private static SKPath TrianglePath(IReadOnlyList<Vector2> corners)
    {
        using var path = new SKPathBuilder { FillType = SKPathFillType.Winding };
        for (int i = 0; i + 2 < corners.Count; i += 3)
        {
            Vector2 a = corners[i], b = corners[i + 1], c = corners[i + 2];
            if (PageGeometry.Winding(a, b, c) < 0)
            {
                (b, c) = (c, b);
            }
            path.MoveTo(a.X, a.Y);
            path.LineTo(b.X, b.Y);
            path.LineTo(c.X, c.Y);
            path.Close();
        }
        return path.Detach();
    }

    private static void StrokeSegments(SKCanvas canvas, IReadOnlyList<Segment> segments, float width)
    {
        if (segments.Count == 0)
        {
            return;
        }
        using var builder = new SKPathBuilder();
        foreach (var s in segments)
        {
            builder.MoveTo(s.A.X, s.A.Y);
            builder.LineTo(s.B.X, s.B.Y);
        }
        using var path = builder.Detach();
        using var paint = new SKPaint { Color = LineColor, IsStroke = true, StrokeWidth = width, StrokeCap = SKStrokeCap.Butt, IsAntialias = true };
        canvas.DrawPath(path, paint);
    }

    private static void DrawTexts(SKCanvas canvas, IReadOnlyList<PageText> texts, PrintFont font)
    {
        using var paint = new SKPaint { Color = LineColor, IsAntialias = true };
        foreach (var group in texts.GroupBy(t => t.Size))
        {
            using var skFont = font.NewFont(group.Key);
            foreach (var text in group)
            {
                canvas.DrawText(text.Text, text.Baseline.X, text.Baseline.Y, SKTextAlign.Left, skFont, paint);
            }
        }
    }

    private static SKColor ToSkia(Color c)
    {
        var c32 = c.ToColor32();
        return new SKColor(c32.r, c32.g, c32.b, 255);
    }
}
