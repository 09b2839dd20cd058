using Vantrel.Engine;
using Vantrel.Viewer;

namespace Vantrel.Export;

/// <summary>
/// The "Export PDF" button and Ctrl+P: open the export panel with its print settings (by default the active
/// workspace's inked sheets on its own paper, textures as the pattern view shows them, piece and edge numbers on),
/// then ask in the file dialog where to write, print there and say where the file went in the status line.
/// </summary>
public class ExportButtonHandler : Behaviour
{
    public const string DialogTitle = "Export PDF";
    public const string ConfirmText = "Save";
    public static readonly FileFilter PdfFilter = new("PDF files", [".pdf"]);

    /// <summary>What draws the pages; the scene that makes the button gives it.</summary>
    public IPrintBackend? Printer { get; set; }

    /// <summary>The panel of print settings shown before the save dialog; without one the defaults print.</summary>
    public ExportPanel? Panel { get; set; }

    /// <summary>The settings the next <see cref="Export"/> prints with; null for the defaults.</summary>
    private ExportOptions? chosen;

    public override void Update()
    {
        if (Shortcuts.Asks(Input.Current, Shortcut.ExportPdf) && !Ui.IsModalOpen)
        {
            OnClick();
        }
    }

    public void OnClick()
    {
        if (Ui.IsModalOpen)
        {
            return;
        }
        var workspace = VantrelLoader.ActiveWorkspace;
        if (workspace == null)
        {
            Ui.ShowMessage("There is no document to export: open one first.");
            return;
        }
        if (Panel != null)
        {
            if (Panel.IsOpen)
            {
                Panel.Close();
            }
            else
            {
                Panel.Open(workspace);
            }
            return;
        }
        AskWhereToSave(null);
    }

    /// <summary>Opens the save dialog; the file chosen is printed with <paramref name="options"/> (null for the defaults).</summary>
    public void AskWhereToSave(ExportOptions? options)
    {
        var workspace = VantrelLoader.ActiveWorkspace;
        if (workspace == null || Ui.IsModalOpen)
        {
            return;
        }
        chosen = options;
        FilePicker.SetFilters(true, PdfFilter);
        FilePicker.SetDefaultFilter(".pdf");
        FilePicker.ShowSaveDialog(Export, () => { }, null, SuggestedName(workspace.Name), DialogTitle, ConfirmText);
    }

    /// <summary>Writes the active workspace to <paramref name="path"/> (".pdf" added when it has no extension) and reports the outcome.</summary>
    public void Export(string path)
    {
        var workspace = VantrelLoader.ActiveWorkspace;
        if (workspace == null)
        {
            return;
        }
        var printer = Printer ?? throw new InvalidOperationException("the export button was made without a print backend");
        if (Path.GetExtension(path).Length == 0)
        {
            path += ".pdf";
        }
        try
        {
            // Textures as the pattern view shows them; the numbers always, as the view's switches only change the view.
            var options = chosen ?? new ExportOptions { Textured = workspace.ShowTextures, Foam = workspace.BuiltForFoam };
            int pages = PatternExport.WritePdf(printer, workspace, path, options);
            Log.Write($"wrote {pages} {(pages == 1 ? "page" : "pages")} of \"{workspace.Name}\" to {path}");
            // A success is a notice in the status line; only a failure stops the user with a message.
            StatusBar.Notify($"Wrote {pages} {(pages == 1 ? "page" : "pages")} to {path}");
        }
        catch (Exception e) when (e is ExportException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{path}: {e.Message}");
            Ui.ShowMessage($"Could not export {path}\n{e.Message}");
        }
    }

    /// <summary>The workspace's name made into a file name: characters no file name may hold become "_".</summary>
    internal static string SuggestedName(string? workspace)
    {
        var name = string.IsNullOrWhiteSpace(workspace) ? "pattern" : workspace.Trim();
        foreach (char c in Path.GetInvalidFileNameChars().Append('\\'))
        {
            name = name.Replace(c, '_');
        }
        return name + ".pdf";
    }
}
