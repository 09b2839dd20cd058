using System.Globalization;
using Vantrel.Builder;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Model;
using Vantrel.Print;

namespace Vantrel.Desktop;

/// <summary>
/// `vantrel export FILE --pdf OUT.pdf | --svg OUT_DIR [--workspace NAME] [--paper NAME|WxH] [--landscape] [--margins MM|T,R,B,L] [--scale PCT] [--sheets all|inked|LIST] [--overlap MM] [--sheet-map] [--plain] [--no-numbers] [--foam] [--steps]`:
/// loads and builds FILE as the viewer does (with --foam, without glue tabs) and prints the sheets of one workspace: by
/// default the inked ones of its own paper at true scale, with piece and edge numbers; on another paper, margins or
/// scale the pieces are packed afresh onto the sheets, and a piece larger than a sheet tiles over several.
/// </summary>
public static class ExportCommand
{
    public const string Usage = "usage: vantrel export FILE --pdf OUT.pdf | --svg OUT_DIR [--workspace NAME] [--paper NAME|WxH] [--landscape] [--margins MM|T,R,B,L] [--scale PCT] [--sheets all|inked|LIST] [--overlap MM] [--sheet-map] [--plain] [--no-numbers] [--foam] [--steps]";

    internal sealed record Options(string File, string? Pdf, string? Svg, string? Workspace, bool Plain, bool NoNumbers, SheetSelection Sheets, bool Foam = false, bool Steps = false)
    {
        public PaperSize? Paper { get; init; }

        public bool Landscape { get; init; }

        public PageMargins? Margins { get; init; }

        public double? Scale { get; init; }

        public float Overlap { get; init; } = ExportOptions.DefaultOverlap;

        public bool SheetMap { get; init; }

