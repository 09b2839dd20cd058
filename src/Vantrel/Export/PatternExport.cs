using Vantrel.Workspace;

namespace Vantrel.Export;

/// <summary>
/// Prints a built workspace at true scale (pattern units are millimetres): one page per sheet of the grid
/// the pattern view shows, as one PDF or as one SVG file per sheet, drawn by the backend it is given.
/// </summary>
public static class PatternExport
{
    /// <summary>Writes the workspace's sheets as PDF pages; returns the number of pages.</summary>
    public static int WritePdf(IPrintBackend backend, CostumeWorkspace workspace, Stream output, ExportOptions? options = null)
    {
        options ??= new ExportOptions();
        using var font = backend.LoadFont(options.FontPath ?? ExportOptions.DefaultFontPath);
        return backend.WritePdf(PrintJob.Prepare(workspace, options, font), output);
    }

    /// <summary>
    /// Writes the PDF to <paramref name="path"/> through a file beside it, so a failed export never leaves a
    /// broken file in its place; returns the number of pages.
    /// </summary>
    public static int WritePdf(IPrintBackend backend, CostumeWorkspace workspace, string path, ExportOptions? options = null)
    {
        var full = Path.GetFullPath(path);
        var partial = full + ".part";
        try
        {
            int pages;
            using (var stream = new FileStream(partial, FileMode.Create, FileAccess.Write))
            {
                pages = WritePdf(backend, workspace, stream, options);
            }
            File.Move(partial, full, overwrite: true);
            return pages;
        }
        finally
        {
            if (File.Exists(partial))
            {
                File.Delete(partial);
            }
        }
    }

    /// <summary>Writes one SVG file per sheet into <paramref name="directory"/>; returns their paths in sheet order.</summary>
    public static IReadOnlyList<string> WriteSvg(IPrintBackend backend, CostumeWorkspace workspace, string directory, ExportOptions? options = null)
    {
        options ??= new ExportOptions();
        using var font = backend.LoadFont(options.FontPath ?? ExportOptions.DefaultFontPath);
        return backend.WriteSvg(PrintJob.Prepare(workspace, options, font), directory);
    }
}
