namespace Vantrel.Import;

/// <summary>
/// The folder a model lies in, the only place the files it names (material libraries, images, buffers) are
/// read from: a name is refused when it is absolute, climbs out with "..", or is not a regular file.
/// </summary>
internal sealed class ModelFolder
{
    /// <summary>No file a model names is read past this length.</summary>
    public const long LargestFile = 1L << 30;

    private readonly string folder;

    public ModelFolder(string modelPath)
    {
        folder = Path.GetFullPath(Path.GetDirectoryName(Path.GetFullPath(modelPath)) ?? ".");
    }

    /// <summary>
    /// The full path of a file the model names, or null with the reason in <paramref name="problem"/> when the
    /// name reaches outside the folder. A name inside the folder that names no file is returned as it is, so the
    /// reader can say it is missing.
    /// </summary>
    public string? Resolve(string name, out string problem)
    {
        problem = "";
        string trimmed = name.Trim();
        if (trimmed.Length == 0)
        {
            problem = "it names no file";
            return null;
        }
        if (Path.IsPathRooted(trimmed) || trimmed.StartsWith('/') || trimmed.StartsWith('\\') || trimmed.Contains(':'))
        {
            problem = $"\"{trimmed}\" is an absolute path; only files beside the model are read";
            return null;
        }
        if (trimmed.Split('/', '\\').Any(part => part == ".."))
        {
            problem = $"\"{trimmed}\" climbs out of the model's folder with \"..\"";
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(folder, trimmed.Replace('\\', '/')));
        if (!full.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"\"{trimmed}\" lies outside the model's folder";
            return null;
        }
        return full;
    }

    /// <summary>
    /// Whether a path <see cref="Resolve"/> gave names nothing at all: a model's materials and images are extras,
    /// so a reader imports the shapes plain when one of them is missing instead of refusing the model.
    /// </summary>
    public static bool IsMissing(string path) => !File.Exists(path) && !Directory.Exists(path);

    /// <summary>
    /// Reads a file <see cref="Resolve"/> gave, or says why not: it is missing, not a regular file (a folder, a
    /// link, a device), or longer than <see cref="LargestFile"/>.
    /// </summary>
    public static byte[]? Read(string path, out string problem)
    {
        problem = "";
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            problem = Directory.Exists(path) ? $"\"{info.Name}\" is a folder, not a file" : $"\"{info.Name}\" is missing from the model's folder";
            return null;
        }
        if (info.LinkTarget != null || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) != 0)
        {
            problem = $"\"{info.Name}\" is not a regular file";
            return null;
        }
        if (info.Length > LargestFile)
        {
            problem = $"\"{info.Name}\" is {info.Length:N0} bytes, more than the {LargestFile:N0} a model's file may be";
            return null;
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"\"{info.Name}\" cannot be read: {e.Message}";
            return null;
        }
    }
}
