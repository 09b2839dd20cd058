using Vantrel.Measures;
using Vantrel.Model;
using Vantrel.Output;
using Vantrel.Print;
using Vantrel.Printing;
using Vantrel.Scenes;
using Vantrel.Workspace;

namespace Vantrel.Desktop;

/// <summary>
/// `vantrel export FILE --pdf OUT.pdf | --svg OUT_DIR | --dxf OUT_DIR [...]`: loads and builds FILE as the viewer
/// does (with --foam, without glue tabs) and prints the sheets of one workspace, by default the inked ones of its own
/// paper at true scale with piece and edge numbers: as a PDF to print, and as SVG or DXF files a cutting machine takes.
/// On another paper, margins or scale the pieces are packed afresh onto the sheets, and a piece larger than a sheet
/// tiles over several; --pack packs them afresh on the workspace's own paper too. For foam, --one-of-each prints one piece of each group cut alike and --allowance cuts each
/// piece MM outside its outline.
/// </summary>
internal static partial class ExportCommand
{
    public static string Usage => CommandDefinitions.Export.Usage;

    /// <summary>Prints of up to this many pages show no progress: they are done before it could be read.</summary>
    internal const int FewPages = 10;

    /// <summary>The print's page reports handed on as they come, on the thread that draws.</summary>
    private sealed class PageProgress(Action<int, int> report) : IProgress<PrintProgress>
    {
        public void Report(PrintProgress value) => report(value.Done, value.Total);
    }

    internal sealed record Options(string File, string? Pdf, string? Svg, string? Workspace, bool Plain, bool NoNumbers, SheetSelection Sheets, bool Foam = false, bool Steps = false)
    {
        public string? Dxf { get; init; }

        /// <summary>The layers of the SVG and DXF files; every layer when not given.</summary>
        public PrintLayers Layers { get; init; } = PrintLayers.All;

        /// <summary>The registration marks asked for; null for none.</summary>
        public RegistrationMarks? Registration { get; init; }

        public PaperSize? Paper { get; init; }

        public bool Landscape { get; init; }

        public PageMargins? Margins { get; init; }

        public double? Scale { get; init; }

        public float Overlap { get; init; } = ExportOptions.DefaultOverlap;

        public bool SheetMap { get; init; }

        /// <summary>The model's height or width to print at, in millimetres, instead of a scale; null for none.</summary>
        public (SizeQuantity Quantity, double Mm)? Fit { get; init; }

        /// <summary>The numbers of the pieces to print; null for every piece.</summary>
        public IReadOnlySet<int>? Pieces { get; init; }

        /// <summary>For foam: one piece of each group cut alike, marked with how many to cut.</summary>
        public bool OneOfEach { get; init; }

        /// <summary>For foam: the seam allowance in millimetres; 0 cuts on the outline.</summary>
        public float Allowance { get; init; }

        /// <summary>For foam: the thickness it is cut from; null for none.</summary>
        public FoamThickness? Thickness { get; init; }

        /// <summary>The pieces packed afresh even on the workspace's own paper, margins and scale.</summary>
        public bool Pack { get; init; }

        /// <summary>How the SVG and DXF files draw folds.</summary>
        public FoldStyle Folds { get; init; }

        /// <summary>The laser beam's width the SVG and DXF files' closed cut lines make room for; 0 for none.</summary>
        public float Kerf { get; init; }

        /// <summary>The stock the pieces are nested on; null prints on paper.</summary>
        public IReadOnlyList<CutStock>? Stock { get; init; }

        public float Gap { get; init; } = CutStock.DefaultGap;

        public int Turns { get; init; } = 4;

        /// <summary>Whether a nested piece may be cut face down, printed mirrored.</summary>
        public bool Flip { get; init; }

        /// <summary>No progress shown, even for a long print.</summary>
        public bool Quiet { get; init; }

