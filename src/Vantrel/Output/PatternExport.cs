using Vantrel.Printing;
using Vantrel.Workspace;

namespace Vantrel.Output;

/// <summary>
/// Prints a built workspace at true scale (pattern units are millimetres): one page per sheet of the grid
/// the pattern view shows, as one PDF, or as one SVG or DXF file per sheet, drawn by the backend it is given.
/// </summary>
internal static class PatternExport
{
    /// <summary>
    /// Writes the workspace's sheets as PDF pages; returns the number of pages. What the print cannot do as asked
    /// (cut lines off the sheets or into each other) is added to <paramref name="warnings"/>, and logged.
    /// </summary>
    public static int WritePdf(IPrintBackend backend, CostumeWorkspace workspace, Stream output, ExportOptions? options = null, List<string>? warnings = null)
    {
        options ??= new ExportOptions();
        using var font = backend.LoadFont(options.FontPath ?? ExportOptions.DefaultFontPath);
        var job = PrintJob.Prepare(workspace, options, font);
        warnings?.AddRange(job.Warnings);
        return backend.WritePdf(job, output);
    }

    /// <summary>
    /// Writes the PDF to <paramref name="path"/> through a file beside it, so a failed export never leaves a
    /// broken file in its place; returns the number of pages.
    /// </summary>
    public static int WritePdf(IPrintBackend backend, CostumeWorkspace workspace, string path, ExportOptions? options = null, List<string>? warnings = null) =>
        OutputTarget.WriteFile(path, stream => WritePdf(backend, workspace, stream, options, warnings));

    /// <summary>
    /// Writes one SVG file per sheet into <paramref name="directory"/>, replacing the sheets of an earlier SVG export
    /// there; returns their paths in sheet order.
    /// </summary>
    public static IReadOnlyList<string> WriteSvg(IPrintBackend backend, CostumeWorkspace workspace, string directory, ExportOptions? options = null, List<string>? warnings = null)
    {
        options ??= new ExportOptions();
        using var font = backend.LoadFont(options.FontPath ?? ExportOptions.DefaultFontPath);
        var job = PrintJob.Prepare(workspace, options, font);
        warnings?.AddRange(job.Warnings);
        return OutputTarget.WriteSet(directory, SheetSet.Svg, create => backend.WriteSvg(job, create));
    }

    /// <summary>
    /// Writes one DXF drawing per sheet into <paramref name="directory"/>, replacing the sheets of an earlier DXF export
    /// there; returns their paths in sheet order.
    /// </summary>
    public static IReadOnlyList<string> WriteDxf(IPrintBackend backend, CostumeWorkspace workspace, string directory, ExportOptions? options = null, List<string>? warnings = null)
    {
        options ??= new ExportOptions();
        using var font = backend.LoadFont(options.FontPath ?? ExportOptions.DefaultFontPath);
        var job = PrintJob.Prepare(workspace, options, font);
        warnings?.AddRange(job.Warnings);
        return OutputTarget.WriteSet(directory, SheetSet.Dxf, create => backend.WriteDxf(job, create));
    }

    /// <summary>
    /// What printing the workspace with these options comes to (paper, scale, pages, tiled pieces), without drawing
    /// it; settings that cannot print are an <see cref="ExportException"/>, as they are for the export itself.
    /// </summary>
    public static PrintPreview Preview(CostumeWorkspace workspace, ExportOptions? options = null) =>
        PrintJob.Preview(workspace, options ?? new ExportOptions());

    /// <summary>
    /// <see cref="Preview"/> with the workspace read now and the rest, the nesting on stock above all, left to what
    /// this returns, which a worker may call while the window goes on; its <see cref="CancellationToken"/> stops it.
    /// </summary>
    public static Func<CancellationToken, PrintPreview> PreparePreview(CostumeWorkspace workspace, ExportOptions options) =>
        PrintJob.PreparePreview(workspace, options);
}
