using Vantrel.Engine;
using Vantrel.Loading;

namespace Vantrel.Import;

/// <summary>Reads the materials of an OBJ model's .mtl file: name, Kd colour, d opacity and the map_Kd image.</summary>
internal static class MtlReader
{
    public static void Read(string fileName, string text, ModelFolder folder, ImportedModel model, Dictionary<string, int> materialOf)
    {
        string? name = null;
        Color color = new(0.8f, 0.8f, 0.8f, 1f);
        byte[]? image = null;
        Texture2D? texture = null;
        void Finish()
        {
            if (name != null)
            {
                materialOf[name] = model.Materials.Count;
                model.Materials.Add(new ImportedMaterial(name, color, image, texture));
            }
        }
        foreach (var (number, memory) in ModelText.Lines(text))
        {
            var span = memory.Span.Trim();
            if (span.IsEmpty || span[0] == '#')
            {
                continue;
            }
            var words = ModelText.Words(span);
            ObjFormatException Error(string detail) => new(fileName, number, detail);
            float Value(int i) => i < words.Count
                ? ModelText.Number(words[i]) ?? throw Error($"\"{words[i]}\" is not a finite number")
                : throw Error($"{words[0]} needs {i} numbers, the line has {words.Count - 1}");
            switch (words[0])
            {
                case "newmtl":
                    Finish();
                    name = string.Join(' ', words.Skip(1));
                    (color, image, texture) = (new Color(0.8f, 0.8f, 0.8f, 1f), null, null);
                    break;
                case "Kd" when name != null:
                    color = new Color(Value(1), Value(2), Value(3), color.a);
                    break;
                case "d" when name != null:
                    color = new Color(color.r, color.g, color.b, Value(1));
                    break;
                case "map_Kd" when name != null:
                    if (words.Count < 2)
                    {
                        throw Error("map_Kd names no image");
                    }
                    var path = folder.Resolve(words[^1], out string problem);
                    if (path == null)
                    {
                        model.Notes.Add($"{fileName} line {number}: image of material \"{name}\" left out: {problem}");
                        break;
                    }
                    if (ModelFolder.IsMissing(path))
                    {
                        model.Notes.Add($"{fileName} line {number}: image of material \"{name}\" left out: \"{words[^1]}\" is missing from the model's folder");
                        break;
                    }
                    image = ModelFolder.Read(path, out problem) ?? throw Error($"the image of material \"{name}\": {problem}");
                    texture = MaterialImage.Decode(image, out problem)
                        ?? throw Error($"the image \"{words[^1]}\" of material \"{name}\" is not a PNG or JPEG image that decodes: {problem}");
                    break;
                default:
                    model.IgnoredStatements++;
                    break;
            }
        }
        Finish();
    }
}
