using Vantrel.Model;

namespace Vantrel;

public partial class VantrelLoader
{
    /// <summary>Reads a whole costume text file into a fresh document. Throws on the first malformed line.</summary>
    public bool LoadCostumeFile(string fileData, CostumeFileData costumeData)
    {
        throw new NotImplementedException();
    }
}
