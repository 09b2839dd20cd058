namespace Vantrel.Engine;

/// <summary>One extension filter of the file dialog, e.g. "Vantrel Files" with ".vantrel", ".qel", ".pdo".</summary>
internal sealed record FileFilter(string Name, IReadOnlyList<string> Extensions)
{
    /// <summary>Matches a file name by extension, ignoring case; a filter without extensions matches every file.</summary>
    public bool Matches(string fileName) =>
        Extensions.Count == 0 || Extensions.Any(e => fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// One row of the dialog's listing. A recent document (<paramref name="Recent"/>) may lie in any folder; one no
/// longer there (<paramref name="Missing"/>) is shown greyed and cannot be chosen.
/// </summary>
internal sealed record FileEntry(string Name, string FullPath, bool IsFolder, bool Recent = false, bool Missing = false)
{
    /// <summary>What selecting the row puts in the path field: a file's name, a recent document's full path, nothing for a folder or a missing file.</summary>
    public string Chosen => IsFolder || Missing ? "" : Recent ? FullPath : Name;
}

/// <summary>
/// The in-window file dialog: filters, title, confirm text, a folder listing to walk, a typed path, OK and
/// Cancel. It is modal. To open, it confirms only an existing regular file, reports itself closed before it calls
/// exactly one of its two callbacks, once, and remembers the last folder for the rest of the run. Keys,
/// clicks and dropped files reach it through <see cref="ProcessInput"/>; the desktop backend draws it from
/// this state and <see cref="Layout"/>.
/// </summary>
internal static partial class FilePicker
{
    public static readonly FileFilter AllFiles = new("All files", []);

    /// <summary>The dialog of one engine session: what it shows, its callbacks, and the press its mouse follows.</summary>
    internal sealed class State
    {
        public List<FileFilter> Filters = new() { AllFiles };
        public Action<string>? SuccessCallback;
        public Action? CancelCallback;
        public string? CurrentFolder;
        public bool IsDialogOpen;
        public string Title = "";
        public string ConfirmText = "OK";
        public int FilterIndex;
        public readonly List<FileEntry> Entries = new();
        public int SelectedIndex = -1;
        public readonly TextField PathField = new();
        public string? Note;
        public int ScrollOffset;
        public string? LastResult;
        public bool IsSaveMode;
        public string? ReplaceAsked;
        public bool CallerAsksToReplace;
        public DialogPress Press = DialogPress.None;
        public List<string> Recent = new();
    }

    private static State S => EngineSession.Current.Dialog;

    public static bool IsDialogOpen
    {
        get => S.IsDialogOpen;
        private set => S.IsDialogOpen = value;
    }

    public static string Title
    {
        get => S.Title;
        private set => S.Title = value;
    }

    public static string ConfirmText
    {
        get => S.ConfirmText;
        private set => S.ConfirmText = value;
    }

    public static IReadOnlyList<FileFilter> Filters => S.Filters;

    public static int FilterIndex
    {
        get => S.FilterIndex;
        set => S.FilterIndex = value;
    }

    public static FileFilter CurrentFilter => Filters[Math.Clamp(FilterIndex, 0, Filters.Count - 1)];

    /// <summary>The folder listed: the working directory at first, then the last folder visited in this run.</summary>
    public static string CurrentFolder
    {
        get => S.CurrentFolder ??= Directory.GetCurrentDirectory();
        private set => S.CurrentFolder = value;
    }

    public static List<FileEntry> Entries => S.Entries;

    public static int SelectedIndex
    {
        get => S.SelectedIndex;
        set => S.SelectedIndex = value;
    }

    /// <summary>The path field: a file name or a path, relative to the current folder or absolute.</summary>
    public static string TypedPath
    {
        get => S.PathField.Text;
        set => S.PathField.SetText(value);
    }

    /// <summary>The path field with its caret and selection.</summary>
    public static TextField PathField => S.PathField;

    /// <summary>A short line about the last refused path or an unreadable folder; null when there is none.</summary>
    public static string? Note
    {
        get => S.Note;
        private set => S.Note = value;
    }

    public static int ScrollOffset
    {
        get => S.ScrollOffset;
        set => S.ScrollOffset = value;
    }

    /// <summary>The last path confirmed, or null.</summary>
    public static string? LastResult
    {
        get => S.LastResult;
        private set => S.LastResult = value;
    }

    /// <summary>Sets the named filters; the dialog adds its own all-files filter after them when asked.</summary>
    public static void SetFilters(bool showAllFilesFilter, params FileFilter[] named)
    {
        var filters = named.ToList();
        if (showAllFilesFilter || filters.Count == 0)
        {
            filters.Add(AllFiles);
        }
        S.Filters = filters;
        FilterIndex = 0;
    }

    /// <summary>Selects the first filter that lists this extension (ignoring case), else the first filter.</summary>
    public static void SetDefaultFilter(string extension)
    {
        int index = S.Filters.FindIndex(f => f.Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase));
        FilterIndex = index >= 0 ? index : 0;
    }

    /// <summary>Switches the listing to another filter.</summary>
    public static void SelectFilter(int index)
    {
        FilterIndex = Math.Clamp(index, 0, Filters.Count - 1);
        if (IsDialogOpen)
        {
            Refresh();
        }
    }

    /// <summary>Storage permission: nothing to ask for on the desktop.</summary>
    public static void RequestPermission()
    {
    }

    /// <summary>
    /// Opens the dialog for one file. The callbacks belong to this showing only. Does nothing while the
    /// dialog is already open. Without an initial folder it opens in the last folder visited.
    /// </summary>
    public static void ShowLoadDialog(Action<string> onSuccess, Action onCancel, bool folderMode, string? initialPath,
        string title, string loadButtonText)
    {
        _ = folderMode;
        if (IsDialogOpen)
        {
            return;
        }
        var s = S;
        s.SuccessCallback = onSuccess;
        s.CancelCallback = onCancel;
        s.Press = DialogPress.None;
        Title = title;
        ConfirmText = loadButtonText;
        if (initialPath != null && Directory.Exists(initialPath))
        {
            CurrentFolder = Path.GetFullPath(initialPath);
        }
        CurrentFolder = NearestExistingFolder(CurrentFolder);
        Note = null;
        TypedPath = "";
        IsDialogOpen = true;
        Refresh();
    }

    /// <summary>
    /// The documents opened last, the latest first, listed above the folder's files while the dialog next shown
    /// to open a file is open; the save dialog lists none. Each showing is given its own.
    /// </summary>
    public static void SetRecent(IEnumerable<string> paths)
    {
        S.Recent.Clear();
        S.Recent.AddRange(paths);
    }

    /// <summary>
    /// Lists the current folder: the recent documents when opening, its parent, sub-folders, then the files that
    /// pass the filter, each group by name. Names starting with "." are left out; they can still be typed.
    /// </summary>
    public static void Refresh()
    {
        Entries.Clear();
        SelectedIndex = -1;
        ScrollOffset = 0;
        if (!IsSaveMode)
        {
            Entries.AddRange(S.Recent.Select(path => new FileEntry(Path.GetFileName(path), path, false, Recent: true, Missing: !IsRegularFile(path))));
        }
        var parent = Directory.GetParent(CurrentFolder);
        if (parent != null)
        {
            Entries.Add(new FileEntry("..", parent.FullName, true));
        }
        try
        {
            var dir = new DirectoryInfo(CurrentFolder);
            var filter = CurrentFilter;
            var folders = dir.EnumerateDirectories().Where(d => !IsHidden(d.Name)).Select(d => new FileEntry(d.Name, d.FullName, true));
            var files = dir.EnumerateFiles().Where(f => !IsHidden(f.Name) && filter.Matches(f.Name)).Select(f => new FileEntry(f.Name, f.FullName, false));
            Entries.AddRange(folders.OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase));
            Entries.AddRange(files.OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase));
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            Note = $"cannot list {CurrentFolder}: {e.Message}";
        }
    }

    public static void EnterFolder(string path)
    {
        CurrentFolder = Path.GetFullPath(path);
        TypedPath = "";
        Note = null;
        Refresh();
    }

    /// <summary>Selects a row; a file's name goes into the path field, a folder clears it.</summary>
    public static void Select(int index)
    {
        if (Entries.Count == 0)
        {
            SelectedIndex = -1;
            return;
        }
        SelectedIndex = Math.Clamp(index, 0, Entries.Count - 1);
        var entry = Entries[SelectedIndex];
        TypedPath = entry.Chosen;
        Note = entry.Missing ? $"{entry.Name} is no longer in {Path.GetDirectoryName(entry.FullPath)}" : null;
    }

    /// <summary>What OK does: confirms the typed path, or opens the selected folder, or confirms the selected file.</summary>
    public static void Activate()
    {
        if (TypedPath.Length > 0)
        {
            Confirm(TypedPath);
            return;
        }
        if (SelectedIndex < 0 || SelectedIndex >= Entries.Count)
        {
            return;
        }
        var entry = Entries[SelectedIndex];
        if (entry.Missing)
        {
            return;
        }
        if (entry.IsFolder)
        {
            EnterFolder(entry.FullPath);
        }
        else
        {
            Confirm(entry.FullPath);
        }
    }

    /// <summary>
    /// Confirms a path (relative to the current folder, absolute, or starting with "~"): a folder is entered;
    /// only an existing regular file closes the dialog, with its full path. Devices, pipes and missing files
    /// keep it open with a note. The save mode has its own rules (see <see cref="ShowSaveDialog"/>).
    /// </summary>
    public static void Confirm(string path)
    {
        if (!IsDialogOpen)
        {
            return;
        }
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(CurrentFolder, ExpandHome(path.Trim())));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Note = $"not a valid path: {path}";
            return;
        }
        if (Directory.Exists(full))
        {
            EnterFolder(full);
            return;
        }
        if (IsSaveMode)
        {
            if (SavePath(full) is not { } writable)
            {
                return;
            }
            full = writable;
        }
        else if (!IsRegularFile(full))
        {
            Note = File.Exists(full) ? $"not a regular file: {full}" : $"no such file: {full}";
            return;
        }
        LastResult = full;
        CurrentFolder = Path.GetDirectoryName(full) ?? CurrentFolder;
        var callback = S.SuccessCallback;
        Close();
        callback?.Invoke(full);
    }

    public static void Cancel()
    {
        if (!IsDialogOpen)
        {
            return;
        }
        var callback = S.CancelCallback;
        Close();
        callback?.Invoke();
    }

    /// <summary>Closes without calling either callback, as closing the window does.</summary>
    public static void Close()
    {
        var s = S;
        s.IsDialogOpen = false;
        s.IsSaveMode = false;
        s.ReplaceAsked = null;
        s.CallerAsksToReplace = false;
        s.SuccessCallback = null;
        s.CancelCallback = null;
        s.Recent.Clear();
    }

    /// <summary>An existing file that is not a folder, device or pipe, after following links.</summary>
    public static bool IsRegularFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }
            var target = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo : info;
            if (target == null || !target.Exists)
            {
                return false;
            }
            if (OperatingSystem.IsWindows())
            {
                return true;
            }
            return (target.Attributes & (FileAttributes.Device | FileAttributes.Directory)) == 0
                && !IsSystemFile(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Devices and the kernel's virtual files live here; none of them is ever a document, and some never end.
    private static bool IsSystemFile(string path) =>
        path.StartsWith("/dev/", StringComparison.Ordinal) || path.StartsWith("/proc/", StringComparison.Ordinal)
        || path.StartsWith("/sys/", StringComparison.Ordinal);

    private static bool IsHidden(string name) => name.StartsWith('.');

    private static string ExpandHome(string path)
    {
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return home.Length == 0 ? path : home + path[1..];
        }
        return path;
    }

    private static string NearestExistingFolder(string folder)
    {
        for (var dir = new DirectoryInfo(folder); dir != null; dir = dir.Parent)
        {
            if (dir.Exists)
            {
                return dir.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }
}
