namespace Vantrel.CostumeText;

/// <summary>One keyword line in the generic chunk tree of a costume text file.</summary>
public class CostumeChunk
{
    public ChunkId ChunkId;
    public CostumeChunk? Parent;
    public bool IsNested;

    public virtual void Deserialize(string line)
    {
    }
}

/// <summary>A chunk that a "{" can make the parent of later lines.</summary>
public class NestedChunk : CostumeChunk
{
    public List<CostumeChunk> SubChunks = new();

    public NestedChunk(ChunkId id)
    {
        ChunkId = id;
    }
}
