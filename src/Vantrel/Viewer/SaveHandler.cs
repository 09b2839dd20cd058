using Vantrel.Engine;
using Vantrel.Loading;
using Vantrel.Output;
using Vantrel.Printing;
using Vantrel.Registry;

namespace Vantrel.Viewer;

/// <summary>
/// Save (Ctrl+S) and Save As (Ctrl+Shift+S): the shown document written as costume text, its scale baked in. A
/// document read from a PDO file, imported from a 3D model, or from none, is saved as a new file, NAME.vantrel
/// suggested. Save As onto
/// another existing file asks before replacing it, and Save asks before overwriting a file that changed on disk
/// since it was opened. Unsaved changes show in the title and are asked about before another document is opened
/// or the window closes. A save that fails leaves the file as it was and the document open and changed.
/// </summary>
internal class SaveHandler : Behaviour, IChangesGuard
{
    public const string SaveObjectName = "SaveButton";
    public const string SaveAsObjectName = "SaveAsButton";
    public const string DialogTitle = "Save as costume text";
    public const string ConfirmText = "Save";
    public static readonly FileFilter TextFilter = new("Vantrel Files", [DocumentFormats.CostumeTextExtension]);

    /// <summary>The answers asked before unsaved changes would be lost, in their order.</summary>
    public static readonly IReadOnlyList<string> SettleChoices = ["Save", "Discard", "Cancel"];

    private WorkspaceRegistry registry = null!;
    private ViewerState state = null!;

    /// <summary>The opener that shows the saved document in place of the one shown; the scene's builder gives it.</summary>
    public ButtonHandler? Opener { get; set; }

    /// <summary>Hands the behaviour what it shares with the rest of the scene; the scene's builder calls it once, right after adding it.</summary>
    public void Attach(ViewerContext context)
    {
        registry = context.Registry;
        state = context.State;
        state.Closing.Answered = true;
    }

    /// <summary>Whether the shown document holds what its file does not: a change, or a scale other than 100 %.</summary>
    public bool HasChanges => Document != null && (state.Edited || registry.Workspaces.Any(w => w.Scale != 1));

    private Model.CostumeFileData? Document => (registry.ActiveWorkspace ?? registry.Workspaces.FirstOrDefault())?.tempCostumeData;

    private float Scale => (registry.ActiveWorkspace ?? registry.Workspaces.FirstOrDefault())?.Scale ?? 1;

    public override void Update()
    {
        var input = Input.Current;
        if (!Ui.IsModalOpen && Shortcuts.Asks(input, Shortcut.Save))
        {
            if (input.Shift)
            {
                SaveAs();
            }
            else
            {
                Save();
            }
        }
        // While an export holds the window the request waits: the export stops first, leaving nothing half written.
        if (!Ui.IsHeld && state.Closing.Take())
        {
            // Closing the window closes the dialog, as it always has; what is unsaved is asked about over the window.
            FilePicker.Close();
            SettleChanges(state.Closing.Agree);
        }
        ShowTitle();
    }

    /// <summary>The title names the document and marks unsaved changes.</summary>
    private void ShowTitle()
    {
        var title = ButtonHandler.WindowTitle(state.OpenedFile, HasChanges);
        if (state.OpenedFile == null || string.Equals(title, Screen.title, StringComparison.Ordinal))
        {
            return;
        }
        Screen.title = title;
        SceneManager.RequestFrame();
    }

    /// <summary>Saves to the file the document was read from; one read from a PDO file, or none, asks where (Save As).</summary>
    public void Save(Action? then = null)
    {
        if (Ui.IsModalOpen || !HasDocument())
        {
            return;
        }
        var path = state.OpenedFile;
        if (path == null || DocumentFormats.SavesAsNew(path))
        {
            SaveAs(then);
            return;
        }
        SaveOver(path, then);
    }

    /// <summary>Asks in the file dialog where to save, NAME.vantrel suggested, then saves there.</summary>
    public void SaveAs(Action? then = null)
    {
        if (Ui.IsModalOpen || !HasDocument())
        {
            return;
        }
        var opened = state.OpenedFile;
        FilePicker.SetFilters(true, TextFilter);
        FilePicker.SetDefaultFilter(DocumentFormats.CostumeTextExtension);
        string suggested = opened == null ? "pattern" + DocumentFormats.CostumeTextExtension : DocumentSave.SuggestedName(opened);
        string? folder = opened == null ? null : Path.GetDirectoryName(opened);
        FilePicker.ShowSaveDialog(chosen => Chosen(chosen, then), () => { }, folder, suggested, DialogTitle, ConfirmText, callerAsksToReplace: true);
    }

