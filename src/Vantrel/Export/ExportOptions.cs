namespace Vantrel.Export;

/// <summary>How a workspace is printed.</summary>
public sealed class ExportOptions
{
    /// <summary>Where the program keeps its font file, beside its own assembly.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf");

    /// <summary>Pieces filled with their own colours and textures; false leaves them plain white.</summary>
    public bool Textured { get; init; } = true;

    /// <summary>Matching numbers beside the cut edges that are glued to another edge.</summary>
    public bool EdgeNumbers { get; init; } = true;

    /// <summary>Print-and-cut registration marks on every sheet; null prints none.</summary>
    public RegistrationMarks? Registration { get; init; }

    /// <summary>The layers SVG and DXF files hold; the PDF prints every layer.</summary>
    public PrintLayers Layers { get; init; } = PrintLayers.All;

    /// <summary>The font file; null takes <see cref="DefaultFontPath"/>, the one the program ships.</summary>
    public string? FontPath { get; init; }
}