        /// <summary>The print settings these options choose, telling <paramref name="progress"/> how far the print has come and <paramref name="planReport"/> what a cut plan comes to.</summary>
        public ExportOptions ToExportOptions(IProgress<PrintProgress>? progress = null, Action<string>? planReport = null) => new()
        {
            Progress = progress,
            PlanReport = planReport,
            Textured = !Plain,
            Numbers = !NoNumbers,
            Sheets = Sheets,
            Foam = Foam,
            Steps = Steps,
            Layers = Layers,
            Registration = Registration,
            Paper = Paper,
            Landscape = Landscape,
            Margins = Margins,
            Scale = Scale,
            Overlap = Overlap,
            SheetMap = SheetMap,
            Pieces = Pieces,
            OneOfEach = OneOfEach,
            Allowance = Allowance,
            Thickness = Thickness,
            PackAfresh = Pack,
            Folds = Folds,
            Kerf = Kerf,
            Stock = Stock,
            Gap = Gap,
            Turns = Turns,
            Flip = Flip,
        };
    }

    internal static int Run(string[] args, TextWriter output, TextWriter errors) =>
        CommandLine.Run(CommandDefinitions.Export, args, output, errors, command => Run(command, output, errors));

    internal static int Run(ParsedCommand command, TextWriter output, TextWriter errors)
    {
        if (!TryParse(command, out var options, out var problem))
        {
            return CommandLine.Fail(errors, problem);
        }
        return CommandLine.WithDocument(options.File, errors, document =>
        {
            try
            {
                return Export(document, options, output, errors);
            }
            catch (ExportException e)
            {
                return CommandLine.Fail(errors, e.Message);
            }
        });
    }

    private static int Export(CostumeFileData document, Options options, TextWriter output, TextWriter errors)
    {
        ViewerSession.Registry.ReplaceFrom(document, options.Foam);
        int at = CommandLine.WorkspaceAt(options.Workspace, out string problem);
        if (at < 0)
        {
            return CommandLine.Fail(errors, $"{options.File}: {problem}");
        }
        var workspace = ViewerSession.Registry.Workspaces[at];
        // Printed as the pattern view would show it with this workspace picked.
        ViewerSession.Registry.ActiveWorkspace = workspace;
        if (options.Fit is { } fit)
        {
            // The scale that gives the height or width asked for, worked out as `vantrel measure` does.
            var fitted = ScaleFit.ToSize(WorkspaceMeasure.Of(workspace), fit.Quantity, fit.Mm);
            if (fitted.Scale is not { } factor)
            {
                return CommandLine.Fail(errors, $"{options.File}: {fitted.Problem}");
            }
            options = options with { Scale = DocumentScale.ToPercent(factor) };
        }
        var printer = new SkiaPrintBackend();
        var shown = ProgressReport.For(options.Quiet, errors);
        // Each format plans the same stock alike; its summary is said once.
        string? plan = null;
        T Shown<T>(Func<ExportOptions, T> print) =>
            ProgressReport.Run(shown, "export", "pages", errors, report => print(options.ToExportOptions(report == null ? null : new PageProgress(report), text => plan ??= text)), FewPages);
        if (options.Pdf != null)
        {
            int pages = Shown(o => PatternExport.WritePdf(printer, workspace, options.Pdf, o));
            output.WriteLine($"wrote {pages} {(pages == 1 ? "page" : "pages")} to {options.Pdf}");
        }
        if (options.Svg != null)
        {
            var files = Shown(o => PatternExport.WriteSvg(printer, workspace, options.Svg, o));
            output.WriteLine($"wrote {files.Count} {(files.Count == 1 ? "sheet" : "sheets")} to {options.Svg}");
        }
        if (options.Dxf != null)
        {
            var files = Shown(o => PatternExport.WriteDxf(printer, workspace, options.Dxf, o));
            output.WriteLine($"wrote {files.Count} {(files.Count == 1 ? "sheet" : "sheets")} to {options.Dxf}");
        }
        if (plan != null)
        {
            output.WriteLine(plan);
        }
        return 0;
    }
}
