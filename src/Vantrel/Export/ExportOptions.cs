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

    /// <summary>
    /// One piece of each group of pieces cut alike (a repeat or a mirrored pair) printed, marked with how many
    /// to cut and how many of them flipped ("cut 2, one flipped: 1 and 3"); the others are left off the paper.
    /// Only for foam (<see cref="Foam"/>): with glue tabs the pieces of a group differ.
    /// </summary>
    public bool OneOfEach { get; init; }

    /// <summary>
    /// The seam allowance in millimetres: each piece is cut this far outside its own outline (round corners),
    /// and its outline is printed dashed, as the line to glue or sew along. 0 cuts on the outline. Only for foam.
    /// </summary>
    public float Allowance { get; init; }

    /// <summary>The font file; null takes <see cref="DefaultFontPath"/>, the one the program ships.</summary>
    public string? FontPath { get; init; }
}
