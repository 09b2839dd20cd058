namespace Vantrel.Viewer;

/// <summary>
/// A document to open when the main scene starts, the document scale to build it at (1 for 100 %), and whether a
/// 3D model is asked about before it is imported: one dropped on the start screen is, one named on the command
/// line is imported as `vantrel import` does by default, so that a render of it shows the model.
/// </summary>
internal sealed record StartupRequest(string File, float Scale, bool AsksImport = false);

/// <summary>The file to open instead of the dialog when the main scene starts; taken once.</summary>
internal sealed class StartupFile
{
    private StartupRequest? request;

    internal void Set(string? file, float scale = 1, bool asksImport = false) => request = file == null ? null : new StartupRequest(file, scale, asksImport);

    internal StartupRequest? Take()
    {
        var taken = request;
        request = null;
        return taken;
    }
}
