using Vantrel.Builder;
using Vantrel.Engine;
using Vantrel.Loading;
using Vantrel.Model;
using Vantrel.Pdo;
using Vantrel.Registry;
using Vantrel.Unfolding;

namespace Vantrel.Viewer;

/// <summary>
/// The open button: shows the file dialog when the main scene starts and whenever it is pressed, then
/// reads the chosen file with the reader its extension selects, builds it and lists its workspaces in the
/// drop-down. A file that does not load is reported and leaves the shown document as it was.
/// </summary>
internal class ButtonHandler : Behaviour
{
    public const string ObjectName = "OpenButton";
    public const string DialogTitle = "Choose a file";
    public const string ConfirmText = "OK";
    public static readonly FileFilter DocumentFilter = new("Vantrel Files", [".vantrel", ".qel", ".pdo"]);

    /// <summary>The 3D models the window imports, offered when it can read them.</summary>
    public static readonly FileFilter ModelFilter = new("3D Models", DocumentFormats.ModelExtensions);

    public SceneObject? dropDown;

    private WorkspaceRegistry registry = null!;
    private ViewerState state = null!;
    private ViewCameras cameras;

    /// <summary>Hands the behaviour what it shares with the rest of the scene; the scene's builder calls it once, right after adding it.</summary>
    public void Attach(ViewerContext context)
    {
        registry = context.Registry;
        state = context.State;
        cameras = context.Cameras;
    }

    /// <summary>The full path of the document that is shown, or null while none is opened from a file.</summary>
    public string? DocumentPath => state.OpenedFile;

    public override void Start()
    {
        sceneObject.SetActive(false);
        dropDown = SceneObject.Find("Dropdown");
        if (dropDown != null)
        {
            DropdownHandler.Hide(dropDown, state);
        }
        if (state.Startup.Take() is { } start)
        {
            OpenPath(start.File, start.Scale, start.AsksImport);
        }
        else
        {
            OnClick();
        }
    }

    /// <summary>Shows the file dialog, unless it is already shown.</summary>
    public void OnClick()
    {
        if (FilePicker.IsDialogOpen)
        {
            return;
        }
        if (state.ModelReader != null)
        {
            FilePicker.SetFilters(true, DocumentFilter, ModelFilter);
        }
        else
        {
            FilePicker.SetFilters(true, DocumentFilter);
        }
        FilePicker.SetDefaultFilter(".vantrel");
        FilePicker.SetRecent(state.Settings.RecentFiles);
        FilePicker.RequestPermission();
        FilePicker.ShowLoadDialog(OnSuccess, OnCancel, false, null, DialogTitle, ConfirmText);
    }

    public void OnCancel()
    {
        sceneObject.SetActive(true);
    }

