using Vantrel.Engine;

namespace Vantrel.Viewer;

/// <summary>
/// What a desktop user expects beyond the buttons: Ctrl+O opens the file dialog and a file dropped on the
/// window is opened. On the start screen both lead to the main scene. Runs after the two views.
/// </summary>
public class ViewerShortcuts : Behaviour
{
    public override void Update()
    {
        var input = Input.Current;
        if (input.DroppedFiles.Count > 0)
        {
            OpenDropped(input.DroppedFiles[^1]);
        }
        else if (input.Control && input.KeysPressed.Contains(Key.O))
        {
            OpenDialog();
        }
    }

    private static ButtonHandler? Opener => SceneManager.ActiveScene.FindAll<ButtonHandler>().FirstOrDefault();

    private static void OpenDropped(string path)
    {
        var opener = Opener;
        if (opener == null)
        {
            ViewerApp.OpenMainScene(path);
            return;
        }
        if (FilePicker.IsDialogOpen)
        {
            // As if the file had been chosen in the dialog: only a regular file closes it.
            FilePicker.Confirm(path);
            return;
        }
        Ui.DismissMessage();
        opener.OpenPath(path);
    }

    private static void OpenDialog()
    {
        var opener = Opener;
        if (opener == null)
        {
            ViewerApp.OpenMainScene(null);
        }
        else if (!Ui.IsModalOpen)
        {
            opener.OnClick();
        }
    }
}
