using System.Globalization;
using System.Text.Json;
using Vantrel.Import;

namespace Vantrel.Gltf;

/// <summary>
/// What a glTF file's JSON asks for, checked against the bytes there are before the library reads any of it:
/// every buffer's data is found (in the GLB's binary chunk, a data URI, or a file beside the model) and is as
/// long as it claims, every buffer view lies within its buffer, and every accessor's elements within its view.
/// Images outside the model's folder are noted and left out.
/// </summary>
internal sealed class GltfCheck
{
    /// <summary>An accessor with no view is all zeros; it may not ask for more than this many bytes per byte of the file.</summary>
    private const long ZeroBytesPerFileByte = 16;

    private static readonly Dictionary<int, int> ComponentSize = new() { [5120] = 1, [5121] = 1, [5122] = 2, [5123] = 2, [5125] = 4, [5126] = 4 };

    private static readonly Dictionary<string, int> Components = new(StringComparer.Ordinal)
    {
        ["SCALAR"] = 1,
        ["VEC2"] = 2,
        ["VEC3"] = 3,
        ["VEC4"] = 4,
        ["MAT2"] = 4,
        ["MAT3"] = 9,
        ["MAT4"] = 16,
    };

    private readonly string file;
    private readonly ModelFolder folder;
    private readonly long fileLength;
    private readonly List<long> bufferLengths = new();
    private readonly List<(long Length, int Buffer)> viewLengths = new();

    private GltfCheck(string file, ModelFolder folder, long fileLength)
    {
        this.file = file;
        this.folder = folder;
        this.fileLength = fileLength;
    }

    /// <summary>The files the model names, by the name it gives them, for the library to read instead of the disk.</summary>
    public Dictionary<string, ArraySegment<byte>> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Images that are left out, by index.</summary>
    public HashSet<int> LeftOutImages { get; } = new();

    public List<string> Notes { get; } = new();

