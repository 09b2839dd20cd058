namespace Vantrel.Viewer;

/// <summary>A document to open when the main scene starts, and the document scale to build it at (1 for 100 %).</summary>
public sealed record StartupRequest(string File, float Scale);

/// <summary>The file to open instead of the dialog when the main scene starts; taken once.</summary>
public static class StartupFile
{
    private static StartupRequest? pending;

    internal static void Set(string? file, float scale = 1) => pending = file == null ? null : new StartupRequest(file, scale);

    internal static StartupRequest? Take()
    {
        var request = pending;
        pending = null;
        return request;
    }
}
