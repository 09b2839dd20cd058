using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vantrel.Bench;

/// <summary>
/// Writes a costume text document of a given size: one workspace with tabs on, one mesh of
/// <c>pieces × squaresPerPiece × 2</c> triangles, its flat unfolding as a triangle list with one edge
/// line per triangle side, and one piece per grid of squares. Shared sides are folds (every other one
/// steep enough to draw), outer sides carry tabs, diagonals lie flat.
/// </summary>
internal static class LargeCostumeText
{
    private const float Cell = 10f;

    public static string Write(int pieces, int columns, int rows)
    {
        var positions = new List<Vector3>();
        var flat = new List<Vector2>();
        var edges = new StringBuilder();
        var patterns = new StringBuilder();
        int triangle = 0, nextId = 0;
        var ids = new Dictionary<(Vector2, Vector2), int>();

        int Id(Vector2 a, Vector2 b)
        {
            var key = a.X < b.X || (a.X == b.X && a.Y < b.Y) ? (a, b) : (b, a);
            if (!ids.TryGetValue(key, out int id))
            {
                id = nextId++;
                ids[key] = id;
            }
            return id;
        }

        for (int piece = 0; piece < pieces; piece++)
        {
            ids.Clear();
            int first = triangle;
            for (int cy = 0; cy < rows; cy++)
            {
                for (int cx = 0; cx < columns; cx++)
                {
                    Vector2 p00 = new(cx * Cell, cy * Cell), p01 = new(cx * Cell, (cy + 1) * Cell);
                    Vector2 p11 = new((cx + 1) * Cell, (cy + 1) * Cell), p10 = new((cx + 1) * Cell, cy * Cell);
                    foreach (var corners in new[] { new[] { p00, p01, p11 }, new[] { p00, p11, p10 } })
                    {
                        for (int k = 0; k < 3; k++)
                        {
                            var a = corners[k];
                            var b = corners[(k + 1) % 3];
                            flat.Add(a);
                            // A gentle dome so the model is not flat: height from the distance to the piece's middle.
                            positions.Add(new Vector3(a.X + piece * columns * Cell, a.Y, MathF.Sqrt(a.X * a.X + a.Y * a.Y) * 0.1f));
                            AppendEdge(edges, triangle, a, b, columns, rows, Id(a, b));
                        }
                        triangle++;
                    }
                }
            }
            patterns.Append("PTRN\n{\nUPNM \"Piece ").Append(piece).Append("\"\nPRNT \"BodyUnfold\"\n");
            patterns.Append(Invariant($"TRFM 1 0 0 0 0 1 0 0 0 0 1 0 {piece * (columns * Cell + 20)} 20 0 1\n"));
            patterns.Append("ISIZ ").Append(triangle - first).Append('\n');
            for (int t = first; t < triangle; t += 64)
            {
                patterns.Append("TIND");
                for (int i = t; i < Math.Min(t + 64, triangle); i++)
                {
                    patterns.Append(' ').Append(i);
                }
                patterns.Append('\n');
            }
            patterns.Append("}\n");
        }

        int cornerCount = positions.Count;
        var text = new StringBuilder();
        text.Append("VERS 10\nWKSP\n{\nWKNM \"Bench\"\nWKST 1\nWKET 150\nPGDM 220 280\nMARG 5 5 5 5\nMTRL\n{\nCOLR 0.8 0.6 0.4 1\n}\n}\n");
        text.Append("MESH\n{\nMSNM \"Body\"\n");
        text.Append("VSIZ ").Append(cornerCount).Append('\n');
        AppendBlock(text, Floats(positions.SelectMany(p => new[] { p.X, p.Y, p.Z })));
        text.Append("NSIZ ").Append(cornerCount).Append('\n');
        AppendBlock(text, Floats(Enumerable.Repeat(new[] { 0f, 0f, -1f }, cornerCount).SelectMany(n => n)));
        text.Append("TSIZ ").Append(cornerCount).Append('\n');
        AppendBlock(text, Floats(flat.SelectMany(p => new[] { p.X / 1000f, p.Y / 1000f })));
        text.Append("MSIZ ").Append(cornerCount / 3).Append('\n');
        AppendBlock(text, Ints(Enumerable.Repeat(0, cornerCount / 3)));
        text.Append("}\nUFLD\n{\nUMNM \"BodyUnfold\"\nPRNT \"Body\"\n");
        text.Append("VSIZ ").Append(cornerCount).Append('\n');
        AppendBlock(text, Floats(flat.SelectMany(p => new[] { p.X, p.Y })));
        text.Append(edges);
        text.Append("}\n");
        text.Append(patterns);
        return text.ToString();
    }

    private static void AppendEdge(StringBuilder edges, int triangle, Vector2 a, Vector2 b, int columns, int rows, int id)
    {
        bool diagonal = a.X != b.X && a.Y != b.Y;
        bool outer = !diagonal && ((a.X == b.X && (a.X == 0 || a.X == columns * Cell)) || (a.Y == b.Y && (a.Y == 0 || a.Y == rows * Cell)));
        // Every other shared side is a 60° fold, the rest a shallow one that draws no line.
        float angle = diagonal ? 1f : outer ? 0.5f : (id % 2 == 0 ? 0.5f : 0.99f);
        int type = id % 3 == 0 ? 0 : 1;
        int hasTab = outer ? 1 : 0, exterior = outer ? 1 : 0;
        edges.Append(Invariant($"EDGE {triangle} {type} 0.785398 0.785398 5 {angle} {hasTab} {exterior} -1 {id} 0\n"));
    }

    private static void AppendBlock(StringBuilder text, byte[] bytes) =>
        text.Append("BS64 0 1 ").Append(Convert.ToBase64String(bytes)).Append('\n');

    private static byte[] Floats(IEnumerable<float> values)
    {
        var list = values.ToList();
        var bytes = new byte[4 * list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), list[i]);
        }
        return bytes;
    }

    private static byte[] Ints(IEnumerable<int> values)
    {
        var list = values.ToList();
        var bytes = new byte[4 * list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4 * i), list[i]);
        }
        return bytes;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
