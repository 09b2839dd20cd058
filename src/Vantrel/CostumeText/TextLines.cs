namespace Vantrel.CostumeText;

/// <summary>How a costume text file is cut into lines and where a line's keyword stands.</summary>
internal static class TextLines
{
    /// <summary>
    /// The end of the line that starts at <paramref name="start"/>, and in <paramref name="next"/> the start of
    /// the line after it. "\r\n" is one line end; a lone "\r" or "\n" is one as well.
    /// </summary>
    public static int End(ReadOnlySpan<char> text, int start, out int next)
    {
        int length = text[start..].IndexOfAny('\r', '\n');
        if (length < 0)
        {
            next = text.Length;
            return text.Length;
        }
        int end = start + length;
        next = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        return end;
    }

    /// <summary>The line's first token, which runs from its first non-blank character to the next blank; empty when the line is blank.</summary>
    public static ReadOnlySpan<char> FirstToken(ReadOnlySpan<char> line, out int tokenEnd)
    {
        int start = 0;
        while (start < line.Length && LineOperands.IsBlank(line[start]))
        {
            start++;
        }
        int end = start;
        while (end < line.Length && !LineOperands.IsBlank(line[end]))
        {
            end++;
        }
        tokenEnd = end;
        return line[start..end];
    }
}
