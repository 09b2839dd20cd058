namespace Vantrel.CostumeText;

/// <summary>A keyword's first four characters packed into 32 bits, first character most significant.</summary>
public struct ChunkId
{
    public uint Chunk;

    public ChunkId(uint chunk)
    {
        Chunk = chunk;
    }

    public static ChunkId FromText(string text)
    {
        if (text.Length < 4)
        {
            throw new ArgumentException($"keyword \"{text}\" is shorter than four characters", nameof(text));
        }
        return new ChunkId(((uint)text[0] << 24) | ((uint)text[1] << 16) | ((uint)text[2] << 8) | text[3]);
    }

    public readonly bool IsChunk(string text) => Chunk == FromText(text).Chunk;

    public override readonly string ToString() =>
        new([(char)((Chunk >> 24) & 0xFF), (char)((Chunk >> 16) & 0xFF), (char)((Chunk >> 8) & 0xFF), (char)(Chunk & 0xFF)]);
}
