using SkiaSharp;
using Vantrel.Export;

namespace Vantrel.Print;

/// <summary>
/// The typeface of every printed text, read from the font file the program ships. Skia is given no system
/// fonts here, so text drawn without a typeface loaded this way would silently be left out of the page.
/// </summary>
public sealed class PrintFont : IPrintFont
{
    /// <summary>The family name written into SVG text, matching the shipped file.</summary>
    public const string FamilyName = "DejaVu Sans";

    private PrintFont(SKTypeface typeface)
    {
        Typeface = typeface;
    }

    internal SKTypeface Typeface { get; }

    /// <summary>Reads the font file; a missing or unreadable file is an <see cref="ExportException"/>.</summary>
    public static PrintFont Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new ExportException($"the print font {path} is missing");
        }
        var typeface = SKTypeface.FromFile(path);
        if (typeface == null || typeface.GlyphCount == 0)
        {
            typeface?.Dispose();
            throw new ExportException($"the print font {path} is not a readable font file");
        }
        return new PrintFont(typeface);
    }

    /// <summary>The advance width of <paramref name="text"/> at <paramref name="size"/> (an em in millimetres).</summary>
    public float Measure(string text, float size)
    {
        using var font = NewFont(size);
        return font.MeasureText(text);
    }

    /// <summary>The height of capital letters and figures at <paramref name="size"/>.</summary>
    public float CapHeight(float size)
    {
        using var font = NewFont(size);
        float cap = font.Metrics.CapHeight;
        return cap > 0 ? cap : 0.73f * size;
    }

    internal SKFont NewFont(float size) => new(Typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    public void Dispose() => Typeface.Dispose();
}
