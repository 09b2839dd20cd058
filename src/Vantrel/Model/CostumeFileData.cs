using Vantrel.CostumeText;
using Vantrel.Workspace;

namespace Vantrel.Model;

/// <summary>One pattern document: every record that a reader found, in file order.</summary>
internal class CostumeFileData
{
    public int Version;
    public bool Is32Bit;
    public string? Description;
    public AuthorData Creator = new();
    public List<WorkspaceFileData> WorkspaceData = new();
    public List<AttachmentFileData> AttachmentData = new();
    public List<MeshFileData> MeshData = new();
    public List<UnfoldMeshFileData> UnfoldMeshData = new();
    public List<PatternFileData> PatternData = new();
    public float StiltHeight;

    /// <summary>
    /// The thickness of the foam, in millimetres, of every piece that has no gauge of its own; null when the
    /// document does not say. A property rather than a field, so the dump stays what it was for documents that never set it.
    /// </summary>
    public float? FoamGauge { get; set; }
    public NestedChunk? RootChunk;
    public List<CostumeWorkspace> BuiltWorkspaces = new();

    /// <summary>
    /// The length of the file the document was read from (bytes, or characters of a text), which bounds what
    /// building it may cost; 0 for a document made in code.
    /// </summary>
    internal long SourceLength { get; set; }

    /// <summary>The first mesh, in list order, with this name in this workspace; null when none matches.</summary>
    public MeshFileData? FindMesh(string? name, string? workspace)
    {
        foreach (var mesh in MeshData)
        {
            if (string.Equals(mesh.Name, name, StringComparison.Ordinal)
                && string.Equals(mesh.WorkspaceName, workspace, StringComparison.Ordinal))
            {
                return mesh;
            }
        }
        return null;
    }

    /// <summary>The first unfold mesh, in list order, with this name in this workspace; null when none matches.</summary>
    public UnfoldMeshFileData? FindUnfoldMesh(string? name, string? workspace)
    {
        foreach (var unfold in UnfoldMeshData)
        {
            if (string.Equals(unfold.Name, name, StringComparison.Ordinal)
                && string.Equals(unfold.WorkspaceName, workspace, StringComparison.Ordinal))
            {
                return unfold;
            }
        }
        return null;
    }
}
