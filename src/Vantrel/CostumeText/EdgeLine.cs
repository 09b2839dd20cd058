using Vantrel.Model;

namespace Vantrel.CostumeText;

/// <summary>
/// The operands of an "EDGE" line: ten numbers, and from format version 6 on an eleventh saying whether the
/// side is welded. Both the loader and its read-ahead read them here, so the two cannot disagree.
/// </summary>
internal static class EdgeLine
{
    // From this version on an edge line also says whether the side is welded.
    public const int FirstVersionWithWelds = 6;

    public const int NumbersWithoutWeld = 10;
    public const int NumbersWithWeld = 11;

    // Which operands are floats, in line order: triangle, edge type, left angle, right angle, edge size, edge
    // angle, tab, exterior, shared edge, unique edge, welded.
    private static ReadOnlySpan<bool> IsFloat => [false, false, true, true, true, true, false, false, false, false, false];

    public static int NumbersFor(int version) => version >= FirstVersionWithWelds ? NumbersWithWeld : NumbersWithoutWeld;

    /// <summary>
    /// Reads the ten numbers and, when an eleventh follows and is an integer, the weld flag into
    /// <see cref="EdgeFileData.IsWelded"/>. Null when one of the ten is missing or malformed. Never throws.
    /// </summary>
    public static EdgeFileData? TryRead(ref LineOperands operands, out bool hasWeld)
    {
        Span<int> raw = stackalloc int[NumbersWithWeld];
        hasWeld = false;
        for (int i = 0; i < NumbersWithoutWeld; i++)
        {
            if (!TryReadOperand(ref operands, i, raw))
            {
                return null;
            }
        }
        hasWeld = operands.TryReadInt(out raw[NumbersWithoutWeld]);
        return FromNumbers(raw);
    }

    /// <summary>Throws the error for the first of the <paramref name="expected"/> numbers that is missing or malformed.</summary>
    public static CostumeTextFormatException Diagnose(LineOperands operands, int expected)
    {
        for (int i = 0; i < expected; i++)
        {
            if (IsFloat[i])
            {
                operands.Float(expected);
            }
            else
            {
                operands.Int(expected);
            }
        }
        throw new InvalidOperationException("an edge line that failed to read has all its numbers");
    }

    private static bool TryReadOperand(ref LineOperands operands, int index, scoped Span<int> raw)
    {
        if (!IsFloat[index])
        {
            return operands.TryReadInt(out raw[index]);
        }
        bool read = operands.TryReadFloat(out float value);
        raw[index] = BitConverter.SingleToInt32Bits(value);
        return read;
    }

    private static EdgeFileData FromNumbers(ReadOnlySpan<int> raw)
    {
        var edge = new EdgeFileData
        {
            TriangleIndex = raw[0],
            EdgeType = raw[1],
            LeftAngle = BitConverter.Int32BitsToSingle(raw[2]),
            RightAngle = BitConverter.Int32BitsToSingle(raw[3]),
            EdgeSize = BitConverter.Int32BitsToSingle(raw[4]),
            EdgeAngle = BitConverter.Int32BitsToSingle(raw[5]),
            HasTab = raw[6],
            IsExterior = raw[7],
            SharedEdgeId = raw[8],
            UniqueEdgeId = raw[9],
            IsWelded = raw[10],
        };
        if (edge.EdgeAngle == -1)
        {
            // A side without a neighbouring face is always a plain cut: no tab, no partner.
            edge.HasTab = 0;
            edge.IsExterior = 1;
            edge.SharedEdgeId = -1;
        }
        return edge;
    }
}
