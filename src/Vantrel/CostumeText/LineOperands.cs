namespace Vantrel.CostumeText;

/// <summary>
/// The operands of one keyword line, read left to right. Tokens are cut at spaces and tabs; a missing or
/// malformed operand ends the load with the line's position.
/// </summary>
internal ref struct LineOperands
{
    private ReadOnlySpan<char> mRest;
    private readonly int mLineNumber;
    private readonly ChunkId mKeyword;

    public LineOperands(ReadOnlySpan<char> afterKeyword, int lineNumber, ChunkId keyword)
    {
        mRest = afterKeyword;
        mLineNumber = lineNumber;
        mKeyword = keyword;
        Consumed = 0;
    }

    /// <summary>How many operands have been read.</summary>
    public int Consumed { get; private set; }

    public bool TryNext(out ReadOnlySpan<char> token)
    {
        int start = 0;
        while (start < mRest.Length && IsBlank(mRest[start]))
        {
            start++;
        }
        if (start == mRest.Length)
        {
            mRest = default;
            token = default;
            return false;
        }
        int end = start + 1;
        while (end < mRest.Length && !IsBlank(mRest[end]))
        {
            end++;
        }
        token = mRest[start..end];
        mRest = mRest[end..];
        Consumed++;
        return true;
    }

    /// <summary>The next operand; <paramref name="expected"/> is how many the keyword needs, for the message.</summary>
    public ReadOnlySpan<char> Next(int expected)
    {
        if (!TryNext(out var token))
        {
            throw Missing(expected);
        }
        return token;
    }

    public float Float(int expected)
    {
        var token = Next(expected);
        if (!TextNumbers.TryParseFloat(token, out float value))
        {
            throw Malformed(token, "is not a number");
        }
        return value;
    }

    public int Int(int expected)
    {
        var token = Next(expected);
        if (!TextNumbers.TryParseInt(token, out int value))
        {
            throw Malformed(token, "is not a 32-bit integer");
        }
        return value;
    }

    public byte Byte(int expected)
    {
        var token = Next(expected);
        if (!TextNumbers.TryParseByte(token, out byte value))
        {
            throw Malformed(token, "is not a byte (0 to 255)");
        }
        return value;
    }

    /// <summary>A count that must not be negative.</summary>
    public int Count(int expected)
    {
        int value = Int(expected);
        if (value < 0)
        {
            throw Error($"count {value} is negative");
        }
        return value;
    }

    /// <summary>Reads every remaining operand as an integer.</summary>
    public bool TryInt(out int value)
    {
        value = 0;
        if (!TryNext(out var token))
        {
            return false;
        }
        if (!TextNumbers.TryParseInt(token, out value))
        {
            throw Malformed(token, "is not a 32-bit integer");
        }
        return true;
    }

    public readonly CostumeTextFormatException Error(string detail) =>
        CostumeTextErrors.At(mLineNumber, mKeyword, detail);

    private readonly CostumeTextFormatException Missing(int expected) =>
        Error($"expected {expected} {(expected == 1 ? "number" : "numbers")}, found {Consumed}");

    private readonly CostumeTextFormatException Malformed(ReadOnlySpan<char> token, string what) =>
        Error($"operand {Consumed} {CostumeTextErrors.Quote(token)} {what}");

    public static bool IsBlank(char c) => c == ' ' || c == '\t';

    /// <summary>The part of a line after its first token.</summary>
    public static ReadOnlySpan<char> AfterFirstToken(ReadOnlySpan<char> line)
    {
        int i = 0;
        while (i < line.Length && IsBlank(line[i]))
        {
            i++;
        }
        while (i < line.Length && !IsBlank(line[i]))
        {
            i++;
        }
        return line[i..];
    }
}

/// <summary>Builds the loader's errors; kept out of the hot paths.</summary>
internal static class CostumeTextErrors
{
    private const int LongestQuotedToken = 40;

    public static CostumeTextFormatException At(int lineNumber, ChunkId keyword, string detail) =>
        new(lineNumber, keyword.ToString(), detail);

    public static string Quote(ReadOnlySpan<char> token) =>
        token.Length <= LongestQuotedToken ? $"\"{token}\"" : $"\"{token[..LongestQuotedToken]}...\"";
}
