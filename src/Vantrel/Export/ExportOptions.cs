namespace Vantrel.Export;

/// <summary>How a workspace is printed.</summary>
public sealed class ExportOptions
{
    /// <summary>Pieces filled with their own colours and textures; false leaves them plain white.</summary>
    public bool Textured { get; init; } = true;

    /// <summary>Matching numbers beside the cut edges that are glued to another edge.</summary>
    public bool EdgeNumbers { get; init; } = true;

    /// <summary>The font file; null takes the one the program ships.</summary>
    public string? FontPath { get; init; }
}
