using Vantrel.Workspace;

namespace Vantrel.Aids;

/// <summary>The edge numbers of a workspace as joints on the paper and the model.</summary>
public static class EdgeNumbers
{
    public static EdgeJoints Of(CostumeWorkspace workspace) => new(workspace, []);
}