        /// <summary>The print settings these options choose.</summary>
        public ExportOptions ToExportOptions() => new()
        {
            Textured = !Plain,
            Numbers = !NoNumbers,
            Sheets = Sheets,
            Foam = Foam,
            Steps = Steps,
            Paper = Paper,
            Landscape = Landscape,
            Margins = Margins,
            Scale = Scale,
            Overlap = Overlap,
            SheetMap = SheetMap,
        };
    }

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (!TryParse(args, out var options, out var problem))
        {
            return CommandLine.Fail(errors, problem);
        }
        var previousLog = Log.Output;
        Log.Output = errors;
        try
        {
            var refusal = DumpCommand.Load(options.File, out var document);
            if (refusal != null)
            {
                return CommandLine.Fail(errors, $"{options.File}: {refusal}");
            }
            return Export(document, options, output, errors);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or WorkspaceBuildException)
        {
            return CommandLine.Fail(errors, $"{options.File}: {e.Message}");
        }
        catch (ExportException e)
        {
            return CommandLine.Fail(errors, e.Message);
        }
        finally
        {
            Log.Output = previousLog;
        }
    }

    private static int Export(CostumeFileData document, Options options, TextWriter output, TextWriter errors)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(document, options.Foam);
        var workspaces = VantrelLoader.Workspaces;
        if (workspaces.Count == 0)
        {
            return CommandLine.Fail(errors, $"{options.File}: the document has no workspaces");
        }
        var workspace = options.Workspace == null ? workspaces[0] : workspaces.FirstOrDefault(w => w.Name == options.Workspace);
        if (workspace == null)
        {
            var names = string.Join(", ", workspaces.Select(w => $"\"{w.Name}\""));
            return CommandLine.Fail(errors, $"{options.File}: no workspace named \"{options.Workspace}\"; the document has {names}");
        }
        // Printed as the pattern view would show it with this workspace picked.
        VantrelLoader.ActiveWorkspace = workspace;
        var exportOptions = options.ToExportOptions();
        var printer = new SkiaPrintBackend();
        if (options.Pdf != null)
        {
            int pages = PatternExport.WritePdf(printer, workspace, options.Pdf, exportOptions);
            output.WriteLine($"wrote {pages} {(pages == 1 ? "page" : "pages")} to {options.Pdf}");
        }
        if (options.Svg != null)
        {
            var files = PatternExport.WriteSvg(printer, workspace, options.Svg, exportOptions);
            output.WriteLine($"wrote {files.Count} {(files.Count == 1 ? "sheet" : "sheets")} to {options.Svg}");
        }
        return 0;
    }

    internal static bool TryParse(string[] args, out Options options, out string problem)
    {
        options = new Options("", null, null, null, false, false, SheetSelection.Inked);
        problem = "";
        string? file = null, pdf = null, svg = null, workspace = null;
        var sheets = SheetSelection.Inked;
        bool plain = false, noNumbers = false, foam = false, steps = false, landscape = false, sheetMap = false;
        PaperSize? paper = null;
        PageMargins? margins = null;
        double? scale = null;
        float overlap = ExportOptions.DefaultOverlap;
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--pdf" or "--svg" or "--workspace" or "--sheets" or "--paper" or "--margins" or "--scale" or "--overlap":
                    if (i + 1 >= args.Length)
                    {
                        problem = $"{arg} needs a value; {Usage}";
                        return false;
                    }
                    var value = args[++i];
                    if (arg == "--pdf")
                    {
                        pdf = value;
                    }
                    else if (arg == "--svg")
                    {
                        svg = value;
                    }
                    else if (arg is "--paper" or "--margins" or "--scale" or "--overlap")
                    {
                        if (!TryPrintSetting(arg, value, ref paper, ref margins, ref scale, ref overlap, out problem))
                        {
                            return false;
                        }
                    }
                    else if (arg == "--sheets")
                    {
                        if (SheetSelection.Parse(value, out var why) is not { } selection)
                        {
                            problem = $"--sheets: {why}";
                            return false;
                        }
                        sheets = selection;
                    }
                    else
                    {
                        workspace = value;
                    }
                    break;
                case "--plain":
                    plain = true;
                    break;
                case "--no-numbers":
                    noNumbers = true;
                    break;
                case "--foam":
                    foam = true;
                    break;
                case "--steps":
                    steps = true;
                    break;
                case "--landscape":
                    landscape = true;
                    break;
                case "--sheet-map":
                    sheetMap = true;
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        problem = $"unknown option {arg}; {Usage}";
                        return false;
                    }
                    if (file != null)
                    {
                        problem = $"only one FILE may be exported (got \"{file}\" and \"{arg}\")";
                        return false;
                    }
                    file = arg;
                    break;
            }
        }
        if (file == null)
        {
            problem = $"export needs a FILE; {Usage}";
            return false;
        }
        if (pdf == null && svg == null)
        {
            problem = $"export needs --pdf OUT.pdf or --svg OUT_DIR; {Usage}";
            return false;
        }
        options = new Options(file, pdf, svg, workspace, plain, noNumbers, sheets, foam, steps)
        {
            Paper = paper,
            Landscape = landscape,
            Margins = margins,
            Scale = scale,
            Overlap = overlap,
            SheetMap = sheetMap,
        };
        return true;
    }

    /// <summary>Reads the value of --paper, --margins, --scale or --overlap; says why when it is not one.</summary>
    private static bool TryPrintSetting(string arg, string value, ref PaperSize? paper, ref PageMargins? margins, ref double? scale, ref float overlap, out string problem)
    {
        problem = "";
        switch (arg)
        {
            case "--paper":
                paper = PaperSize.Parse(value, out var why);
                problem = paper == null ? $"--paper: {why}" : "";
                return paper != null;
            case "--margins":
                margins = PageMargins.Parse(value, out why);
                problem = margins == null ? $"--margins: {why}" : "";
                return margins != null;
            case "--scale":
                var percent = value.Trim().TrimEnd('%').Trim();
                if (!double.TryParse(percent, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double pct) || ExportOptions.ScaleProblem(pct) is not null)
                {
                    problem = $"--scale: \"{value}\" is not a scale in percent from {ExportOptions.SmallestScale:0} to {ExportOptions.LargestScale:0}, such as 112";
                    return false;
                }
                scale = pct;
                return true;
            default:
                if (!float.TryParse(value.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float mm) || !float.IsFinite(mm) || mm > PrintJob.MaxPageSide)
                {
                    problem = $"--overlap: \"{value}\" is not a width in millimetres (0 or more)";
                    return false;
                }
                overlap = mm;
                return true;
        }
    }
}