    public static GltfCheck Run(string file, ModelFolder folder, ReadOnlyMemory<byte> json, ReadOnlyMemory<byte>? binary, long fileLength)
    {
        var check = new GltfCheck(file, folder, fileLength);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new GltfFormatException(file, "JSON", $"not JSON that parses: {e.Message}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new GltfFormatException(file, "JSON", "the document is not an object");
            }
            try
            {
                check.Buffers(root, binary);
                check.Views(root);
                check.Accessors(root);
                check.Images(root);
            }
            catch (InvalidOperationException e)
            {
                // A string of bytes that are not UTF-8, or a value of another kind than its name asks for.
                throw new GltfFormatException(file, "JSON", $"not glTF that reads: {e.Message}");
            }
        }
        return check;
    }

    private static IEnumerable<(int Index, JsonElement Item)> Items(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            yield break;
        }
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            yield return (i++, item);
        }
    }

    private GltfFormatException Error(string entry, int index, string detail) =>
        new(file, string.Create(CultureInfo.InvariantCulture, $"{entry}[{index}]"), detail);

    private long Whole(JsonElement item, string name, string entry, int index, long? fallback = null)
    {
        if (!item.TryGetProperty(name, out var value))
        {
            return fallback ?? throw Error(entry, index, $"has no {name}");
        }
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) && n >= 0
            ? n
            : throw Error(entry, index, $"its {name} is not a whole number of 0 or more");
    }

    private void Buffers(JsonElement root, ReadOnlyMemory<byte>? binary)
    {
        foreach (var (i, buffer) in Items(root, "buffers"))
        {
            long claimed = Whole(buffer, "byteLength", "buffers", i);
            long held;
            if (!buffer.TryGetProperty("uri", out var uriValue) || uriValue.ValueKind != JsonValueKind.String)
            {
                held = i == 0 && binary is { } bin ? bin.Length : throw Error("buffers", i, "has no data: no URI, and it is not a GLB's binary chunk");
            }
            else
            {
                string uri = uriValue.GetString()!;
                held = uri.StartsWith("data:", StringComparison.Ordinal) ? DataLength(uri, "buffers", i) : ReadFile(uri, "buffers", i).Count;
            }
            if (held < claimed)
            {
                throw Error("buffers", i, $"its byteLength is {claimed:N0}, but its data holds {held:N0} bytes");
            }
            bufferLengths.Add(claimed);
        }
    }

    /// <summary>The bytes a base64 data URI holds, decoded to see that they are base64; never more than the URI's own length.</summary>
    private long DataLength(string uri, string entry, int index)
    {
        int comma = uri.IndexOf(',');
        if (comma < 0 || !uri.AsSpan(0, comma).EndsWith(";base64", StringComparison.Ordinal))
        {
            throw Error(entry, index, "its data URI is not base64");
        }
        var text = uri.AsSpan(comma + 1);
        var bytes = new byte[text.Length / 4 * 3 + 3];
        return Convert.TryFromBase64Chars(text, bytes, out int written) ? written : throw Error(entry, index, "its data URI is not valid base64");
    }

    private ArraySegment<byte> ReadFile(string uri, string entry, int index)
    {
        string name = Uri.UnescapeDataString(uri);
        var path = folder.Resolve(name, out string problem) ?? throw Error(entry, index, problem);
        var bytes = ModelFolder.Read(path, out problem) ?? throw Error(entry, index, problem);
        Files[uri] = bytes;
        Files[name] = bytes;
        return bytes;
    }

    private void Views(JsonElement root)
    {
        foreach (var (i, view) in Items(root, "bufferViews"))
        {
            long buffer = Whole(view, "buffer", "bufferViews", i);
            if (buffer >= bufferLengths.Count)
            {
                throw Error("bufferViews", i, $"names buffer {buffer}, the file has {bufferLengths.Count}");
            }
            long offset = Whole(view, "byteOffset", "bufferViews", i, 0);
            long length = Whole(view, "byteLength", "bufferViews", i);
            if (offset + length > bufferLengths[(int)buffer])
            {
                throw Error("bufferViews", i, $"bytes {offset:N0} to {offset + length:N0} lie beyond the {bufferLengths[(int)buffer]:N0} of buffer {buffer}");
            }
            long stride = Whole(view, "byteStride", "bufferViews", i, 0);
            if (stride != 0 && stride is < 4 or > 252)
            {
                throw Error("bufferViews", i, $"a byteStride of {stride} is outside 4 to 252");
            }
            viewLengths.Add((length, (int)stride));
        }
    }

    private void Accessors(JsonElement root)
    {
        foreach (var (i, accessor) in Items(root, "accessors"))
        {
            long componentType = Whole(accessor, "componentType", "accessors", i);
            if (!ComponentSize.TryGetValue((int)Math.Min(componentType, int.MaxValue), out int size))
            {
                throw Error("accessors", i, $"component type {componentType} is not one of glTF's");
            }
            string type = accessor.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            if (!Components.TryGetValue(type, out int components))
            {
                throw Error("accessors", i, $"type \"{type}\" is not one of glTF's");
            }
            long count = Whole(accessor, "count", "accessors", i);
            long element = (long)size * components;
            if (count == 0)
            {
                throw Error("accessors", i, "has a count of 0");
            }
            if (!accessor.TryGetProperty("bufferView", out _))
            {
                if (count * element > ZeroBytesPerFileByte * fileLength)
                {
                    throw Error("accessors", i, $"{count:N0} elements without a buffer view ask for {count * element:N0} bytes, more than a file of {fileLength:N0} bytes may");
                }
            }
            else
            {
                CheckRange("accessors", i, Whole(accessor, "bufferView", "accessors", i), Whole(accessor, "byteOffset", "accessors", i, 0), count, element);
            }
            if (accessor.TryGetProperty("sparse", out var sparse))
            {
                long sparseCount = Whole(sparse, "count", "accessors", i);
                if (sparseCount > count)
                {
                    throw Error("accessors", i, $"{sparseCount:N0} sparse elements in an accessor of {count:N0}");
                }
                foreach (var (part, bytes) in new[] { ("indices", 4L), ("values", element) })
                {
                    if (!sparse.TryGetProperty(part, out var p))
                    {
                        throw Error("accessors", i, $"its sparse elements have no {part}");
                    }
                    CheckRange("accessors", i, Whole(p, "bufferView", "accessors", i), Whole(p, "byteOffset", "accessors", i, 0), sparseCount, bytes);
                }
            }
        }
    }

    private void CheckRange(string entry, int index, long view, long offset, long count, long element)
    {
        if (view >= viewLengths.Count)
        {
            throw Error(entry, index, $"names buffer view {view}, the file has {viewLengths.Count}");
        }
        var (length, stride) = viewLengths[(int)view];
        long step = stride == 0 ? element : stride;
        long needed = offset + step * (count - 1) + element;
        if (needed > length)
        {
            throw Error(entry, index, $"{count:N0} elements of {element} bytes from byte {offset:N0} need {needed:N0} bytes, buffer view {view} holds {length:N0}");
        }
    }

    private void Images(JsonElement root)
    {
        foreach (var (i, image) in Items(root, "images"))
        {
            if (!image.TryGetProperty("uri", out var uriValue) || uriValue.ValueKind != JsonValueKind.String)
            {
                continue;
            }
            string uri = uriValue.GetString()!;
            if (uri.StartsWith("data:", StringComparison.Ordinal))
            {
                DataLength(uri, "images", i);
                continue;
            }
            string name = Uri.UnescapeDataString(uri);
            string? path = folder.Resolve(name, out string problem);
            if (path != null && ModelFolder.IsMissing(path))
            {
                problem = $"\"{name}\" is missing from the model's folder";
            }
            else if (path != null)
            {
                var bytes = ModelFolder.Read(path, out problem) ?? throw Error("images", i, problem);
                Files[uri] = bytes;
                Files[name] = bytes;
                continue;
            }
            Notes.Add($"{file} images[{i}]: left out: {problem}");
            LeftOutImages.Add(i);
            Files[uri] = Placeholder;
            Files[name] = Placeholder;
        }
    }

    /// <summary>A one-pixel PNG the library reads in place of an image that is left out.</summary>
    private static readonly byte[] Placeholder = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
}
