using Vantrel.Engine;
using Vantrel.Viewer;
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
        set
        {
            activeWorkspace = value;
            value?.SetTextureState(CheckboxHandler.TexturesOn);
            CalculatePaperSize();
        }
    }

    /// <summary>Destroys every registered workspace and empties the registry; no workspace is active afterwards.</summary>
    internal static void ClearRegistry()
    {
        foreach (var workspace in Workspaces)
        {
            workspace.Destroy();
        }
        Workspaces.Clear();
        activeWorkspace = null;
    }

    /// <summary>Back to the state of a fresh process: no workspaces, none active, no sheet lines.</summary>
    internal static void ResetProcessState()
    {
        ClearRegistry();
        LineSet.Destroy(ref CostumeWorkspace.PaperLines);
        PaperLayout = default;
        BeforePieceBuilt = null;
    }
}
