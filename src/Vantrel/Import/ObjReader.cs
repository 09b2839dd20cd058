using System.Globalization;
using System.Numerics;

namespace Vantrel.Import;

/// <summary>
/// Reads an OBJ model: positions, texture coordinates, faces of any number of corners (made triangles by
/// <see cref="PolygonTriangles"/>), negative indices, objects and groups, and materials from the .mtl files it
/// names beside it. Normals are left to the unfolder, which takes each triangle's own. Every index is checked
/// against what the file has given so far, so nothing is allocated beyond what its lines hold.
/// </summary>
internal sealed class ObjReader
{
    private readonly string fileName;
    private readonly ModelFolder folder;
    private readonly ImportedModel model = new();
    private readonly Dictionary<string, int> materialOf = new(StringComparer.Ordinal);
    private readonly List<(int Line, string Name)> pendingMaterials = new();
    private readonly List<int> triangleMaterialSlot = new();
    private int currentSlot = -1;
    private int line;

    private ObjReader(string path)
    {
        fileName = Path.GetFileName(path);
        folder = new ModelFolder(path);
    }

    /// <summary>Reads the model at <paramref name="path"/>; a file that cannot be read throws <see cref="ObjFormatException"/>.</summary>
    public static ImportedModel Read(string path)
    {
        var reader = new ObjReader(path);
        var bytes = ModelFolder.Read(Path.GetFullPath(path), out string problem) ?? throw new ObjFormatException(Path.GetFileName(path), 0, problem);
        return reader.ReadText(bytes);
    }

    /// <summary>Reads a model from its bytes, the files it names looked up beside <paramref name="path"/>.</summary>
    public static ImportedModel Read(string path, byte[] bytes) => new ObjReader(path).ReadText(bytes);

    private ImportedModel ReadText(byte[] bytes)
    {
        var text = ModelText.Decode(bytes, out string problem) ?? throw Error(problem);
        var corners = new List<(int Position, int Tex)>();
        foreach (var (number, memory) in ModelText.Lines(text))
        {
            line = number;
            var span = memory.Span.Trim();
            if (span.IsEmpty || span[0] == '#')
            {
                continue;
            }
            var words = ModelText.Words(span);
            switch (words[0])
            {
                case "v":
                    model.Positions.Add(Vector(words, 3, "a position"));
                    break;
                case "vt":
                    var uv = Vector(words, 1, "a texture coordinate");
                    model.TexCoords.Add(new Vector2(uv.X, 1f - (words.Count > 2 ? uv.Y : 0f)));
                    break;
                case "vn":
                    Vector(words, 3, "a normal");
                    break;
                case "f":
                    Face(words, corners);
                    break;
                case "usemtl":
                    UseMaterial(words.Count > 1 ? string.Join(' ', words.Skip(1)) : "");
                    break;
                case "mtllib":
                    foreach (var name in words.Skip(1))
                    {
                        ReadLibrary(name);
                    }
                    break;
                case "o" or "g" or "s":
                    break;
                default:
                    model.IgnoredStatements++;
                    break;
            }
        }
        ResolveMaterials();
        return model;
    }

    private Vector3 Vector(List<string> words, int needed, string what)
    {
        if (words.Count - 1 < needed)
        {
            throw Error($"{what} needs {needed} numbers, the line has {words.Count - 1}");
        }
        Span<float> values = stackalloc float[3];
        for (int i = 0; i < Math.Min(3, words.Count - 1); i++)
        {
            values[i] = ModelText.Number(words[i + 1]) ?? throw Error($"\"{words[i + 1]}\" is not a finite number ({what}, number {i + 1})");
        }
        return new Vector3(values[0], values[1], values[2]);
    }

    private void Face(List<string> words, List<(int Position, int Tex)> corners)
    {
        if (words.Count < 4)
        {
            throw Error($"a face needs at least 3 corners, the line has {words.Count - 1}");
        }
        corners.Clear();
        for (int i = 1; i < words.Count; i++)
        {
            var parts = words[i].Split('/');
            int position = Index(parts[0], model.Positions.Count, "position", i);
            int tex = parts.Length > 1 && parts[1].Length > 0 ? Index(parts[1], model.TexCoords.Count, "texture coordinate", i) : -1;
            corners.Add((position, tex));
        }
        var triangles = PolygonTriangles.Of(corners.Select(c => model.Positions[c.Position]).ToList(), out string problem)
            ?? throw Error(problem);
        foreach (var (a, b, c) in triangles)
        {
            model.Triangles.Add(new ImportedTriangle(corners[a].Position, corners[b].Position, corners[c].Position,
                corners[a].Tex, corners[b].Tex, corners[c].Tex, -1));
            triangleMaterialSlot.Add(currentSlot);
        }
    }

    /// <summary>A one-based index, or one counted back from the last given when negative, as a zero-based one.</summary>
    private int Index(string word, int count, string what, int corner)
    {
        if (!int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value == 0)
        {
            throw Error($"corner {corner}: \"{word}\" is not a {what} index");
        }
        long index = value > 0 ? value - 1L : count + (long)value;
        if (index < 0 || index >= count)
        {
            throw Error($"corner {corner}: {what} {value} is out of range: the file has given {count} so far");
        }
        return (int)index;
    }

    private void UseMaterial(string name)
    {
        int slot = pendingMaterials.FindIndex(p => p.Name == name);
        if (slot < 0)
        {
            pendingMaterials.Add((line, name));
            slot = pendingMaterials.Count - 1;
        }
        currentSlot = slot;
    }

    private void ReadLibrary(string name)
    {
        var path = folder.Resolve(name, out string problem);
        if (path == null)
        {
            model.Notes.Add($"{fileName} line {line}: material library left out: {problem}");
            return;
        }
        if (ModelFolder.IsMissing(path))
        {
            model.Notes.Add($"{fileName} line {line}: material library left out: \"{Path.GetFileName(path)}\" is missing from the model's folder");
            return;
        }
        var bytes = ModelFolder.Read(path, out problem) ?? throw Error($"material library: {problem}");
        var text = ModelText.Decode(bytes, out problem) ?? throw new ObjFormatException(name, 0, problem);
        MtlReader.Read(name, text, folder, model, materialOf);
    }

    private void ResolveMaterials()
    {
        var slots = new int[pendingMaterials.Count];
        for (int s = 0; s < slots.Length; s++)
        {
            var (at, name) = pendingMaterials[s];
            if (!materialOf.TryGetValue(name, out slots[s]))
            {
                slots[s] = -1;
                model.Notes.Add($"{fileName} line {at}: material \"{name}\" is in no material library; its faces are plain");
            }
        }
        for (int t = 0; t < model.Triangles.Count; t++)
        {
            int slot = triangleMaterialSlot[t];
            if (slot >= 0)
            {
                model.Triangles[t] = model.Triangles[t] with { Material = slots[slot] };
            }
        }
    }

    private ObjFormatException Error(string detail) => new(fileName, line, detail);
}
