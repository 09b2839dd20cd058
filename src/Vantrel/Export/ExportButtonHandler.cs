using Vantrel.Engine;
using Vantrel.Output;
using Vantrel.Printing;
using Vantrel.Registry;
using Vantrel.Viewer;

namespace Vantrel.Export;

/// <summary>
/// The "Export PDF" button and Ctrl+P: open the export panel with its print settings (by default the active
/// workspace's inked sheets on its own paper, textures as the pattern view shows them, piece and edge numbers on),
/// then ask in the file dialog where to write, print there and say where the file went in the status line.
/// </summary>
internal class ExportButtonHandler : Behaviour
{
    public const string DialogTitle = "Export PDF";
    public const string ConfirmText = "Save";
    public static readonly FileFilter PdfFilter = new("PDF files", [".pdf"]);

    /// <summary>SVG and DXF sheets go into a folder, one file per sheet: the name typed is the folder's.</summary>
    public static readonly FileFilter FolderFilter = new("A folder for the sheets", []);

    /// <summary>What draws the pages; the scene that makes the button gives it.</summary>
    public IPrintBackend? Printer { get; set; }

    /// <summary>The registry whose active workspace prints; the scene that makes the button gives it.</summary>
    public WorkspaceRegistry Registry { get; set; } = null!;

    /// <summary>The panel of print settings shown before the save dialog; without one the defaults print.</summary>
    public ExportPanel? Panel { get; set; }

    /// <summary>The settings the next <see cref="Export"/> prints with; null for the defaults.</summary>
    private ExportOptions? chosen;

    /// <summary>What the next <see cref="Export"/> writes.</summary>
    private ExportFormat chosenFormat;

    /// <summary>The viewer's state, for whether exports are written on a worker; the scene that makes the button gives it.</summary>
    public ViewerState? State { get; set; }

    /// <summary>"Open" beside the notice of a written export.</summary>
    public WrittenFileOffer Offer { get; } = new();

    public override void Update()
    {
        Offer.Follow();
        if (Running != null)
        {
            // The window asked to close: the export stops, and the window closes once it has.
            if (State?.Closing.Requested == true)
            {
                StopRunning();
            }
            // The bar moves on, and the outcome is told once the worker is done.
            Finish();
            return;
        }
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
        var workspace = Registry.ActiveWorkspace;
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

    /// <summary>
    /// Opens the save dialog; the file (for a PDF) or the folder (for SVG or DXF sheets) chosen is printed with
    /// <paramref name="options"/> (null for the defaults).
    /// </summary>
    public void AskWhereToSave(ExportOptions? options, ExportFormat format = ExportFormat.Pdf)
    {
        var workspace = Registry.ActiveWorkspace;
        if (workspace == null || Ui.IsModalOpen)
        {
            return;
        }
        chosen = options;
        chosenFormat = format;
        if (format == ExportFormat.Pdf)
        {
            FilePicker.SetFilters(true, PdfFilter);
            FilePicker.SetDefaultFilter(".pdf");
            FilePicker.ShowSaveDialog(Export, () => { }, null, SuggestedName(workspace.Name), DialogTitle, ConfirmText);
            return;
        }
        FilePicker.SetFilters(true, FolderFilter);
        var folder = Path.GetFileNameWithoutExtension(SuggestedName(workspace.Name)) + (format == ExportFormat.Svg ? " svg" : " dxf");
        FilePicker.ShowSaveDialog(Export, () => { }, null, folder, format == ExportFormat.Svg ? "Export SVG sheets to a folder" : "Export DXF sheets to a folder", ConfirmText);
    }

    /// <summary>The export being written, while the window is held for it; null when none is.</summary>
    public ExportRun? Running { get; private set; }

    /// <summary>
    /// Writes the active workspace to <paramref name="path"/> (".pdf" added when it has no extension): on a worker
    /// in the program's window, with the outcome told once it is done; at once otherwise.
    /// </summary>
    public void Export(string path)
    {
        var workspace = Registry.ActiveWorkspace;
        if (workspace == null || Running != null)
        {
            return;
        }
        var printer = Printer ?? throw new InvalidOperationException("the export button was made without a print backend");
        var format = chosenFormat;
        if (format == ExportFormat.Pdf && Path.GetExtension(path).Length == 0)
        {
            path += ".pdf";
        }
        // Textures as the pattern view shows them; the numbers always, as the view's switches only change the view.
        var options = chosen ?? new ExportOptions
        {
            Textured = workspace.ShowTextures,
            Foam = workspace.BuiltForFoam,
            Thickness = workspace.BuiltForFoam && State?.FoamInner == true ? FoamThickness.FromInnerFace(workspace) : null,
        };
        var warnings = new List<string>();
        Running = ExportRun.Start(path, (progress, stop) =>
        {
            var told = options.ReportingTo(progress, stop);
            return format switch
            {
                ExportFormat.Svg => Count(PatternExport.WriteSvg(printer, workspace, path, told, warnings).Count, "sheet"),
                ExportFormat.Dxf => Count(PatternExport.WriteDxf(printer, workspace, path, told, warnings).Count, "sheet"),
                _ => Count(PatternExport.WritePdf(printer, workspace, path, told, warnings), "page"),
            };
        }, State?.WorksInBackground == true);
        (runName, runWarnings) = (workspace.Name, warnings);
        Finish();
    }

    /// <summary>Asks the export under way to stop at its next page, as Escape does; the window stays held until it has.</summary>
    public void StopRunning()
    {
        if (Running is not { } run || run.Cancelled)
        {
            return;
        }
        Log.Write($"{run.Path}: export stopped");
        run.Cancel();
        run.ShowProgress();
    }

    /// <summary>The running export's workspace and what its print could not do as asked, filled on the worker and read once it is done.</summary>
    private string? runName;
    private List<string> runWarnings = [];

    /// <summary>Moves the running export's bar on, or, once it is done, tells how it ended.</summary>
    private void Finish()
    {
        if (Running is not { } run)
        {
            return;
        }
        if (!run.IsDone)
        {
            run.ShowProgress();
            SceneManager.RequestFrame();
            return;
        }
        Running = null;
        var path = run.Path;
        try
        {
            var written = run.Take();
            if (written == null)
            {
                StatusBar.Notify($"Export stopped: nothing was written to {path}");
                return;
            }
            Log.Write($"wrote {written} of \"{runName}\" to {path}");
            // A success is a notice in the status line; only a failure stops the user with a message. What the print
            // could not do as asked is said there too, the first of it in full.
            var said = runWarnings;
            string warned = said.Count switch
            {
                0 => "",
                1 => "; warning: " + said[0],
                _ => $"; warning: {said[0]} (and {said.Count - 1} more in the log)",
            };
            Offer.Launcher = State?.Launcher;
            Offer.Notify($"Wrote {written} to {path}{warned}", path);
        }
        catch (Exception e) when (e is ExportException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{path}: {e.Message}");
            Ui.ShowMessage($"Could not export {path}\n{e.Message}");
        }
        finally
        {
            SceneManager.RequestFrame();
        }
    }

    private static string Count(int count, string what) => $"{count} {what}{(count == 1 ? "" : "s")}";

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
