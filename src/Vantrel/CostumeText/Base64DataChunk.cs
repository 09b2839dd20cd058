namespace Vantrel.CostumeText;

/// <summary>
/// A "BS64" line: one piece of a Base64 block. A block may be split over several lines; the piece whose
/// <see cref="Index"/> + 1 equals <see cref="NumChunks"/> is the final piece, and only it carries the whole
/// block in <see cref="Data"/>. An earlier piece keeps only its own bytes, so joining a block costs time
/// linear in its length however many pieces it has.
/// </summary>
public class Base64DataChunk : CostumeChunk
{
    public byte[]? Data;
    public uint Size;
    public uint Index;
    public uint NumChunks = 1;

    /// <summary>
    /// The previous piece while a block is still incomplete; null between blocks. The loader clears it when a
    /// load starts, so a block left open by one file never leaks into the next. One per thread, so loads on
    /// different threads cannot mix their pieces.
    /// </summary>
    [ThreadStatic]
    public static Base64DataChunk? Last;

    // The piece before this one in an incomplete block.
    private Base64DataChunk? mPrevious;

    public Base64DataChunk()
    {
        ChunkId = new ChunkId(CostumeKeyword.Bs64);
    }

    public bool IsFinalPiece => Index + 1 == NumChunks;

    public override void Deserialize(ReadOnlySpan<char> line) => Deserialize(line, lineNumber: 0);

    internal void Deserialize(ReadOnlySpan<char> line, int lineNumber)
    {
        var operands = new LineOperands(LineOperands.AfterFirstToken(line), lineNumber, ChunkId);
        Index = (uint)operands.Count(3);
        NumChunks = (uint)operands.Count(3);
        if (!operands.TryNext(out var text))
        {
            throw operands.Error("expected a piece number, a piece count and Base64 text, found no text");
        }
        var bytes = DecodeBase64(text, operands);

        var previous = Last;
        if (IsFinalPiece)
        {
            Data = previous is null ? bytes : Join(previous, bytes);
            Last = null;
        }
        else
        {
            Data = bytes;
            mPrevious = previous;
            Last = this;
        }
        Size = (uint)Data.Length;
    }

    private static byte[] DecodeBase64(ReadOnlySpan<char> text, in LineOperands operands)
    {
        int padding = text.EndsWith("==") ? 2 : text.EndsWith("=") ? 1 : 0;
        var bytes = text.Length % 4 == 0 ? new byte[text.Length / 4 * 3 - padding] : null;
        if (bytes is null || !Convert.TryFromBase64Chars(text, bytes, out int written) || written != bytes.Length)
        {
            throw operands.Error($"Base64 text {CostumeTextErrors.Quote(text)} is not valid");
        }
        return bytes;
    }

    /// <summary>One copy of every pending piece, in line order, followed by the final bytes.</summary>
    private static byte[] Join(Base64DataChunk previous, byte[] finalBytes)
    {
        long total = finalBytes.Length;
        for (var piece = previous; piece is not null; piece = piece.mPrevious)
        {
            total += piece.Size;
        }
        var joined = new byte[total];
        int end = joined.Length - finalBytes.Length;
        finalBytes.CopyTo(joined, end);
        for (var piece = previous; piece is not null;)
        {
            end -= (int)piece.Size;
            piece.Data!.CopyTo(joined, end);
            var before = piece.mPrevious;
            piece.mPrevious = null;
            piece = before;
        }
        return joined;
    }
}
