using Vantrel.Model;

namespace Vantrel.Pdo;

/// <summary>The PDO version 3 records, error codes and reader.</summary>
public class PDOLoader
{
    public enum PDOErrorCode
    {
        E_NoError = 0,
        E_WrongVersion = 2,
    }

    /// <summary>Reads a PDO version 3 file and converts it into a document.</summary>
    public partial class PDOV3Loader
    {
        public PDOErrorCode errorCode;

        /// <summary>The converted document, or null when the file is not a PDO version 3 file.</summary>
        public CostumeFileData? ReadFromBytes(byte[] data)
        {
            throw new NotImplementedException();
        }
    }
}
