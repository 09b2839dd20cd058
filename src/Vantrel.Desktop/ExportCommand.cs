using System.Globalization;
using Vantrel.Builder;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Model;
using Vantrel.Print;
using Vantrel.Sizing;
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
public static class ExportCommand
{
    public const string Usage = "usage: vantrel export FILE --pdf OUT.pdf | --svg OUT_DIR | --dxf OUT_DIR [--workspace NAME]"
        + " [--paper NAME|WxH] [--landscape] [--margins MM|T,R,B,L] [--scale PCT | --fit-height MM | --fit-width MM] [--pieces N,N,...] [--sheets all|inked|LIST] [--overlap MM] [--sheet-map] [--pack]"
        + " [--plain] [--no-numbers] [--foam] [--steps] [--layers tabs,print,valley,mountain,cut,labels,registration]"
        + " [--registration [--registration-size MM] [--registration-inset MM]] [--one-of-each] [--allowance MM]";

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

        /// <summary>The pieces packed afresh even on the workspace's own paper, margins and scale.</summary>
        public bool Pack { get; init; }

        /// <summary>The print settings these options choose.</summary>
        public ExportOptions ToExportOptions() => new()
        {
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
            PackAfresh = Pack,
        };
    }

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (!TryParse(args, out var options, out var problem))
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
        new VantrelLoader().CreateGeometryFromCostumeData(document, options.Foam);
        int at = CommandLine.WorkspaceAt(options.Workspace, out string problem);
        if (at < 0)
        {
            return CommandLine.Fail(errors, $"{options.File}: {problem}");
        }
        var workspace = VantrelLoader.Workspaces[at];
        // Printed as the pattern view would show it with this workspace picked.
        VantrelLoader.ActiveWorkspace = workspace;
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
        if (options.Dxf != null)
        {
            var files = PatternExport.WriteDxf(printer, workspace, options.Dxf, exportOptions);
            output.WriteLine($"wrote {files.Count} {(files.Count == 1 ? "sheet" : "sheets")} to {options.Dxf}");
        }
        return 0;
    }

    private static readonly string[] ValueOptions = ["--pdf", "--svg", "--dxf", "--workspace", "--sheets", "--layers", "--registration-size", "--registration-inset", "--paper", "--margins", "--scale", "--overlap", "--fit-height", "--fit-width", "--pieces", "--allowance"];

    internal static bool TryParse(string[] args, out Options options, out string problem)
    {
        options = new Options("", null, null, null, false, false, SheetSelection.Inked);
        problem = "";
        string? file = null;
        var values = new Dictionary<string, string>();
        bool plain = false, noNumbers = false, foam = false, steps = false, registration = false, landscape = false, sheetMap = false, oneOfEach = false, pack = false;
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (ValueOptions.Contains(arg))
            {
                if (i + 1 >= args.Length)
                {
                    problem = $"{arg} needs a value; {Usage}";
                    return false;
                }
                values[arg] = args[++i];
                continue;
            }
            switch (arg)
            {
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
                case "--one-of-each":
                    oneOfEach = true;
                    break;
                case "--registration":
                    registration = true;
                    break;
                case "--landscape":
                    landscape = true;
                    break;
                case "--sheet-map":
                    sheetMap = true;
                    break;
                case "--pack":
                    pack = true;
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
        string? pdf = values.GetValueOrDefault("--pdf"), svg = values.GetValueOrDefault("--svg"), dxf = values.GetValueOrDefault("--dxf");
        if (pdf == null && svg == null && dxf == null)
        {
            problem = $"export needs --pdf OUT.pdf, --svg OUT_DIR or --dxf OUT_DIR; {Usage}";
            return false;
        }
        float allowance = 0;
        if (values.TryGetValue("--allowance", out var allowanceText) &&
            (!float.TryParse(allowanceText, NumberStyles.Float, CultureInfo.InvariantCulture, out allowance) || !(allowance >= 0 && allowance <= PrintJob.MaxAllowance)))
        {
            problem = $"--allowance: \"{allowanceText}\" is not a length in millimetres from 0 to {PrintJob.MaxAllowance}";
            return false;
        }
        if ((oneOfEach || allowance > 0) && !foam)
        {
            problem = $"{(oneOfEach ? "--one-of-each" : "--allowance")} needs --foam: with glue tabs the pieces' outlines are not their cut lines";
            return false;
        }
        var sheets = SheetSelection.Inked;
        if (values.TryGetValue("--sheets", out var sheetList))
        {
            if (SheetSelection.Parse(sheetList, out var why) is not { } selection)
            {
                problem = $"--sheets: {why}";
                return false;
            }
            sheets = selection;
        }
        if (!TryMarks(values, registration, out var marks, out problem) || !TryLayers(values, registration, svg ?? dxf, out var layers, out problem))
        {
            return false;
        }
        PaperSize? paper = null;
        PageMargins? margins = null;
        double? scale = null;
        float overlap = ExportOptions.DefaultOverlap;
        foreach (var name in (string[])["--paper", "--margins", "--scale", "--overlap"])
        {
            if (values.TryGetValue(name, out var value) && !TryPrintSetting(name, value, ref paper, ref margins, ref scale, ref overlap, out problem))
            {
                return false;
            }
        }
        if (!TryFit(values, out var fit, out problem) || !TryPieces(values, out var pieces, out problem))
        {
            return false;
        }
        options = new Options(file, pdf, svg, values.GetValueOrDefault("--workspace"), plain, noNumbers, sheets, foam, steps)
        {
            Dxf = dxf,
            Layers = layers,
            Registration = marks,
            Paper = paper,
            Landscape = landscape,
            Margins = margins,
            Scale = scale,
            Overlap = overlap,
            SheetMap = sheetMap,
            Fit = fit,
            Pieces = pieces,
            OneOfEach = oneOfEach,
            Allowance = allowance,
            Pack = pack,
        };
        return true;
    }

    /// <summary>Reads --fit-height or --fit-width, of which with --scale only one may be given.</summary>
    private static bool TryFit(Dictionary<string, string> values, out (SizeQuantity, double)? fit, out string problem)
    {
        fit = null;
        problem = "";
        var sizings = ((string[])["--scale", "--fit-height", "--fit-width"]).Where(values.ContainsKey).ToList();
        if (sizings.Count > 1)
        {
            problem = $"give one of --scale, --fit-height and --fit-width, not {string.Join(" and ", sizings)}";
            return false;
        }
        if (sizings is not [var name] || name == "--scale")
        {
            return true;
        }
        var text = values[name];
        if (!double.TryParse(text.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double mm) || !double.IsFinite(mm) || !(mm > 0))
        {
            problem = $"{name} wants a length in millimetres above 0, not \"{text}\"";
            return false;
        }
        fit = (name == "--fit-height" ? SizeQuantity.Height : SizeQuantity.Width, mm);
        return true;
    }

    /// <summary>Reads --pieces: the numbers the window shows the pieces with, such as "3,8".</summary>
    private static bool TryPieces(Dictionary<string, string> values, out IReadOnlySet<int>? pieces, out string problem)
    {
        pieces = null;
        problem = "";
        if (!values.TryGetValue("--pieces", out var list))
        {
            return true;
        }
        var numbers = new SortedSet<int>();
        foreach (var part in list.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
            {
                problem = $"--pieces wants piece numbers from 1 up, separated by commas, such as 3,8, not \"{list}\"";
                return false;
            }
            numbers.Add(number);
        }
        pieces = numbers;
        return true;
    }

    private static bool TryMarks(Dictionary<string, string> values, bool registration, out RegistrationMarks? marks, out string problem)
    {
        marks = null;
        if (!TryMillimetres(values, "--registration-size", registration, RegistrationMarks.DefaultSize, zeroAllowed: false, out float size, out problem)
            || !TryMillimetres(values, "--registration-inset", registration, RegistrationMarks.DefaultInset, zeroAllowed: true, out float inset, out problem))
        {
            return false;
        }
        marks = registration ? new RegistrationMarks { Size = size, Inset = inset } : null;
        return true;
    }

    /// <summary>A length option of the registration marks, which only means something with --registration.</summary>
    private static bool TryMillimetres(Dictionary<string, string> values, string name, bool registration, float fallback, bool zeroAllowed, out float mm, out string problem)
    {
        mm = fallback;
        problem = "";
        if (!values.TryGetValue(name, out var text))
        {
            return true;
        }
        if (!registration)
        {
            problem = $"{name} sets the registration marks; add --registration to print them";
            return false;
        }
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out mm) || !float.IsFinite(mm) || mm < 0 || (mm == 0 && !zeroAllowed))
        {
            problem = $"{name} takes millimetres {(zeroAllowed ? "of at least" : "above")} 0, not \"{text}\"";
            return false;
        }
        return true;
    }

    private static bool TryLayers(Dictionary<string, string> values, bool registration, string? cutterFiles, out PrintLayers layers, out string problem)
    {
        layers = PrintLayers.All;
        problem = "";
        if (!values.TryGetValue("--layers", out var list))
        {
            return true;
        }
        if (cutterFiles == null)
        {
            problem = "--layers chooses the layers of SVG and DXF files (the PDF prints them all); add --svg OUT_DIR or --dxf OUT_DIR";
            return false;
        }
        try
        {
            layers = PrintLayerNames.Parse(list);
        }
        catch (ExportException e)
        {
            problem = $"--layers: {e.Message}";
            return false;
        }
        if (layers.HasFlag(PrintLayers.Registration) && !registration)
        {
            problem = "--layers names the registration layer; add --registration to print the marks";
            return false;
        }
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
