namespace Vantrel.Export;

/// <summary>How a workspace is printed.</summary>
public sealed class ExportOptions
{
    /// <summary>Where the program keeps its font file, beside its own assembly.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf");

    /// <summary>Pieces filled with their own colours and textures; false leaves them plain white.</summary>
    public bool Textured { get; init; } = true;

    /// <summary>
    /// Each piece's number, circled inside it, and matching numbers beside the cut edges that are glued to
    /// another edge. On unless asked otherwise: the pattern view's switches only change what it shows.
    /// </summary>
    public bool Numbers { get; init; } = true;

    /// <summary>Which sheets of the grid are printed; the inked ones unless asked otherwise.</summary>
    public SheetSelection Sheets { get; init; } = SheetSelection.Inked;

    /// <summary>
    /// Printed for foam: the workspace was built without glue tabs (<c>BuiltForFoam</c>), so the sheets carry
    /// each piece's own outline. The seam angles for the print come from <c>Vantrel.Foam</c>.
    /// </summary>
    public bool Foam { get; init; }

    /// <summary>
    /// Each piece's step in the assembly order beside its number ("8 · step 4"), so the printed pieces can be
    /// glued in the order the window's Steps mode shows. Off unless asked for.
    /// </summary>
    public bool Steps { get; init; }

    /// <summary>Print-and-cut registration marks on every sheet; null prints none.</summary>
    public RegistrationMarks? Registration { get; init; }

    /// <summary>The layers SVG and DXF files hold; the PDF prints every layer.</summary>
    public PrintLayers Layers { get; init; } = PrintLayers.All;

    /// <summary>The font file; null takes <see cref="DefaultFontPath"/>, the one the program ships.</summary>
    public string? FontPath { get; init; }
}
