using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Vantrel.Bench.CostumeText;

/// <summary>
/// Writes a large costume text document: a ring of bumpy tubes, each a mesh with normals, texture
/// coordinates and material ids, its flat unfolding with one edge line per triangle side, and one
/// placed pattern piece. Arrays go out as Base64 blocks cut into pieces.
/// </summary>
public static class CostumeTextGenerator
{
    private const int PieceCharacters = 64 * 1024;

    public static string Generate(int triangles, int meshes = 12)
    {
        var text = new StringBuilder(triangles * 120);
        var random = new Random(42);
        text.Append("VERS 9\nDESC \"generated ring of tubes\"\nAUTH \"bench\"\n");
        text.Append("WKSP\n{\nWKNM \"ring\"\nPGSZ \"A4\"\nPGDM 210 297\nMARG 10 10 10 10\nWKST 1\nWKET 150\n");
        text.Append("MTRL\n{\nNAME \"paint\"\nCOLR 0.8 0.3 0.2 1\n}\nMTRL\n{\nNAME \"trim\"\nCOLR 0.1 0.1 0.1 1\n}\n");

        int perMesh = triangles / meshes;
        for (int m = 0; m < meshes; m++)
        {
            int count = m == meshes - 1 ? triangles - perMesh * (meshes - 1) : perMesh;
            WriteMesh(text, $"tube{m}", count, random);
            WriteUnfoldMesh(text, $"tube{m}", count, random);
            WritePattern(text, $"tube{m}", count, m);
        }
        text.Append("}\n");
        return text.ToString();
    }

    private static void WriteMesh(StringBuilder text, string name, int triangles, Random random)
    {
        int corners = triangles * 3;
        var positions = new float[corners * 3];
        var normals = new float[corners * 3];
        var uvs = new float[corners * 2];
        var materials = new int[triangles];
        for (int c = 0; c < corners; c++)
        {
            float angle = c * 0.01f;
            positions[3 * c] = MathF.Cos(angle) * (10 + random.NextSingle());
            positions[3 * c + 1] = c * 0.001f;
            positions[3 * c + 2] = MathF.Sin(angle) * (10 + random.NextSingle());
            normals[3 * c] = MathF.Cos(angle);
            normals[3 * c + 2] = MathF.Sin(angle);
            uvs[2 * c] = random.NextSingle();
            uvs[2 * c + 1] = random.NextSingle();
        }
        for (int t = 0; t < triangles; t++)
        {
            materials[t] = t % 7 == 0 ? 1 : 0;
        }
        text.Append($"MESH\n{{\nMSNM \"{name}\"\nSCAL 1 1 1\n");
        text.Append($"VSIZ {corners}\n");
        WriteBase64(text, FloatBytes(positions));
        text.Append($"NSIZ {corners}\n");
        WriteBase64(text, FloatBytes(normals));
        text.Append($"TSIZ {corners}\n");
        WriteBase64(text, FloatBytes(uvs));
        text.Append($"MSIZ {triangles}\n");
        var ids = new byte[triangles * 4];
        for (int t = 0; t < triangles; t++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(ids.AsSpan(4 * t), materials[t]);
        }
        WriteBase64(text, ids);
        text.Append("}\n");
    }

    private static void WriteUnfoldMesh(StringBuilder text, string name, int triangles, Random random)
    {
        text.Append($"UFLD\n{{\nUMNM \"{name} flat\"\nPRNT \"{name}\"\nAUTH \"bench\"\n");
        var flat = new float[triangles * 6];
        for (int i = 0; i < flat.Length; i++)
        {
            flat[i] = random.NextSingle() * 200;
        }
        text.Append($"VSIZ {triangles * 3}\n");
        WriteBase64(text, FloatBytes(flat));
        var invariant = CultureInfo.InvariantCulture;
        for (int t = 0; t < triangles; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                bool exterior = random.Next(4) == 0;
                float cosine = exterior ? -1 : random.NextSingle() * 2 - 1;
                text.Append("EDGE ").Append(t).Append(' ').Append(random.Next(2)).Append(' ')
                    .Append((random.NextSingle() * 1.5f).ToString("R", invariant)).Append(' ')
                    .Append((random.NextSingle() * 1.5f).ToString("R", invariant)).Append(' ')
                    .Append(exterior ? "5" : "0").Append(' ')
                    .Append(cosine.ToString("R", invariant)).Append(' ')
                    .Append(exterior ? 1 : 0).Append(' ').Append(exterior ? 1 : 0).Append(' ')
                    .Append(exterior ? -1 : 3 * t + k).Append(' ').Append(3 * t + k).Append(" 0\n");
            }
        }
        text.Append("}\n");
    }

    private static void WritePattern(StringBuilder text, string name, int triangles, int index)
    {
        text.Append($"PTRN\n{{\nUPNM \"{name} piece\"\nPRNT \"{name} flat\"\nMOVE {index * 250} 0 0\nISIZ {triangles}\n");
        for (int t = 0; t < triangles; t += 32)
        {
            text.Append("TIND");
            for (int i = t; i < Math.Min(t + 32, triangles); i++)
            {
                text.Append(' ').Append(i);
            }
            text.Append('\n');
        }
        text.Append("}\n");
    }

    private static byte[] FloatBytes(float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), values[i]);
        }
        return bytes;
    }

    private static void WriteBase64(StringBuilder text, byte[] data)
    {
        string encoded = Convert.ToBase64String(data);
        int pieces = Math.Max(1, (encoded.Length + PieceCharacters - 1) / PieceCharacters);
        for (int i = 0; i < pieces; i++)
        {
            int start = i * PieceCharacters;
            int end = Math.Min(encoded.Length, start + PieceCharacters);
            text.Append("BS64 ").Append(i).Append(' ').Append(pieces).Append(' ').Append(encoded, start, end - start).Append('\n');
        }
    }
}
