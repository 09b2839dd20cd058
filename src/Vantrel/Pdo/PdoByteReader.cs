using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Vantrel.Pdo;

/// <summary>
/// Forward-only little-endian reader over a PDO file's bytes. Every read names its field, so that running
/// out of data, or a length that cannot fit, is reported with the offset and field where it happened.
/// </summary>
internal sealed class PdoByteReader
{
    private readonly byte[] data;
    private int position;

    public PdoByteReader(byte[] data) => this.data = data;

    public int Position => position;
    public int Remaining => data.Length - position;

    public byte ReadByte(in PdoField field) => Take(1, field)[0];
    public ushort ReadUInt16(in PdoField field) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, field));
    public uint ReadUInt32(in PdoField field) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, field));
    public int ReadInt32(in PdoField field) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, field));
    public float ReadSingle(in PdoField field) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, field));
    public double ReadDouble(in PdoField field) => BinaryPrimitives.ReadDoubleLittleEndian(Take(8, field));

    /// <summary>Reads <paramref name="values"/>.Length doubles as one field.</summary>
    public void ReadDoubles(Span<double> values, in PdoField field)
    {
        var bytes = Take(values.Length * 8, field);
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = BinaryPrimitives.ReadDoubleLittleEndian(bytes[(i * 8)..]);
        }
    }

    /// <summary>Reads <paramref name="values"/>.Length singles as one field.</summary>
    public void ReadSingles(float[] values, in PdoField field)
    {
        var bytes = Take(values.Length * 4, field);
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[(i * 4)..]);
        }
    }

    public byte[] ReadBytes(int count, in PdoField field) => Take(count, field).ToArray();

    /// <summary>
    /// The next <paramref name="size"/> bytes as one block, for runs of fixed-size records whose count was
    /// checked already.
    /// </summary>
    public ReadOnlySpan<byte> ReadBlock(int size, in PdoField field) => Take(size, field);

    public void Skip(int count, in PdoField field) => Take(count, field);

    /// <summary>Reads up to <paramref name="count"/> bytes as characters (bytes above 0x7F become '?').</summary>
    public char[] ReadAvailableChars(int count)
    {
        int n = Math.Min(count, Remaining);
        var chars = new char[n];
        ToChars(data.AsSpan(position, n), chars);
        position += n;
        return chars;
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes as characters (bytes above 0x7F become '?').</summary>
    public char[] ReadChars(int count, in PdoField field)
    {
        var chars = new char[count];
        ToChars(Take(count, field), chars);
        return chars;
    }

    /// <summary>
    /// Reads a count of records, each at least <paramref name="minRecordSize"/> bytes long, and checks it
    /// against the bytes that remain before anyone allocates or loops for it.
    /// </summary>
    public int ReadCount(in PdoField field, int minRecordSize, string records)
    {
        int offset = position;
        uint count = ReadUInt32(field);
        return CheckCount(count, offset, minRecordSize, field, records);
    }

    /// <summary>Checks a count read at <paramref name="offset"/>: its records must fit in what remains.</summary>
    public int CheckCount(long count, int offset, int minRecordSize, in PdoField field, string records)
    {
        if (count < 0)
        {
            Fail(offset, field, $"the length {count} is negative");
        }
        // Never trust a count: its records must fit in the rest of the file before anything is made for them.
        long needed = count * minRecordSize;
        if (needed > Remaining)
        {
            Fail(offset, field, $"{count} {records} need at least {needed} bytes, but only {Remaining} remain");
        }
        return (int)count;
    }

    private ReadOnlySpan<byte> Take(int size, in PdoField field)
    {
        if (Remaining < size)
        {
            Fail(position, field, Remaining == 0
                ? "the file ends before this field"
                : $"the file ends {Remaining} bytes into this {size}-byte field");
        }
        var span = new ReadOnlySpan<byte>(data, position, size);
        position += size;
        return span;
    }

    private static void ToChars(ReadOnlySpan<byte> bytes, Span<char> chars)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            byte b = bytes[i];
            chars[i] = b <= 0x7F ? (char)b : '?';
        }
    }

    [DoesNotReturn]
    public static void Fail(long offset, in PdoField field, string problem) =>
        throw new PdoFormatException(offset, field.ToString(), problem);
}