    /// <summary>
    /// Opens a path given outside the dialog (command line, dropped file), made absolute first, built at the
    /// document scale <paramref name="scale"/>; a 3D model is asked about first unless <paramref name="asksImport"/> is false.
    /// </summary>
    public void OpenPath(string path, float scale = 1, bool asksImport = true)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            sceneObject.SetActive(true);
            ReportFailure(path, e.Message);
            return;
        }
        Guarded(() => Open(full, scale, asksImport));
    }

    /// <summary>Loads, builds and lists the chosen file.</summary>
    public void OnSuccess(string path) => Guarded(() => Open(path, 1, asksImport: true));

    /// <summary>What is asked before another document replaces the shown one: whether to save its changes. None asks nothing.</summary>
    public IChangesGuard? Changes { get; set; }

    private void Guarded(Action open)
    {
        if (Changes == null)
        {
            open();
            return;
        }
        Changes.SettleChanges(open);
    }

    /// <summary>The document being read on a worker, while the window draws on; null when none is.</summary>
    public DocumentLoading? Loading { get; private set; }

    /// <summary>
    /// What is asked before a 3D model is imported: how to import it, the import going on with the options
    /// chosen, or not at all. None imports with the defaults.
    /// </summary>
    public Action<string, Action<UnfoldOptions>>? AskImport { get; set; }

    /// <summary>What a file opened without asking ends: the question about a model chosen before it, which it replaces.</summary>
    public Action? OpensUnasked { get; set; }

    private void Open(string path, float scale, bool asksImport)
    {
        if (asksImport && AskImport != null && state.ModelReader != null && DocumentFormats.IsModel(path))
        {
            sceneObject.SetActive(true);
            AskImport(path, options => Load(path, scale, options));
            return;
        }
        OpensUnasked?.Invoke();
        Load(path, scale, null);
    }

    private void Load(string path, float scale, UnfoldOptions? import)
    {
        var control = dropDown?.GetComponent<Dropdown>();
        sceneObject.SetActive(true);
        if (state.WorksInBackground)
        {
            // A newer choice replaces a load still under way.
            Loading?.Cancel();
            Loading = DocumentLoading.Start(path, scale, state.PdoNames, state.ModelReader, import);
            SceneManager.RequestFrame();
            return;
        }
        var document = Read(path, import);
        if (document != null)
        {
            Show(document, path, control, scale);
        }
    }

    /// <summary>Drops the load under way, if any: the document shown before stays. True when there was one.</summary>
    public bool CancelLoading()
    {
        if (Loading == null)
        {
            return false;
        }
        Log.Write($"{Loading.Path}: opening cancelled");
        Loading.Cancel();
        Loading = null;
        SceneManager.RequestFrame();
        return true;
    }

    /// <summary>
    /// While a document is read on a worker: the bar moves on (Escape drops the load through
    /// <see cref="CancelLoading"/>), and once the worker is done the document is built here, on the window thread.
    /// </summary>
    public override void Update()
    {
        if (Loading is not { } loading)
        {
            return;
        }
        if (!loading.IsDone)
        {
            // The bar moves on while the worker reads; the window asks for the next frame to show it.
            loading.ShowProgress();
            SceneManager.RequestFrame();
            return;
        }
        Loading = null;
        var document = loading.Take(out string? problem);
        if (document == null)
        {
            ReportFailure(loading.Path, problem ?? "the file could not be read");
            return;
        }
        Show(document, loading.Path, dropDown?.GetComponent<Dropdown>(), loading.Scale);
        state.DocumentShown?.Invoke(loading.Path);
    }

    /// <summary>Builds a read document at a document scale and lists its workspaces; a failed build is reported.</summary>
    internal void Show(CostumeFileData document, string path, Dropdown? control, float scale = 1)
    {
        if (!Build(document, path, scale))
        {
            return;
        }
        state.History.Clear();
        ShowOpened(path);
        state.Settings.RememberOpened(path);
        if (state.ModelReader != null && DocumentFormats.IsModel(path))
        {
            // An imported model is a new document: nothing of it is saved until Save writes it as costume text.
            state.Edited = true;
            Screen.title = WindowTitle(path, changed: true);
        }
        ListWorkspaces(control);
        if (registry.Workspaces.Count == 0)
        {
            Log.Warning($"{path}: the document has no workspaces");
            Ui.ShowMessage($"{path}\nThe document has no workspaces.");
        }
        else if (registry.ActiveWorkspace is { Scale: 1 } active && SheetUse.Implausibility(active) is { } warning)
        {
            // The build has logged it; the window says it too, since the grid may be the first sign of damage.
            Ui.ShowMessage($"{path}\n{warning}");
        }
    }

    /// <summary>
    /// Builds the shown document again, as the switches now say and at the document scale
    /// <paramref name="scale"/> (by default the scale it is shown at), and shows the workspace and selects the
    /// piece that were shown and selected before. A build that fails is reported as when the document was
    /// opened. False when there is no document to build or the build failed.
    /// </summary>
    public bool Rebuild(float? scale = null) => Rebuild(scale, null);

    /// <summary>
    /// Shows <paramref name="saved"/>, the shown document as it was just saved to <paramref name="path"/>, in its
    /// place at 100 %, keeping the workspace shown, the selected piece and the views: the document now is the file.
    /// </summary>
    public bool ShowSaved(CostumeFileData saved, string path)
    {
        if (!Rebuild(1, saved))
        {
            return false;
        }
        // The saved document has the scale baked in: the steps were taken on the one it replaces.
        state.History.Clear();
        NameShown(path);
        return true;
    }

    private bool Rebuild(float? scale, CostumeFileData? replacement)
    {
        var active = registry.ActiveWorkspace;
        var workspaces = registry.Workspaces;
        var document = replacement ?? (active ?? workspaces.FirstOrDefault())?.tempCostumeData;
        if (document == null)
        {
            return false;
        }
        int shown = active == null ? 0 : Math.Max(0, workspaces.IndexOf(active));
        int selected = active?.Selection is { } piece ? active.Patterns.IndexOf(piece) : -1;
        if (!Build(document, DocumentPath ?? "the document", scale ?? (active ?? workspaces[0]).Scale))
        {
            return false;
        }
        var rebuilt = registry.Workspaces;
        if (shown > 0 && shown < rebuilt.Count)
        {
            rebuilt[0].Hide();
            registry.ActiveWorkspace = rebuilt[shown];
            rebuilt[shown].Show();
        }
        ListWorkspaces(dropDown?.GetComponent<Dropdown>(), registry.ActiveWorkspace == null ? 0 : rebuilt.IndexOf(registry.ActiveWorkspace));
        if (registry.ActiveWorkspace is { } now && selected >= 0 && selected < now.Patterns.Count)
        {
            now.SelectPattern(now.Patterns[selected]);
        }
        return true;
    }

    /// <summary>Shows the drop-down with one entry per registered workspace, in registry order, showing entry <paramref name="shown"/>.</summary>
    internal void ListWorkspaces(Dropdown? control, int shown = 0)
    {
        if (dropDown == null || control == null)
        {
            return;
        }
        dropDown.SetActive(true);
        control.ClearOptions();
        control.AddOptions(registry.Workspaces.Select(w => w.Name));
        // The entry of the workspace that is active (after a build, entry 0); setting it raises nothing.
        control.SetValueWithoutNotify(shown);
        control.RefreshShownValue();
    }

    /// <summary>
    /// Names the document shown in the window's title. A notice about the one before it no longer applies, nor
    /// does anything done to the views before: both cameras go back to the start view, or, with "Fit on open",
    /// frame the document's first workspace.
    /// </summary>
    private void ShowOpened(string? path)
    {
        NameShown(path);
        ViewStart.Apply(cameras, state.Orbit);
        if (path != null && state.Settings.FitOnOpen && registry.ActiveWorkspace is { } active)
        {
            ViewFraming.Frame(active, registry.Paper.Grid, cameras, state.Orbit);
        }
        StatusBar.ClearNotice();
        SceneManager.RequestFrame();
    }

    /// <summary>The file the shown document is, as it is on disk now: nothing of the document is changed from it.</summary>
    internal void NameShown(string? path)
    {
        state.OpenedFile = path;
        state.OpenedStamp = path == null ? null : FileStamp.Of(path);
        state.Edited = false;
        state.History.MarkSaved();
        Screen.title = WindowTitle(path, changed: false);
    }

    /// <summary>The window's title for a document: "Vantrel - box.vantrel", with <see cref="ChangedMark"/> after it while it has unsaved changes.</summary>
    public static string WindowTitle(string? path, bool changed) =>
        path == null ? "" : "Vantrel - " + Path.GetFileName(path) + (changed ? ChangedMark : "");

    /// <summary>What the title ends with while the document has changes its file does not hold.</summary>
    public const string ChangedMark = " •";

    /// <summary>The text after the last "." of the path (or the whole path), in lower case.</summary>
    public static string ExtensionOf(string path) => DocumentFormats.ExtensionOf(path);

    /// <summary>The document in the file, or null when it could not be read (already reported).</summary>
    private CostumeFileData? Read(string path, UnfoldOptions? import = null)
    {
        try
        {
            var document = DocumentFile.Load(path, out string? refusal, pdoNames: state.PdoNames, models: state.ModelReader, import: import);
            if (document == null)
            {
                ReportFailure(path, refusal!);
            }
            return document;
        }
        catch (Exception e)
        {
            // Reader, decoding and file-system errors alike: the message names the position or the cause.
            ReportFailure(path, e.Message);
            return null;
        }
    }

    /// <summary>Runs the builder; false when it failed (already reported).</summary>
    private bool Build(CostumeFileData document, string path, float scale)
    {
        var before = registry.Workspaces.ToArray();
        try
        {
            registry.ReplaceFrom(document, registry.FoamOn, scale);
            return true;
        }
        catch (Exception e)
        {
            if (registry.Workspaces.SequenceEqual(before))
            {
                // Refused before anything was replaced: the shown document stays.
                ReportFailure(path, e.Message);
                return false;
            }
            // The builder has taken back what it made, and the previous document is gone with it.
            if (dropDown != null)
            {
                DropdownHandler.Hide(dropDown, state);
            }
            ShowOpened(null);
            ReportFailure(path, e is WorkspaceBuildException ? e.Message : e.Message + "\nThe previously shown document was closed.");
            return false;
        }
    }

    private static void ReportFailure(string path, string message)
    {
        Log.Error($"{path}: {message}");
        Ui.ShowMessage($"Could not open {path}\n{message}");
    }
}
