/*
 * Collects lines in one list and joins them into a costume text document when Build is called. The
 * instance methods that add text return the same builder, so calls chain, and the order of calls
 * is the order of lines. Block and Workspace hand that same builder to their body, so nested
 * content lands between the braces. The static helpers keep no state: they make the byte arrays
 * that Base64 takes and the numbers and edge lines that Line takes.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vantrel.Tests.Writers;

/// <summary>Writes costume text documents line by line: keywords, blocks and Base64 blocks split over lines.</summary>
public sealed class CostumeTextBuilder
{
    private readonly List<string> mLines = new();

    public CostumeTextBuilder Line(string line)
    {
        mLines.Add(line);
        return this;
    }

    public CostumeTextBuilder Lines(params string[] lines)
    {
        mLines.AddRange(lines);
        return this;
    }

    /// <summary>The keyword line, "{", the body and "}".</summary>
    public CostumeTextBuilder Block(string keywordLine, Action<CostumeTextBuilder> body)
    {
        Line(keywordLine).Line("{");
        body(this);
        return Line("}");
    }

    /// <summary>The bytes as Base64 over <paramref name="pieces"/> "BS64" lines, cut at four-character boundaries.</summary>
    public CostumeTextBuilder Base64(byte[] data, int pieces = 1)
    {
        string text = Convert.ToBase64String(data);
        int quads = text.Length / 4;
        int start = 0;
        for (int i = 0; i < pieces; i++)
        {
            // Integer division spreads the quads, and the last piece takes the rest. 12 bytes give
            // 16 characters, so 4 quads; over 3 pieces the ends are 4, 8 and 16. With more pieces
            // than quads, some lines carry no data.
            int end = i == pieces - 1 ? text.Length : (quads * (i + 1) / pieces) * 4;
            Line($"BS64 {i} {pieces} {text[start..end]}");
            start = end;
        }
        return this;
    }

    /// <summary>
    /// The last line is ended too, so an empty builder gives a single line end.
    /// </summary>
    public string Build(string lineEnd = "\n") => string.Join(lineEnd, mLines) + lineEnd;

    public override string ToString() => Build();

    /// <summary>A workspace with the given name, holding whatever the body writes.</summary>
    public CostumeTextBuilder Workspace(string name, Action<CostumeTextBuilder> body) =>
        Block("WKSP", b =>
        {
            b.Line($"WKNM \"{name}\"");
            body(b);
        });

    public static byte[] Floats(params float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        }
        return bytes;
    }

    public static byte[] Ints(params int[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), values[i]);
        }
        return bytes;
    }

    public static byte[] Vectors(params Vector3[] values) =>
        Floats(values.SelectMany(v => new[] { v.X, v.Y, v.Z }).ToArray());

    /// <summary>
    /// The invariant culture keeps the decimal point a "." on every machine, and "R" writes digits
    /// that parse back to the same float.
    /// </summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>An "EDGE" line; <paramref name="welded"/> is written when given.</summary>
    public static string Edge(int triangle, int type = 0, float left = 0.5f, float right = 0.25f, float size = 5,
        float angle = 0.5f, int hasTab = 1, int exterior = 0, int shared = 7, int unique = 9, int? welded = null)
    {
        var line = new StringBuilder($"EDGE {triangle} {type} {Number(left)} {Number(right)} {Number(size)} ");
        line.Append($"{Number(angle)} {hasTab} {exterior} {shared} {unique}");
        // Without a welded value the line ends after ten values; with one it has eleven, even when
        // that value is 0.
        if (welded is { } w)
        {
            line.Append(' ').Append(w);
        }
        return line.ToString();
    }
}
