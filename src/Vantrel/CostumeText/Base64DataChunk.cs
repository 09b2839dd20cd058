using System.Buffers;

namespace Vantrel.CostumeText;

/// <summary>
/// A "BS64" line: one piece of a Base64 block. A block may be split over several lines; the piece whose
/// <see cref="Index"/> + 1 equals <see cref="NumChunks"/> is the final piece, and only it carries the whole
/// block in <see cref="Data"/>. Earlier pieces hand their bytes on to the next piece and keep none, so a
/// block costs time and memory linear in its length however many pieces it has.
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

    // The bytes of the incomplete block so far, held by its latest piece (a rented buffer).
    private byte[]? mPending;
    private int mPendingLength;

    public Base64DataChunk()
    {
        ChunkId = new ChunkId(CostumeKeyword.Bs64);
    }

    public bool IsFinalPiece => Index + 1 == NumChunks;

    public override void Deserialize(ReadOnlySpan<char> line) => Deserialize(line, lineNumber: 0);

    /// <param name="largestBlock">
    /// The most bytes a whole block can decode to, known from the file's length; 0 when unknown. It bounds how
    /// much the first piece reserves for the pieces it announces.
    /// </param>
    internal void Deserialize(ReadOnlySpan<char> line, int lineNumber, int largestBlock = 0)
    {
        var operands = new LineOperands(LineOperands.AfterFirstToken(line), lineNumber, ChunkId);
        Index = (uint)operands.Count(3);
        NumChunks = (uint)operands.Count(3);
        if (!operands.TryNext(out var text))
        {
            throw operands.Error("expected a piece number, a piece count and Base64 text, found no text");
        }
        int padding = text.EndsWith("==") ? 2 : text.EndsWith("=") ? 1 : 0;
        int length = text.Length % 4 == 0 ? text.Length / 4 * 3 - padding : -1;
        if (length < 0)
        {
            throw InvalidText(text, operands);
        }

        // Take over what the earlier pieces gathered; a lone piece decodes straight into its own array.
        var previous = Last;
        byte[]? pending = previous?.mPending;
        int pendingLength = previous?.mPendingLength ?? 0;
        if (previous is not null)
        {
            previous.mPending = null;
            previous.mPendingLength = 0;
        }
        Last = null;

        if (pending is null && IsFinalPiece)
        {
            // Every byte is written by the decoder, so the array need not be cleared first.
            Data = GC.AllocateUninitializedArray<byte>(length);
            Decode(text, Data, operands);
        }
        else if (IsFinalPiece)
        {
            // The earlier pieces and this one go straight into the block's own array.
            Data = GC.AllocateUninitializedArray<byte>(pendingLength + length);
            pending.AsSpan(0, pendingLength).CopyTo(Data);
            ArrayPool<byte>.Shared.Return(pending!);
            Decode(text, Data.AsSpan(pendingLength), operands);
        }
        else
        {
            if (pending is null)
            {
                // Pieces of one block are cut to one length, so the first tells how much the block needs.
                long announced = (long)length * NumChunks;
                pending = Grow(null, 0, (int)Math.Max(length, Math.Min(announced, largestBlock)));
            }
            pending = Grow(pending, pendingLength, pendingLength + length);
            Decode(text, pending.AsSpan(pendingLength, length), operands);
            mPending = pending;
            mPendingLength = pendingLength + length;
            Last = this;
        }
        Size = (uint)(Data?.Length ?? 0);
    }

    private static byte[] Grow(byte[]? buffer, int used, int needed)
    {
        if (buffer is not null && buffer.Length >= needed)
        {
            return buffer;
        }
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, (int)Math.Min(Array.MaxLength, 2L * (buffer?.Length ?? 0))));
        if (buffer is not null)
        {
            buffer.AsSpan(0, used).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return larger;
    }

    private static void Decode(ReadOnlySpan<char> text, Span<byte> target, in LineOperands operands)
    {
        if (!Convert.TryFromBase64Chars(text, target, out int written) || written != target.Length)
        {
            throw InvalidText(text, operands);
        }
    }

    private static CostumeTextFormatException InvalidText(ReadOnlySpan<char> text, in LineOperands operands) =>
        operands.Error($"Base64 text {CostumeTextErrors.Quote(text)} is not valid");
}
