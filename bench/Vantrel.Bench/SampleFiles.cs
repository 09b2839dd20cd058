namespace Vantrel.Bench;

/// <summary>The repository's bundled samples, found by walking up from the benchmark's output folder.</summary>
internal static class SampleFiles
{
    /// <summary>The samples/ folder beside Vantrel.slnx, or null when the benchmark runs outside the repository.</summary>
    public static string? Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Vantrel.slnx")))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>One sample's path, or null when it is not there.</summary>
    public static string? Find(string name) =>
        Folder() is { } folder && File.Exists(Path.Combine(folder, name)) ? Path.Combine(folder, name) : null;
}
