/*
 * Reads SVG and DXF sheets back into plain geometry so that tests can compare the two formats.
 * Both readers give their lines as ReadPath values in millimetres with y downwards: SvgSheet
 * parses path data from the layer groups on demand, while DxfDrawing reads the whole file in its
 * constructor and turns the y axis with the page height it is given. ReadPath then derives the
 * length, signed area and steps that the comparisons rest on. The readers accept only the narrow
 * forms the tests expect, so other input tends to end in an exception or a failed assertion.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml.Linq;

namespace Vantrel.Tests.Export;

/// <summary>A run of lines read back from a cutter's file, in millimetres from the page's top-left corner, y downwards.</summary>
internal sealed record ReadPath(List<Vector2> Points, bool Closed)
{
    /// <summary>
    /// A closed path also counts the step from its last point back to the first: (0,0), (3,0),
    /// (3,4) measures 7 open and 12 closed.
    /// </summary>
    public double Length => Points.Zip(Points.Skip(1)).Sum(p => Vector2.Distance(p.First, p.Second))
        + (Closed && Points.Count > 1 ? Vector2.Distance(Points[^1], Points[0]) : 0);

    /// <summary>Positive for a path round paper (the paper on the side of (-dy, dx)), negative for a hole.</summary>
    public double SignedArea
    {
        get
        {
            // Twice the area by the shoelace formula. The square (0,0), (10,0), (10,10), (0,10)
            // sums to 200 and gives +100; in the reverse order it gives -100.
            double twice = 0;
            for (int i = 0; i < Points.Count; i++)
            {
                Vector2 a = Points[i], b = Points[(i + 1) % Points.Count];
                // Widened to double before multiplying, because large products nearly cancel out
                // and float would lose the difference.
                twice += (double)a.X * b.Y - (double)b.X * a.Y;
            }
            // An open path encloses nothing, so its area is 0 whatever its points add up to.
            return Closed ? twice / 2 : 0;
        }
    }

    /// <summary>Each step of the path with its ends in a fixed order, rounded to a hundredth, to find one cut twice.</summary>
    public IEnumerable<(Vector2, Vector2)> Steps()
    {
        // Rounding makes ends that differ only by float noise compare as equal.
        static Vector2 R(Vector2 p) => new(MathF.Round(p.X, 2), MathF.Round(p.Y, 2));
        // An open path has one step fewer than points; a closed one has an extra step back to the
        // start, which the modulo below reaches.
        int count = Closed ? Points.Count : Points.Count - 1;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = R(Points[i]), b = R(Points[(i + 1) % Points.Count]);
            // The end with the smaller x comes first, or the smaller y if x is equal, so (10,0) to
            // (0,0) and (0,0) to (10,0) yield the same pair.
            yield return a.X < b.X || (a.X == b.X && a.Y <= b.Y) ? (a, b) : (b, a);
        }
    }
}

/// <summary>An SVG sheet read with System.Xml: its size and its Inkscape layers.</summary>
internal sealed class SvgSheet
{
    public static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    public static readonly XNamespace Inkscape = "http://www.inkscape.org/namespaces/inkscape";

    public SvgSheet(string file)
    {
        Document = XDocument.Load(file);
        // Only groups directly under the root that are marked as layers are taken. A missing label
        // or two layers with the same one make ToDictionary throw.
        Layers = Document.Root!.Elements(Svg + "g")
            .Where(g => (string?)g.Attribute(Inkscape + "groupmode") == "layer")
            .ToDictionary(g => (string)g.Attribute(Inkscape + "label")!);
    }

    public XDocument Document { get; }

    public Dictionary<string, XElement> Layers { get; }

    public string Width => (string)Document.Root!.Attribute("width")!;

    public string Height => (string)Document.Root!.Attribute("height")!;

    public string ViewBox => (string)Document.Root!.Attribute("viewBox")!;

    /// <summary>The cut paths of the "Cut" layer by piece number, each as its subpaths.</summary>
    public Dictionary<int, List<ReadPath>> Cuts() => Layers.TryGetValue("Cut", out var cut)
        ? cut.Elements(Svg + "path").ToDictionary(p => int.Parse(((string)p.Attribute("id")!)["cut-piece-".Length..], CultureInfo.InvariantCulture), p => PathData((string)p.Attribute("d")!))
        : [];

    /// <summary>The fold lines of a fold layer.</summary>
    public List<ReadPath> Folds(string layer) => Layers[layer].Elements(Svg + "path").SelectMany(p => PathData((string)p.Attribute("d")!)).ToList();

    /// <summary>The polygons of a layer, such as the registration marks.</summary>
    public List<Vector2[]> Polygons(string layer) =>
        Layers[layer].Elements(Svg + "polygon").Select(p => ((string)p.Attribute("points")!).Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(xy => xy.Split(',')).Select(xy => new Vector2(F(xy[0]), F(xy[1]))).ToArray()).ToList();

    /// <summary>Subpaths of path data made of M, L and Z with absolute coordinates.</summary>
    public static List<ReadPath> PathData(string d)
    {
        var paths = new List<ReadPath>();
        // Letters and numbers must be separated by spaces, as in "M 0 0 L 10 0 Z"; "M0,0" would
        // not parse.
        var tokens = d.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        ReadPath? current = null;
        for (int i = 0; i < tokens.Length; i++)
        {
            switch (tokens[i])
            {
                case "M":
                    // Added to the list at once, so a subpath without a Z stays in the result as
                    // open.
                    current = new ReadPath([], false);
                    paths.Add(current);
                    break;
                case "L":
                    break;
                case "Z":
                    // Points are collected in the open path, and the closed copy that takes its
                    // place in the list shares the same points.
                    paths[^1] = current! with { Closed = true };
                    // Coordinates that follow a Z without a new M now fail instead of being added
                    // to the closed path.
                    current = null;
                    break;
                default:
                    // The arguments are evaluated from left to right, so the x is read at i and
                    // the y at the next token, which the loop then doesn't visit again.
                    current!.Points.Add(new Vector2(F(tokens[i]), F(tokens[++i])));
                    break;
            }
        }
        return paths;
    }

    public static float F(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}

/// <summary>
/// A DXF drawing read back by its group codes: header variables, the layer table and the entities we write
/// (POLYLINE with its VERTEX list, TEXT, SOLID, CIRCLE), all turned to page coordinates with y downwards.
/// </summary>
internal sealed class DxfDrawing
{
    public sealed record Polyline(string Layer, ReadPath Path);

    public sealed record Text(string Layer, Vector2 At, float Height, string Value);

    public sealed record Solid(string Layer, Vector2[] Corners);

    public sealed record Circle(string Layer, Vector2 Centre, float Radius);

    public Dictionary<string, string> Header { get; } = new();

    public Dictionary<string, int> LayerColors { get; } = new();

    public List<Polyline> Polylines { get; } = new();

    public List<Text> Texts { get; } = new();

    public List<Solid> Solids { get; } = new();

    public List<Circle> Circles { get; } = new();

    public DxfDrawing(string file, float pageHeight)
    {
        // Latin-1 maps each byte to one character, which fits the escapes that Decoded undoes.
        var lines = File.ReadAllLines(file, Encoding.Latin1);
        // A DXF file is a run of line pairs, a group code and then its value, so a stray line
        // break in a value would shift all that follows.
        Assert.True(lines.Length % 2 == 0, $"{file}: an odd number of lines");
        var pairs = new List<(int Code, string Value)>();
        for (int i = 0; i < lines.Length; i += 2)
        {
            Assert.True(int.TryParse(lines[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int code), $"{file}, line {i + 1}: \"{lines[i]}\" is no group code");
            pairs.Add((code, lines[i + 1]));
        }
        Assert.Equal((0, "EOF"), pairs[^1]);
        // Turns the y axis: on a page 70 high, a DXF y of 60 becomes 10 from the top.
        Vector2 Page(double x, double y) => new((float)x, pageHeight - (float)y);

        string section = "";
        for (int i = 0; i < pairs.Count; i++)
        {
            var (code, value) = pairs[i];
            if (code == 0 && value == "SECTION")
            {
                // Steps onto the pair after SECTION, which holds the section's name, so the loop
                // doesn't look at it again.
                section = pairs[++i].Value;
                continue;
            }
            if (code == 0 && value == "ENDSEC")
            {
                section = "";
                continue;
            }
            if (section == "HEADER" && code == 9)
            {
                // A variable that starts with code 10 is a point and is stored as "x,y"; others
                // keep their single value. The value pairs themselves are passed over by the check
                // below.
                Header[value] = pairs[i + 1].Code is 10 ? $"{pairs[i + 1].Value},{pairs[i + 2].Value}" : pairs[i + 1].Value;
                continue;
            }
            // Only code 0 starts an entry. Its other pairs are read ahead by Fields, so the loop
            // can skip them.
            if (code != 0)
            {
                continue;
            }
            var fields = Fields(pairs, i + 1);
            // Entries of other sections and tables match no case and are ignored; only unknown
            // entities fail.
            switch (section, value)
            {
                case ("TABLES", "LAYER"):
                    LayerColors[fields[2]] = int.Parse(fields[62], CultureInfo.InvariantCulture);
                    break;
                case ("ENTITIES", "POLYLINE"):
                    var points = new List<Vector2>();
                    int at = i + 1;
                    // Runs across the vertices and their fields and stops at the first entry that
                    // isn't a VERTEX, which must be SEQEND.
                    while (pairs[at].Code != 0 || pairs[at].Value == "VERTEX")
                    {
                        if (pairs[at] is (0, "VERTEX"))
                        {
                            var vertex = Fields(pairs, at + 1);
                            // Each vertex must lie on the layer of its polyline.
                            Assert.Equal(fields[8], vertex[8]);
                            points.Add(Page(D(vertex[10]), D(vertex[20])));
                        }
                        at++;
                    }
                    Assert.Equal((0, "SEQEND"), pairs[at]);
                    // The lowest bit of group 70 marks a closed polyline; other flags may be set
                    // beside it.
                    bool closed = (int.Parse(fields[70], CultureInfo.InvariantCulture) & 1) != 0;
                    Polylines.Add(new Polyline(fields[8], new ReadPath(points, closed)));
                    // Moves on to SEQEND. Without this the loop would meet the vertices as
                    // entities of their own and fail.
                    i = at;
                    break;
                case ("ENTITIES", "TEXT"):
                    Texts.Add(new Text(fields[8], Page(D(fields[10]), D(fields[20])), (float)D(fields[40]), Decoded(fields[1])));
                    break;
                case ("ENTITIES", "SOLID"):
                    Solids.Add(new Solid(fields[8], [Page(D(fields[10]), D(fields[20])), Page(D(fields[11]), D(fields[21])), Page(D(fields[12]), D(fields[22])), Page(D(fields[13]), D(fields[23]))]));
                    break;
                case ("ENTITIES", "CIRCLE"):
                    Circles.Add(new Circle(fields[8], Page(D(fields[10]), D(fields[20])), (float)D(fields[40])));
                    break;
                case ("ENTITIES", _):
                    Assert.Fail($"{file}: an entity {value} we do not write");
                    break;
            }
        }
    }

    /// <summary>The group values after an entity's start, up to the next code 0, by group code.</summary>
    private static Dictionary<int, string> Fields(List<(int Code, string Value)> pairs, int from)
    {
        // If a code occurs twice, the last value wins. For a POLYLINE the reading stops at its
        // first VERTEX, so the fields are those of the polyline alone.
        var fields = new Dictionary<int, string>();
        for (int i = from; i < pairs.Count && pairs[i].Code != 0; i++)
        {
            fields[pairs[i].Code] = pairs[i].Value;
        }
        return fields;
    }

    private static double D(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>Text as written: Latin-1, \U+XXXX for a character beyond it, %%% for a percent sign.</summary>
    private static string Decoded(string text)
    {
        var decoded = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            // The length check makes sure that four digits follow the "\U+", so a cut-off escape
            // at the end is kept as plain text.
            if (i + 7 <= text.Length && text.AsSpan(i).StartsWith("\\U+"))
            {
                decoded.Append((char)int.Parse(text.AsSpan(i + 3, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                // Six here and one from the loop pass the seven characters of the escape. Decoded
                // text isn't scanned again, so "\U+005CU+0041" becomes the literal "\U+0041" and
                // not the letter A.
                i += 6;
            }
            else if (text.AsSpan(i).StartsWith("%%%"))
            {
                decoded.Append('%');
                // Two here and one from the loop pass the three signs, so six percent signs give
                // two.
                i += 2;
            }
            else
            {
                decoded.Append(text[i]);
            }
        }
        return decoded.ToString();
    }
}
