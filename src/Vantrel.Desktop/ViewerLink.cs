using Vantrel.Desktop.Window;

namespace Vantrel.Desktop;

/// <summary>
/// The one place where the window meets the viewer: registering its scenes, starting it (on the start screen,
/// or straight into the main scene with a document), and the window's shortcuts that open documents.
/// </summary>
internal static class ViewerLink
{
    private const string NotBuilt = "the viewer scenes are not built yet";

    /// <summary>Starts the viewer in the window; returns an error text, or null.</summary>
    public static string? Start(DesktopHost host, string? file)
    {
        _ = host;
        _ = file;
        return NotBuilt;
    }

    /// <summary>Builds the main scene with the file loaded, for one rendered frame; returns an error text, or null.</summary>
    public static string? PrepareMainScene(RenderCommand.Options options)
    {
        _ = options;
        return NotBuilt;
    }
}
