using Vantrel.Engine;

namespace Vantrel.Export;

/// <summary>
/// "Open" at the right end of the status line beside the notice that an export was written: a click hands the file
/// (or the folder of sheets) to the system's viewer for it. Like every button it takes no keys. It goes with its
/// notice, when another notice replaces it or the line is emptied.
/// </summary>
internal sealed class WrittenFileOffer
{
    public const string ButtonName = "ExportOpenWritten";
    public const string Label = "Open";

    private const int Width = 64;
    private const int Inset = 2;
    private const int Gap = 6;

    private SceneObject? buttonObject;
    private string? notice;

    /// <summary>What opens the file; none offers nothing.</summary>
    public IFileLauncher? Launcher { get; set; }

    /// <summary>The file or folder the shown offer opens; null while there is none.</summary>
    public string? Offered { get; private set; }

    /// <summary>Adds the button, hidden.</summary>
    public void Make(Scene scene)
    {
        buttonObject = scene.CreateObject(ButtonName);
        var button = buttonObject.AddComponent<Button>();
        button.label = Label;
        // In the line's top row, which holds the notice.
        button.Layout = (w, h) => new PixelRect(Math.Max(0, w - Gap - Width), Math.Max(0, StatusBar.Rect.yMax - StatusBar.Height) + Inset, Width,
            Math.Max(0, Math.Min(StatusBar.Height, h) - 2 * Inset));
        button.onClick += OpenOffered;
        buttonObject.SetActive(false);
    }

    /// <summary>Says <paramref name="text"/> in the status line and offers to open <paramref name="path"/> beside it, when there is a way to.</summary>
    public void Notify(string text, string path)
    {
        StatusBar.Notify(text);
        if (Launcher == null || buttonObject == null)
        {
            return;
        }
        (notice, Offered) = (text, path);
        buttonObject.SetActive(true);
    }

    /// <summary>Hides the offer once its notice is no longer shown; each frame.</summary>
    public void Follow()
    {
        if (Offered != null && StatusBar.Notice != notice)
        {
            Hide();
        }
    }

    /// <summary>Opens the offered file, as a click on the button does; a system that cannot is said in the line.</summary>
    public void OpenOffered()
    {
        if (Offered is not { } path || Launcher == null)
        {
            return;
        }
        Hide();
        try
        {
            Launcher.Open(path);
            Log.Write($"{path}: handed to the system to show");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: could not be opened: {e.Message}");
            StatusBar.Notify($"Could not open {path}: {e.Message}");
        }
    }

    private void Hide()
    {
        (notice, Offered) = (null, null);
        buttonObject?.SetActive(false);
    }
}
