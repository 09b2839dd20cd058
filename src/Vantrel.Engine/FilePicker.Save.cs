namespace Vantrel.Engine;

/// <summary>The dialog's save mode: it confirms a path that a file may be written to, existing or not.</summary>
public static partial class FilePicker
{
    /// <summary>Whether the open dialog asks where to write a file rather than which file to read.</summary>
    public static bool IsSaveMode { get; private set; }

    /// <summary>
    /// Opens the dialog to choose where to write a file, with <paramref name="suggestedName"/> in the path
    /// field. OK confirms a path in an existing folder; an existing regular file there is replaced. Does
    /// nothing while the dialog is already open.
    /// </summary>
    public static void ShowSaveDialog(Action<string> onSuccess, Action onCancel, string? initialPath, string suggestedName,
        string title, string saveButtonText)
    {
        if (IsDialogOpen)
        {
            return;
        }
        ShowLoadDialog(onSuccess, onCancel, false, initialPath, title, saveButtonText);
        IsSaveMode = true;
        TypedPath = suggestedName;
    }

    /// <summary>A path in an existing folder that is no folder, device or pipe itself; otherwise says why in the note.</summary>
    private static bool CanSaveTo(string full)
    {
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            Note = $"no such folder: {folder}";
            return false;
        }
        if (File.Exists(full) && !IsRegularFile(full))
        {
            Note = $"not a regular file: {full}";
            return false;
        }
        return true;
    }
}