    /// <summary>
    /// Runs <paramref name="proceed"/> at once when nothing is unsaved; otherwise asks "Save / Discard / Cancel":
    /// Save runs it after the save succeeds, Discard at once, Cancel never.
    /// </summary>
    public void SettleChanges(Action proceed)
    {
        if (!HasChanges)
        {
            proceed();
            return;
        }
        string name = state.OpenedFile == null ? "The document" : Path.GetFileName(state.OpenedFile);
        Ui.Ask($"{name} has unsaved changes. Save them first?", SettleChoices, answer =>
        {
            switch (answer)
            {
                case 0:
                    Save(proceed);
                    break;
                case 1:
                    proceed();
                    break;
            }
        });
        SceneManager.RequestFrame();
    }

    private bool HasDocument()
    {
        if (Document != null)
        {
            return true;
        }
        Ui.ShowMessage("There is no document to save: open one first.");
        return false;
    }

    /// <summary>The path the dialog confirmed: another format's name is refused, another existing file asks to be replaced.</summary>
    private void Chosen(string path, Action? then)
    {
        if (DocumentSave.TargetProblem(null, path) is { } problem)
        {
            Ui.ShowMessage(problem);
            return;
        }
        var opened = state.OpenedFile;
        if (opened != null && !DocumentFormats.SavesAsNew(opened) && DocumentSave.SameFile(opened, path))
        {
            SaveOver(opened, then);
            return;
        }
        if (File.Exists(path))
        {
            Ui.Ask($"{Path.GetFileName(path)} already exists in {Path.GetDirectoryName(path)}. Replace it?", ["Replace", "Cancel"], answer =>
            {
                if (answer == 0)
                {
                    Write(path, then);
                }
            });
            return;
        }
        Write(path, then);
    }

    /// <summary>Saves over the opened file, asking first when it has changed on disk since it was opened or saved.</summary>
    private void SaveOver(string path, Action? then)
    {
        var now = FileStamp.Of(path);
        if (now != null && state.OpenedStamp is { } seen && now != seen)
        {
            Ui.Ask($"{Path.GetFileName(path)} has changed on disk since it was opened. Overwrite it with the document shown?", ["Overwrite", "Cancel"], answer =>
            {
                if (answer == 0)
                {
                    Write(path, then);
                }
            });
            return;
        }
        Write(path, then);
    }

    /// <summary>Writes the document; on success it is the file's, its scale baked in, and <paramref name="then"/> runs.</summary>
    private void Write(string path, Action? then)
    {
        var document = Document;
        if (document == null)
        {
            return;
        }
        float scale = Scale;
        SavedDocument saved;
        try
        {
            saved = DocumentSave.Save(document, path, scale);
        }
        catch (Exception e) when (e is ExportException or IOException or UnauthorizedAccessException)
        {
            // The file is as it was, and the document stays shown with its changes.
            string line = $"Could not save {Path.GetFileName(path)}: {e.Message.ReplaceLineEndings(" ")}; the file on disk is unchanged";
            Log.Error(line);
            Ui.ShowMessage(line);
            return;
        }
        if (scale != 1)
        {
            // The scale is in the file now: there is nothing left to offer again for either name.
            state.Settings.RememberScale(path, 1);
            if (state.OpenedFile is { } opened)
            {
                state.Settings.RememberScale(opened, 1);
            }
            if (Opener == null || !Opener.ShowSaved(saved.Document, path))
            {
                return;
            }
        }
        else if (Opener != null)
        {
            Opener.NameShown(path);
        }
        else
        {
            state.OpenedFile = path;
            state.OpenedStamp = FileStamp.Of(path);
            state.Edited = false;
            state.History.MarkSaved();
        }
        string note = saved.Losses.Count == 0 ? $"saved {Path.GetFileName(path)}" : $"saved {Path.GetFileName(path)}; not carried: {string.Join("; ", saved.Losses)}";
        Log.Write(note);
        StatusBar.Notify(note);
        then?.Invoke();
    }
}
