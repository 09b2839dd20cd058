using System.Buffers;
using System.Text;
using System.Text.Json;
using Vantrel.CostumeText;
using Vantrel.Inspection;
using Vantrel.Model;

namespace Vantrel.Bench.Fuzz;

/// <summary>
/// A large text is read ahead on other cores; cut into tiny segments, every text takes that path. Both
/// loads must end the same way: the same document, or the same error.
/// </summary>
public static class ReadAheadCheck
{
    // Small enough that even a few-line input is cut into several segments.
    private const int SegmentLength = 200;

    /// <summary>How the two loads of the text differ; null when they agree.</summary>
    public static string? Difference(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        string ordinary = Outcome(text, readAheadSegmentLength: 0);
        string readAhead = Outcome(text, SegmentLength);
        if (ordinary == readAhead)
        {
            return null;
        }
        int at = 0;
        while (at < Math.Min(ordinary.Length, readAhead.Length) && ordinary[at] == readAhead[at])
        {
            at++;
        }
        return $"read ahead in segments of {SegmentLength}, the load differs from character {at}: "
            + $"{Excerpt(ordinary, at)} instead of {Excerpt(readAhead, at)}";
    }

    private static string Outcome(string text, int readAheadSegmentLength)
    {
        var document = new CostumeFileData();
        try
        {
            new CostumeTextLoader(text, document, readAheadSegmentLength).Load();
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, DumpJson.WriterOptions))
        {
            DocumentDump.Write(writer, document);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string Excerpt(string text, int at) =>
        $"\"{text.Substring(Math.Max(0, at - 40), Math.Min(text.Length, at + 40) - Math.Max(0, at - 40))}\"";
}
