namespace Vantrel.CostumeText;

/// <summary>
/// The operands of one keyword line, read left to right. Tokens are cut at spaces and tabs; a missing or
/// malformed operand ends the load with the line's position.
/// </summary>
internal ref struct LineOperands
{
    private readonly ReadOnlySpan<char> mText;
    private int mPosition;
    private readonly int mLineNumber;
    private readonly ChunkId mKeyword;

    public LineOperands(ReadOnlySpan<char> afterKeyword, int lineNumber, ChunkId keyword)
    {
        mText = afterKeyword;
        mPosition = 0;
        mLineNumber = lineNumber;
        mKeyword = keyword;
        Consumed = 0;
    }

    /// <summary>Where reading stands in the text after the keyword: just past the last operand read.</summary>
    public readonly int Position => mPosition;

    /// <summary>How many operands have been read.</summary>
    public int Consumed { get; private set; }

    public bool TryNext(out ReadOnlySpan<char> token)
    {
        int start = SkipBlanks();
        if (start == mText.Length)
        {
            mPosition = start;
            token = default;
            return false;
        }
        // Base64 operands run to tens of thousands of characters, so the end is searched for in bulk.
        int length = mText[start..].IndexOfAny(' ', '\t');
        int end = length < 0 ? mText.Length : start + length;
        token = mText[start..end];
        mPosition = end;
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

    public float Float(int expected) =>
        TryReadFloat(out float value) ? value : throw Malformed(expected, SkipBlanks(), "is not a number");

    public int Int(int expected) =>
        TryReadInt(out int value) ? value : throw Malformed(expected, SkipBlanks(), "is not a 32-bit integer");

    /// <summary>The next operand as a float; false, reading nothing, when it is missing or not a number.</summary>
    public bool TryReadFloat(out float value)
    {
        int start = SkipBlanks();
        if (TextNumbers.ParseFloatPrefix(mText[start..], out value, out int used) && EndsToken(start + used))
        {
            Take(start + used);
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>The next operand as an integer; false, reading nothing, when it is missing or not a 32-bit integer.</summary>
    public bool TryReadInt(out int value)
    {
        // Most integers in a file are short and unsigned: read those in the pass that finds the token.
        var text = mText;
        int start = SkipBlanks();
        int i = start;
        uint magnitude = 0;
        while ((uint)i < (uint)text.Length && i - start < 9)
        {
            uint digit = (uint)(text[i] - '0');
            if (digit > 9)
            {
                break;
            }
            magnitude = magnitude * 10 + digit;
            i++;
        }
        if (i > start && ((uint)i >= (uint)text.Length || IsBlank(text[i])))
        {
            Take(i);
            value = (int)magnitude;
            return true;
        }
        if (TextNumbers.ParseIntPrefix(text[start..], out value, out int used) && EndsToken(start + used))
        {
            Take(start + used);
            return true;
        }
        value = 0;
        return false;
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

    /// <summary>The next operand as an integer, or false at the end of the line.</summary>
    public bool TryInt(out int value)
    {
        if (SkipBlanks() == mText.Length)
        {
            value = 0;
            return false;
        }
        value = Int(Consumed + 1);
        return true;
    }

    public readonly CostumeTextFormatException Error(string detail) =>
        CostumeTextErrors.At(mLineNumber, mKeyword, detail);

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

    private readonly int SkipBlanks()
    {
        var text = mText;
        int i = mPosition;
        while ((uint)i < (uint)text.Length && (text[i] == ' ' || text[i] == '\t'))
        {
            i++;
        }
        return i;
    }

    private readonly bool EndsToken(int end) => end == mText.Length || IsBlank(mText[end]);

    private void Take(int end)
    {
        mPosition = end;
        Consumed++;
    }

    /// <summary>The operand at <paramref name="start"/> is missing or is not what the keyword needs.</summary>
    private CostumeTextFormatException Malformed(int expected, int start, string what)
    {
        mPosition = start;
        return TryNext(out var token) ? Malformed(token, what) : Missing(expected);
    }

    private readonly CostumeTextFormatException Missing(int expected) =>
        Error($"expected {expected} {(expected == 1 ? "number" : "numbers")}, found {Consumed}");

    private readonly CostumeTextFormatException Malformed(ReadOnlySpan<char> token, string what) =>
        Error($"operand {Consumed} {CostumeTextErrors.Quote(token)} {what}");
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
