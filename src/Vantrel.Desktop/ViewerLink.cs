using Vantrel.Aids;
using Vantrel.Desktop.Window;
using Vantrel.Editing;
using Vantrel.Foam;
using Vantrel.Print;
using Vantrel.Scenes;
using Vantrel.Viewer;

namespace Vantrel.Desktop;

/// <summary>
/// The one place where the window meets the viewer: starting it (on the start screen, or straight into the
/// main scene with a document), the window's shortcuts that open documents, and the render command's setup.
/// </summary>
internal static class ViewerLink
{
    /// <summary>Starts the viewer in the window: the start screen, or the main scene with the file loaded at a document scale.</summary>
    public static void Start(DesktopHost host, string? file, float scale = 1)
    {
        host.AfterFrame = ViewerApp.AfterFrame;
        // The window imports 3D models as `vantrel import` reads them, glTF included.
        ViewerSession.State.ModelReader = ModelFiles.Read;
        ViewerApp.Open(new SkiaPrintBackend(), file, scale);
    }

    /// <summary>The main scene with the file loaded as its first frame starts, in foam mode and with the numbers shown when asked.</summary>
    public static string? PrepareMainScene(RenderCommand.Options options)
    {
        ViewerSession.Registry.FoamOn = options.Foam;
        ViewerSession.State.ModelReader = ModelFiles.Read;
        ViewerApp.Open(new SkiaPrintBackend(), Path.GetFullPath(options.File));
        if (options.Numbers)
        {
            foreach (var aids in Engine.SceneManager.ActiveScene.FindAll<MakersAids>())
            {
                aids.SetNumbers(true);
            }
        }
        return null;
    }

    /// <summary>
    /// Shows the loaded document as the render asks: with the foam's gauge set as the gauge field sets the document's
    /// (pieces with a gauge of its own keep it) and its surface chosen, and with the piece asked for selected; an
    /// error text or null. The gauge is one step of the edit history, as in the window, but the document is not
    /// marked changed: nothing is saved.
    /// </summary>
    public static string? Show(RenderCommand.Options options)
    {
        if (options.Thickness is { Gauge: { } gauge } thickness)
        {
            if (ViewerSession.Registry.ActiveWorkspace?.tempCostumeData is not { } document)
            {
                return "the document has no workspace to show in foam";
            }
            var state = ViewerSession.State;
            state.History.Do(GaugeEdit.OfDocument($"the document's foam {FoamGauge.GaugeText(gauge)}", document, (float)gauge));
            state.FoamInner = thickness.Inner;
        }
        return options.Select is { } piece ? Select(piece) : null;
    }

    /// <summary>Selects the piece with this number, counted from 1 as the window numbers pieces; returns an error text or null.</summary>
    public static string? Select(int number)
    {
        var workspace = ViewerSession.Registry.ActiveWorkspace;
        if (workspace == null)
        {
            return "the document has no workspace to select a piece in";
        }
        if (number < 1 || number > workspace.Patterns.Count)
        {
            return $"--select {number}: the workspace \"{workspace.Name}\" has {workspace.Patterns.Count} pieces (1 to {workspace.Patterns.Count})";
        }
        workspace.SelectPattern(workspace.Patterns[number - 1]);
        return null;
    }
}
