namespace Vantrel.Engine;

/// <summary>One extension filter of the file dialog, e.g. "Vantrel Files" with ".vantrel", ".qel", ".pdo".</summary>
public sealed record FileFilter(string Name, IReadOnlyList<string> Extensions)
{
    /// <summary>Matches a file name by extension, ignoring case; a filter without extensions matches every file.</summary>
    public bool Matches(string fileName) =>
        Extensions.Count == 0 || Extensions.Any(e => fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase));
}

/// <summary>One row of the dialog's listing.</summary>
public sealed record FileEntry(string Name, string FullPath, bool IsFolder);

/// <summary>
/// The in-window file dialog: filters, title, confirm text, a folder listing to walk, a typed path, OK and
/// Cancel. It is modal. To open, it confirms only an existing regular file, reports itself closed before it calls
/// exactly one of its two callbacks, once, and remembers the last folder for the rest of the run. The
/// desktop backend draws it from this state and hit-tests its clicks, calling the operations here; keys
/// arrive through <see cref="ProcessInput"/>.
/// </summary>
public static partial class FilePicker
{
    public static readonly FileFilter AllFiles = new("All files", []);

    private static List<FileFilter> filters = new() { AllFiles };
    private static Action<string>? successCallback;
    private static Action? cancelCallback;
    private static string? currentFolder;

    public static bool IsDialogOpen { get; private set; }
    public static string Title { get; private set; } = "";
    public static string ConfirmText { get; private set; } = "OK";
    public static IReadOnlyList<FileFilter> Filters => filters;
    public static int FilterIndex { get; set; }
    public static FileFilter CurrentFilter => filters[Math.Clamp(FilterIndex, 0, filters.Count - 1)];

    /// <summary>The folder listed: the working directory at first, then the last folder visited in this run.</summary>
    public static string CurrentFolder
    {
        get => currentFolder ??= Directory.GetCurrentDirectory();
        private set => currentFolder = value;
    }

    public static List<FileEntry> Entries { get; } = new();
    public static int SelectedIndex { get; set; } = -1;

    /// <summary>The path field: a file name or a path, relative to the current folder or absolute.</summary>
    public static string TypedPath { get; set; } = "";

    /// <summary>A short line about the last refused path or an unreadable folder; null when there is none.</summary>
    public static string? Note { get; private set; }

    public static int ScrollOffset { get; set; }

    /// <summary>The last path confirmed, or null.</summary>
    public static string? LastResult { get; private set; }

    /// <summary>Sets the named filters; the dialog adds its own all-files filter after them when asked.</summary>
    public static void SetFilters(bool showAllFilesFilter, params FileFilter[] named)
    {
        filters = named.ToList();
        if (showAllFilesFilter || filters.Count == 0)
        {
            filters.Add(AllFiles);
        }
        FilterIndex = 0;
    }

    /// <summary>Selects the first filter that lists this extension (ignoring case), else the first filter.</summary>
    public static void SetDefaultFilter(string extension)
    {
        int index = filters.FindIndex(f => f.Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase));
        FilterIndex = index >= 0 ? index : 0;
    }

    /// <summary>Switches the listing to another filter.</summary>
    public static void SelectFilter(int index)
    {
        FilterIndex = Math.Clamp(index, 0, filters.Count - 1);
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
        successCallback = onSuccess;
        cancelCallback = onCancel;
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
    /// Lists the current folder: its parent, sub-folders, then the files that pass the filter, each group by
    /// name. Names starting with "." are left out; they can still be typed.
    /// </summary>
    public static void Refresh()
    {
        Entries.Clear();
        SelectedIndex = -1;
        ScrollOffset = 0;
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
        TypedPath = entry.IsFolder ? "" : entry.Name;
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
        var callback = successCallback;
        Close();
        callback?.Invoke(full);
    }

    public static void Cancel()
    {
        if (!IsDialogOpen)
        {
            return;
        }
        var callback = cancelCallback;
        Close();
        callback?.Invoke();
    }

    /// <summary>Closes without calling either callback, as closing the window does.</summary>
    public static void Close()
    {
        IsDialogOpen = false;
        IsSaveMode = false;
        replaceAsked = null;
        successCallback = null;
        cancelCallback = null;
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

    internal static void ResetForTests()
    {
        Close();
        filters = new() { AllFiles };
        FilterIndex = 0;
        currentFolder = null;
        Entries.Clear();
        SelectedIndex = -1;
        ScrollOffset = 0;
        LastResult = null;
        Note = null;
        TypedPath = "";
    }
}
