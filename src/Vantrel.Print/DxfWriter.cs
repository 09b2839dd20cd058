using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vantrel.Print;

/// <summary>
/// A drawing in ASCII DXF, release 12 (AC1009): the oldest form every laser and CNC program still reads, and the
/// simplest valid one, needing no handles, block records or objects. Units are millimetres, y points up. Each
/// value is one group code line and one value line. Text is in the drawing's code page, ANSI_1252, as far as its
/// Latin-1 half reaches; other characters are written as \U+XXXX.
/// </summary>
internal sealed class DxfWriter
{
    /// <summary>$INSUNITS 4: millimetres.</summary>
    private const int Millimetres = 4;

    private readonly TextWriter output;

    public DxfWriter(Stream stream)
    {
        output = new StreamWriter(stream, Encoding.Latin1, leaveOpen: true) { NewLine = "\r\n" };
    }

    /// <summary>The header, with the drawing's extent, and the tables: the one line type, the layers (name and colour number) and the text style.</summary>
    public void Begin(Vector2 extent, IReadOnlyList<(string Name, int Color)> layers)
    {
        Section("HEADER");
        Variable("$ACADVER");
        Pair(1, "AC1009");
        Variable("$INSUNITS");
        Pair(70, Millimetres);
        Variable("$MEASUREMENT");
        Pair(70, 1);
        Variable("$DWGCODEPAGE");
        Pair(3, "ANSI_1252");
        Variable("$EXTMIN");
        Point(10, Vector2.Zero);
        Variable("$EXTMAX");
        Point(10, extent);
        Variable("$LIMMIN");
        Point(10, Vector2.Zero);
        Variable("$LIMMAX");
        Point(10, extent);
        EndSection();

        Section("TABLES");
        Table("LTYPE", 1);
        Pair(0, "LTYPE");
        Pair(2, "CONTINUOUS");
        Pair(70, 0);
        Pair(3, "Solid line");
        Pair(72, 65);
        Pair(73, 0);
        Pair(40, 0f);
        Pair(0, "ENDTAB");
        Table("LAYER", layers.Count + 1);
        foreach (var (name, color) in layers.Prepend(("0", 7)))
        {
            Pair(0, "LAYER");
            Pair(2, name);
            Pair(70, 0);
            Pair(62, color);
            Pair(6, "CONTINUOUS");
        }
        Pair(0, "ENDTAB");
        Table("STYLE", 1);
        Pair(0, "STYLE");
        Pair(2, "STANDARD");
        Pair(70, 0);
        Pair(40, 0f);
        Pair(41, 1f);
        Pair(50, 0f);
        Pair(71, 0);
        Pair(42, 2.5f);
        Pair(3, "txt");
        Pair(4, "");
        Pair(0, "ENDTAB");
        EndSection();

        Section("ENTITIES");
    }

    /// <summary>A polyline through <paramref name="points"/>; a closed one has its closed flag set, its last point not repeated.</summary>
    public void Polyline(string layer, IEnumerable<Vector2> points, bool closed)
    {
        Pair(0, "POLYLINE");
        Pair(8, layer);
        Pair(66, 1);
        Point(10, Vector2.Zero);
        Pair(70, closed ? 1 : 0);
        foreach (var p in points)
        {
            Pair(0, "VERTEX");
            Pair(8, layer);
            Point(10, p);
        }
        Pair(0, "SEQEND");
        Pair(8, layer);
    }

    /// <summary>A filled triangle: a SOLID whose fourth corner repeats its third.</summary>
    public void Solid(string layer, Vector2 a, Vector2 b, Vector2 c)
    {
        Pair(0, "SOLID");
        Pair(8, layer);
        Point(10, a);
        Point(11, b);
        Point(12, c);
        Point(13, c);
    }

    public void Circle(string layer, Vector2 centre, float radius)
    {
        Pair(0, "CIRCLE");
        Pair(8, layer);
        Point(10, centre);
        Pair(40, radius);
    }

    /// <summary>One line of text, <paramref name="at"/> the start of its baseline, <paramref name="height"/> that of its capitals.</summary>
    public void Text(string layer, Vector2 at, float height, string text)
    {
        Pair(0, "TEXT");
        Pair(8, layer);
        Point(10, at);
        Pair(40, height);
        Pair(1, Escaped(text));
        Pair(7, "STANDARD");
    }

    public void End()
    {
        EndSection();
        Pair(0, "EOF");
        output.Flush();
    }

    /// <summary>
    /// Text as DXF takes it: ASCII and the letters of Latin-1 as they are (where ANSI_1252 agrees with Latin-1),
    /// anything else as \U+XXXX (a backslash too, so it is never read as one), a percent sign as %%% (two of them
    /// would start a control code), and no line breaks or other control characters, which would end the value early.
    /// </summary>
    internal static string Escaped(string text)
    {
        var escaped = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c == '%')
            {
                escaped.Append("%%%");
            }
            else if (char.IsControl(c))
            {
                escaped.Append(' ');
            }
            else if (char.IsSurrogate(c))
            {
                // Outside the 16-bit range \U+ covers: one stand-in for the pair.
                if (char.IsHighSurrogate(c))
                {
                    escaped.Append('?');
                }
            }
            else if (c > '\u00ff' || c == '\\')
            {
                escaped.Append(CultureInfo.InvariantCulture, $"\\U+{(int)c:X4}");
            }
            else
            {
                escaped.Append(c);
            }
        }
        return escaped.ToString();
    }

    private void Section(string name)
    {
        Pair(0, "SECTION");
        Pair(2, name);
    }

    private void EndSection() => Pair(0, "ENDSEC");

    private void Table(string name, int entries)
    {
        Pair(0, "TABLE");
        Pair(2, name);
        Pair(70, entries);
    }

    private void Variable(string name) => Pair(9, name);

    private void Point(int code, Vector2 p)
    {
        Pair(code, p.X);
        Pair(code + 10, p.Y);
        Pair(code + 20, 0f);
    }

    private void Pair(int code, string value)
    {
        output.WriteLine(code.ToString(CultureInfo.InvariantCulture).PadLeft(3));
        output.WriteLine(value);
    }

    private void Pair(int code, int value) => Pair(code, value.ToString(CultureInfo.InvariantCulture));

    private void Pair(int code, float value) => Pair(code, (float.IsFinite(value) ? value : 0f).ToString("0.0#####", CultureInfo.InvariantCulture));
}
