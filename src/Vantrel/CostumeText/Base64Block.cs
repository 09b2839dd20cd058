namespace Vantrel.CostumeText;

/// <summary>
/// A whole Base64 block decoded ahead of its pieces, on another core: when the block's pieces stand on
/// consecutive lines, numbered 0, 1, ... of one count, and all decode, their text goes straight into the
/// block's own array. The lines are then read one by one as usual, each piece taking its part from here
/// instead of decoding it. Anything irregular leaves the block to be read piece by piece, which reports
/// what is wrong.
/// </summary>
internal sealed class Base64Block
{
    private readonly int[] mPieceStarts;
    private int mTaken;

    private Base64Block(byte[] data, int[] pieceStarts)
    {
        Data = data;
        mPieceStarts = pieceStarts;
    }

    /// <summary>The block's bytes, which its final piece carries.</summary>
    public byte[] Data { get; }

    /// <summary>Where the next piece's line starts, or -1 once every piece is taken.</summary>
    public int NextPieceStart => mTaken < mPieceStarts.Length ? mPieceStarts[mTaken] : -1;

    /// <summary>Counts the next piece as read; its index in the block.</summary>
    public int Take() => mTaken++;

    /// <summary>
    /// The block whose first piece is the line at <paramref name="start"/>, decoded; null when its pieces are
    /// not regular consecutive lines that decode.
    /// </summary>
    public static Base64Block? TryRead(string text, int start)
    {
        var pieces = new List<(int LineStart, int TextStart, int TextLength, int Length)>();
        int count = 0;
        long total = 0;
        int position = start;
        while (true)
        {
            if (position >= text.Length)
            {
                return null;
            }
            int end = TextLines.End(text, position, out int next);
            var line = text.AsSpan(position, end - position);
            var keyword = TextLines.FirstToken(line, out int keywordEnd);
            var id = keyword.Length >= 4 ? ChunkId.FromText(keyword) : default;
            if (id.Keyword != CostumeKeyword.Bs64)
            {
                return null;
            }
            var operands = new LineOperands(line[keywordEnd..], lineNumber: 0, id);
            if (!operands.TryReadInt(out int index) || index != pieces.Count
                || !operands.TryReadInt(out int pieceCount) || pieceCount < 1 || (count > 0 && pieceCount != count)
                || !operands.TryNext(out var encoded))
            {
                return null;
            }
            count = pieceCount;
            int length = Base64DataChunk.DecodedLength(encoded);
            if (length < 0)
            {
                return null;
            }
            int textStart = position + keywordEnd + operands.Position - encoded.Length;
            pieces.Add((position, textStart, encoded.Length, length));
            total += length;
            if (pieces.Count == count)
            {
                break;
            }
            position = next;
        }
        var data = GC.AllocateUninitializedArray<byte>((int)total);
        int offset = 0;
        foreach (var piece in pieces)
        {
            var target = data.AsSpan(offset, piece.Length);
            if (!Convert.TryFromBase64Chars(text.AsSpan(piece.TextStart, piece.TextLength), target, out int written)
                || written != piece.Length)
            {
                return null;
            }
            offset += piece.Length;
        }
        return new Base64Block(data, pieces.ConvertAll(p => p.LineStart).ToArray());
    }
}
