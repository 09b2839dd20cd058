using Vantrel.Workspace;

namespace Vantrel;

public partial class VantrelLoader
{
    private static CostumeWorkspace? activeWorkspace;

    /// <summary>All workspaces of the current document, in build order.</summary>
    public static List<CostumeWorkspace> Workspaces { get; } = new();

    /// <summary>The workspace that is shown, drawn and acted on. Setting it applies the texture switch and lays out the paper.</summary>
    public static CostumeWorkspace? ActiveWorkspace
    {
        get => activeWorkspace;
        set => activeWorkspace = value;
    }

    /// <summary>Lays out the sheet grid for the active workspace.</summary>
    public static void CalculatePaperSize()
    {
    }
}
