namespace Vantrel.Bench.Fuzz;

/// <summary>The two document formats, told apart by the extension the viewer would see.</summary>
public enum DocumentFormat
{
    Text,
    Pdo,
}

/// <summary>One input for the harness: the bytes of a file and how they were made.</summary>
public sealed record FuzzInput(DocumentFormat Format, byte[] Bytes, string Origin)
{
    public string Extension => Format == DocumentFormat.Pdo ? ".pdo" : ".vantrel";
}
