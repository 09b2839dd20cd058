/*
 * Writes sample models out as one text document of keyword lines, brace blocks and Base64 lines.
 * `Write` makes a private writer, emits the document header, then for each workspace its settings,
 * materials, mesh, unfolding and patterns, in that order, all appended through `Line` to one
 * buffer. The blocks refer to each other by name: the unfolding's PRNT is the mesh name, and each
 * pattern's PRNT is the unfolding name. `TextStyle` changes only how arrays and placements are
 * spelled, while text in quotes goes through `Quote` and float coordinates through `F`.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vantrel.SampleMaker;

/// <summary>How a workspace's arrays are spelled out in a costume text document.</summary>
public sealed record TextStyle
{
    /// <summary>Mesh corners as Base64 blocks (false: one "VERT", "NORM" and "TEXC" line per corner).</summary>
    public bool Base64Mesh { get; init; } = true;

    /// <summary>The unfolding as one flat triangle list with its edges (false: one "POLY" block per triangle).</summary>
    public bool FlatList { get; init; } = true;

    /// <summary>Pieces placed by "MOVE" (false: by a whole "TRFM" matrix).</summary>
    public bool Move { get; init; } = true;

    /// <summary>Longest run of bytes in one "BS64" line; longer arrays are split over several lines.</summary>
    public int Base64PieceBytes { get; init; } = 12_288;

    /// <summary>
    /// Used for a workspace whose `Style` is null; 12,288 bytes make a line of 16,384 Base64
    /// characters.
    /// </summary>
    public static TextStyle Compact { get; } = new();
    /// <summary>
    /// Switches each choice to its longer form; 3,072 bytes make a line of 4,096 Base64 characters.
    /// </summary>
    public static TextStyle Spelled { get; } = new() { Base64Mesh = false, FlatList = false, Move = false, Base64PieceBytes = 3_072 };
}

/// <summary>One workspace of a costume text document: a model laid out on its page.</summary>
public sealed record SampleWorkspace(string Name, SampleModel Model, TextStyle? Style = null);

/// <summary>Writes costume text documents: keyword lines, braces and Base64 blocks.</summary>
public sealed class CostumeTextWriter
{
    public const int Version = 9;
    private const string Author = "Vantrel sample maker";

    /// <summary>
    /// Holds the whole document until `Write` returns it, so an exception on the way leaves no
    /// partial text with the caller.
    /// </summary>
    private readonly StringBuilder text = new();

    public static string Write(string description, params IReadOnlyList<SampleWorkspace> workspaces)
    {
        var writer = new CostumeTextWriter();
        writer.Line($"VERS {Version}");
        writer.Line("// Made by Vantrel.SampleMaker: procedural costume pieces, unfolded and laid out on sheets.");
        writer.Line($"DESC {Quote(description)}");
        writer.Line($"AUTH {Quote(Author)}");
        foreach (var workspace in workspaces)
        {
            writer.WriteWorkspace(workspace);
        }
        return writer.text.ToString();
    }

    private void WriteWorkspace(SampleWorkspace workspace)
    {
        var model = workspace.Model;
        var style = workspace.Style ?? TextStyle.Compact;
        string mesh = model.Name;
        // Built once and passed to both `WriteUnfolding` and `WritePattern`, because the patterns
        // find their parent by this exact text.
        string unfold = $"{model.Name} unfolded";
        var page = model.Page;

        Line("WKSP");
        Line("{");
        Line($"WKNM {Quote(workspace.Name)}");
        Line($"DESC {Quote(model.Description)}");
        Line($"AUTH {Quote(Author)}");
        Line($"PGSZ {Quote(page.Name)}");
        Line($"PGDM {page.Width} {page.Height}");
        Line($"MARG {page.HorizontalMargin} {page.VerticalMargin} {page.HorizontalMargin} {page.VerticalMargin}");
        Line("WKST 1");
        Line($"WKET {model.EdgeThreshold}");
        Line($"MSNM {Quote(mesh)}");
        Line($"UMNM {Quote(unfold)}");
        foreach (var piece in model.Pieces)
        {
            Line($"UPNM {Quote(piece.Name)}");
        }
        foreach (var material in model.Materials)
        {
            WriteMaterial(material, style);
        }
        WriteMesh(model, mesh, style);
        WriteUnfolding(model, unfold, mesh, style);
        foreach (var piece in model.Pieces)
        {
            WritePattern(piece, unfold, style);
        }
        Line("}");
    }

    private void WriteMaterial(SampleMaterial material, TextStyle style)
    {
        Line("MTRL");
        Line("{");
        Line($"NAME {Quote(material.Name)}");
        Line($"COLR {F(material.Color.X)} {F(material.Color.Y)} {F(material.Color.Z)} {F(material.Color.W)}");
        if (material.Texture != null)
        {
            Base64(Png.Encode(material.Texture), style);
        }
        Line("}");
    }

    private void WriteMesh(SampleModel model, string name, TextStyle style)
    {
        // Corners are not shared between triangles: two triangles that meet along a side still
        // give 6 corners, not 4.
        int corners = 3 * model.Triangles.Count;
        Line("MESH");
        Line("{");
        Line($"MSNM {Quote(name)}");
        if (style.Base64Mesh)
        {
            Line($"VSIZ {corners}");
            // The three arrays come from separate walks over `Corners` in the same order, so entry
            // n of each describes the same corner.
            Base64(Pack(Corners(model).Select(c => c.Position)), style);
            Line($"NSIZ {corners}");
            Base64(Pack(Corners(model).Select(c => c.Normal)), style);
            Line($"TSIZ {corners}");
            Base64(Pack(Corners(model).Select(c => c.TexCoord)), style);
        }
        else
        {
            foreach (var c in Corners(model))
            {
                Line($"VERT {F(c.Position.X)} {F(c.Position.Y)} {F(c.Position.Z)}");
            }
            foreach (var c in Corners(model))
            {
                Line($"NORM {F(c.Normal.X)} {F(c.Normal.Y)} {F(c.Normal.Z)}");
            }
            foreach (var c in Corners(model))
            {
                Line($"TEXC {F(c.TexCoord.X)} {F(c.TexCoord.Y)}");
            }
        }
        Line($"MSIZ {model.Triangles.Count}");
        // One int per triangle, in triangle order; this array is Base64 in both styles.
        Base64(Pack(model.Triangles.Select(t => t.Material)), style);
        Line("}");
    }

    private void WriteUnfolding(SampleModel model, string name, string parent, TextStyle style)
    {
        Line("UFLD");
        Line("{");
        Line($"UMNM {Quote(name)}");
        Line($"PRNT {Quote(parent)}");
        if (style.FlatList)
        {
            Line($"VSIZ {model.Flat.Count}");
            Base64(Pack(model.Flat), style);
            foreach (var edge in model.Edges)
            {
                Edge(edge);
            }
        }
        else
        {
            for (int t = 0; t < model.Triangles.Count; t++)
            {
                Line("POLY");
                Line("{");
                Line("VSIZ 3");
                // The lambda captures `t`, which is harmless because `Pack` reads the whole
                // sequence before the loop moves on.
                Base64(Pack(Enumerable.Range(0, 3).Select(k => model.FlatPosition(t, k))), style);
                for (int k = 0; k < 3; k++)
                {
                    // Side k of triangle t is record 3 * t + k, the order in which `ModelBuilder`
                    // fills the edges; triangle 4 takes records 12 to 14.
                    Edge(model.Edges[3 * t + k]);
                }
                Line("}");
            }
        }
        Line("}");
    }

    private void WritePattern(SamplePiece piece, string parent, TextStyle style)
    {
        Line("PTRN");
        Line("{");
        Line($"UPNM {Quote(piece.Name)}");
        Line($"PRNT {Quote(parent)}");
        string x = F(piece.Placement.X), y = F(piece.Placement.Y);
        // Both forms are the same pure translation; the matrix carries x and y in its last four
        // numbers, after an identity rotation.
        Line(style.Move ? $"MOVE {x} {y} 0" : $"TRFM 1 0 0 0 0 1 0 0 0 0 1 0 {x} {y} 0 1");
        Line($"ISIZ {piece.Triangles.Length}");
        // Keeps the index lines short: 50 triangles give lines of 24, 24 and 2. An empty piece
        // writes ISIZ 0 and no TIND line.
        foreach (var run in piece.Triangles.Chunk(24))
        {
            Line($"TIND {string.Join(' ', run)}");
        }
        Line("}");
    }

    private void Edge(SampleEdge e)
    {
        Line($"EDGE {e.TriangleIndex} {e.EdgeType} {F(e.LeftAngle)} {F(e.RightAngle)} {F(e.EdgeSize)} {F(e.EdgeAngle)} " +
             $"{e.HasTab} {e.IsExterior} {e.SharedEdgeId} {e.UniqueEdgeId} 0");
    }

    /// <summary>One Base64 block, in as many "BS64" lines as it takes; every line decodes on its own.</summary>
    private void Base64(byte[] data, TextStyle style)
    {
        // Rounded down to a multiple of 3, since 3 bytes make exactly 4 Base64 characters and only
        // the last line can then need padding. A setting of 100 gives 99; one below 3 is raised to
        // 3, which also avoids dividing by zero below.
        int piece = Math.Max(3, style.Base64PieceBytes / 3 * 3);
        // Rounds up, with at least one line so that an empty array still writes a block. For
        // 30,000 bytes in pieces of 12,288 the count is 3, and the last line holds 5,424 bytes.
        int count = Math.Max(1, (data.Length + piece - 1) / piece);
        for (int i = 0; i < count; i++)
        {
            int start = i * piece;
            var bytes = data.AsSpan(start, Math.Min(piece, data.Length - start));
            Line($"BS64 {i} {count} {Convert.ToBase64String(bytes)}");
        }
    }

    /// <summary>
    /// Yields the corners triangle by triangle, lazily, so each caller walks the model again. The
    /// normal is the triangle's own, repeated for its three corners, which makes the shading flat.
    /// </summary>
    private static IEnumerable<(Vector3 Position, Vector3 Normal, Vector2 TexCoord)> Corners(SampleModel model)
    {
        for (int t = 0; t < model.Triangles.Count; t++)
        {
            var triangle = model.Triangles[t];
            for (int k = 0; k < 3; k++)
            {
                yield return (model.Position(t, k), triangle.Normal, triangle.TexCoord(k));
            }
        }
    }

    private static byte[] Pack(IEnumerable<Vector3> values) => Pack(values.SelectMany(v => new[] { v.X, v.Y, v.Z }));
    private static byte[] Pack(IEnumerable<Vector2> values) => Pack(values.SelectMany(v => new[] { v.X, v.Y }));

    /// <summary>
    /// The vector overloads flatten to x, y(, z) and end here. Four bytes per value, little-endian
    /// whatever machine runs the tool.
    /// </summary>
    private static byte[] Pack(IEnumerable<float> values)
    {
        var list = values.ToArray();
        var bytes = new byte[list.Length * 4];
        for (int i = 0; i < list.Length; i++)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), list[i]);
        }
        return bytes;
    }

    private static byte[] Pack(IEnumerable<int> values)
    {
        var list = values.ToArray();
        var bytes = new byte[list.Length * 4];
        for (int i = 0; i < list.Length; i++)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4 * i), list[i]);
        }
        return bytes;
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point; a comma from the user's locale
    /// would change the number's text.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds quotes but has no escape form, so a quote or line break inside the value is refused
    /// with an exception rather than written as a broken line.
    /// </summary>
    private static string Quote(string value)
    {
        if (value.Contains('"') || value.Contains('\n') || value.Contains('\r'))
        {
            throw new ArgumentException($"text cannot be written on one line between quotes: {value}");
        }
        return $"\"{value}\"";
    }

    /// <summary>
    /// Ends lines with a bare line feed on every platform, so the same model gives the same bytes.
    /// </summary>
    private void Line(string line) => text.Append(line).Append('\n');
}
