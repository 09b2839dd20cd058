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
/// Cancel. It is modal. It reports itself closed before it calls exactly one of its two callbacks, once.
/// The desktop backend draws it from this state; keys and clicks arrive through <see cref="ProcessInput"/>.
/// </summary>
public static class FilePicker
{
    public static readonly FileFilter AllFiles = new("All files", []);

    private static List<FileFilter> filters = new() { AllFiles };
    private static Action<string>? successCallback;
    private static Action? cancelCallback;

    public static bool IsDialogOpen { get; private set; }
    public static string Title { get; private set; } = "";
    public static string ConfirmText { get; private set; } = "OK";
    public static IReadOnlyList<FileFilter> Filters => filters;
    public static int FilterIndex { get; set; }
    public static string CurrentFolder { get; private set; } = Directory.GetCurrentDirectory();
    public static List<FileEntry> Entries { get; } = new();
    public static int SelectedIndex { get; set; } = -1;
    public static string TypedPath { get; set; } = "";
    public static string? Note { get; private set; }
    public static int ScrollOffset { get; set; }

    /// <summary>The last path confirmed, or null.</summary>
    public static string? LastResult { get; private set; }

    /// <summary>The dialog's panel for the current screen size.</summary>
    public static PixelRect PanelRect
    {
        get
        {
            int w = Math.Min(760, Screen.width - 20), h = Math.Min(560, Screen.height - 20);
            return new PixelRect((Screen.width - w) / 2, (Screen.height - h) / 2, w, h);
        }
    }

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

    /// <summary>Selects the first filter that lists this extension.</summary>
    public static void SetDefaultFilter(string extension)
    {
        int index = filters.FindIndex(f => f.Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase));
        FilterIndex = index >= 0 ? index : 0;
    }

    /// <summary>Storage permission: nothing to ask for on the desktop.</summary>
    public static void RequestPermission()
    {
    }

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
        Note = null;
        TypedPath = "";
        IsDialogOpen = true;
        Refresh();
    }

    /// <summary>Lists the current folder: its parent, sub-folders, then files that pass the filter, by name.</summary>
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
            foreach (var d in dir.EnumerateDirectories().OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase))
            {
                Entries.Add(new FileEntry(d.Name, d.FullName, true));
            }
            var filter = filters[Math.Clamp(FilterIndex, 0, filters.Count - 1)];
            foreach (var f in dir.EnumerateFiles().Where(f => filter.Matches(f.Name)).OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase))
            {
                Entries.Add(new FileEntry(f.Name, f.FullName, false));
            }
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            Note = $"cannot list {CurrentFolder}: {e.Message}";
        }
    }

    public static void EnterFolder(string path)
    {
        CurrentFolder = Path.GetFullPath(path);
        Refresh();
    }

    /// <summary>Opens the selected folder, or confirms the selected file (or the typed path).</summary>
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
    /// Confirms a path: a folder is entered; only an existing regular file closes the dialog. Devices,
    /// pipes and missing files keep it open with a note.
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
            full = Path.GetFullPath(Path.Combine(CurrentFolder, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Note = $"not a valid path: {path}";
            return;
        }
        if (Directory.Exists(full))
        {
            TypedPath = "";
            EnterFolder(full);
            return;
        }
        if (!IsRegularFile(full))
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
                && !IsSpecialUnixFile(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool IsSpecialUnixFile(string path)
    {
        // Character and block devices, FIFOs and sockets report no regular length; /dev and /proc entries
        // are never documents.
        return path.StartsWith("/dev/", StringComparison.Ordinal) || path.StartsWith("/proc/", StringComparison.Ordinal)
            || path.StartsWith("/sys/", StringComparison.Ordinal);
    }

    /// <summary>Keys and clicks while the dialog is open. The backend hit-tests rows and buttons itself and calls the operations above.</summary>
    internal static void ProcessInput(InputSnapshot input, bool pressBeganInDialog)
    {
        _ = pressBeganInDialog;
        foreach (var key in input.KeysPressed)
        {
            switch (key)
            {
                case Key.Escape:
                    Cancel();
                    return;
                case Key.Enter:
                    Activate();
                    return;
                case Key.Up:
                    SelectedIndex = Math.Max(0, SelectedIndex - 1);
                    break;
                case Key.Down:
                    SelectedIndex = Math.Min(Entries.Count - 1, SelectedIndex + 1);
                    break;
                case Key.Backspace:
                    if (TypedPath.Length > 0)
                    {
                        TypedPath = TypedPath[..^1];
                    }
                    break;
            }
        }
        if (input.TypedText.Length > 0)
        {
            TypedPath += input.TypedText;
        }
    }

    internal static void ResetForTests()
    {
        Close();
        filters = new() { AllFiles };
        FilterIndex = 0;
        CurrentFolder = Directory.GetCurrentDirectory();
        Entries.Clear();
        LastResult = null;
        Note = null;
        TypedPath = "";
    }
}
