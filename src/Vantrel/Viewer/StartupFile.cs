namespace Vantrel.Viewer;

/// <summary>The file to open instead of the dialog when the main scene starts; taken once.</summary>
public static class StartupFile
{
    private static string? pending;

    internal static void Set(string? file) => pending = file;

    internal static string? Take()
    {
        string? file = pending;
        pending = null;
        return file;
    }
}
