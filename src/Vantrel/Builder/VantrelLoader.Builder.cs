using Vantrel.Model;

namespace Vantrel;

public partial class VantrelLoader
{
    /// <summary>Replaces the registry's workspaces by those of the document and makes the first one active.</summary>
    public void CreateGeometryFromCostumeData(CostumeFileData data)
    {
        throw new NotImplementedException();
    }
}
