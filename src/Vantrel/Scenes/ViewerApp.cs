using Vantrel.Engine;
using Vantrel.Printing;
using Vantrel.Viewer;

namespace Vantrel.Scenes;

/// <summary>The viewer's entry for the desktop program: opening it, and the window's own shortcuts.</summary>
internal static class ViewerApp
{
    /// <summary>
    /// Opens the viewer: the start screen, or with a file straight into the main scene with that file
    /// loaded at the document scale <paramref name="scale"/> (a file that does not load is reported there,
    /// and the dialog is not opened). Sheets are exported with <paramref name="printer"/>.
    /// </summary>
    public static void Open(IPrintBackend printer, string? file = null, float scale = 1)
    {
        ViewerScenes.Register(printer);
        if (file == null)
        {
            SceneManager.LoadScene(ViewerScenes.StartSceneName);
        }
        else
        {
            OpenMainScene(file, scale);
        }
    }

    /// <summary>
    /// Opens a file chosen outside the dialog (dropped on the window): in the main scene as a dialog choice
    /// would, and from the start screen by going to the main scene with it.
    /// </summary>
    public static void OpenFile(string path)
    {
        var opener = Opener;
        if (opener == null)
        {
            OpenMainScene(path, asksImport: true);
            return;
        }
        opener.OpenPath(path);
    }

    /// <summary>Shows the file dialog (Ctrl+O) unless a dialog or message is shown; from the start screen, goes to the main scene.</summary>
    public static void ShowPicker()
    {
        var opener = Opener;
        if (opener == null)
        {
            OpenMainScene(null);
        }
        else if (!Ui.IsModalOpen)
        {
            opener.OnClick();
        }
    }

    /// <summary>
    /// The window's own input, after a frame's behaviours and controls: a file dropped on the window opens
    /// (or, on the open dialog, is chosen there with the dialog's own checks), and Ctrl+O shows the file
    /// dialog unless a dialog or message is shown; F1 or "?" lists the keys.
    /// </summary>
    public static void AfterFrame(InputSnapshot input)
    {
        if (Ui.IsHeld)
        {
            // Long work holds the window: nothing but Escape, which its owner has seen, is taken.
            return;
        }
        if (input.DroppedFiles.Count > 0)
        {
            var path = input.DroppedFiles[0];
            if (FilePicker.IsDialogOpen)
            {
                FilePicker.Confirm(path);
            }
            else
            {
                Ui.DismissMessage();
                OpenFile(path);
            }
            return;
        }
        if (Shortcuts.Asks(input, Shortcut.Open) && !Ui.IsModalOpen)
        {
            ShowPicker();
        }
        else if (Shortcuts.Asks(input, Shortcut.Help) && !Ui.IsModalOpen && !ViewerInput.TextFieldOpen)
        {
            Ui.ShowMessage(Shortcuts.KeysText, informs: true);
        }
    }

    private static ButtonHandler? Opener => SceneManager.ActiveScene.FindAll<ButtonHandler>().FirstOrDefault();

    /// <summary>
    /// Loads the main scene, which opens the file when it starts, or the dialog without one. The scenes are
    /// registered already, by <see cref="Open"/> or <see cref="ViewerScenes.Register"/>.
    /// </summary>
    internal static void OpenMainScene(string? file, float scale = 1, bool asksImport = false)
    {
        ViewerSession.State.Startup.Set(file, scale, asksImport);
        SceneManager.LoadScene(ViewerScenes.MainSceneName);
    }
}
