using System.Globalization;
using Vantrel.Builder;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Model;
using Vantrel.Print;

namespace Vantrel.Desktop;

/// <summary>
/// `vantrel export FILE --pdf OUT.pdf | --svg OUT_DIR [--workspace NAME] [--sheets all|inked|LIST] [--plain] [--no-numbers] [--foam] [--steps] [--one-of-each] [--allowance MM]`:
/// loads and builds FILE as the viewer does (with --foam, without glue tabs) and prints the sheets of one workspace at
/// true scale: by default the inked ones, with piece and edge numbers. For foam, --one-of-each prints one piece of each
/// group cut alike and --allowance cuts each piece MM outside its outline.
/// </summary>
public static class ExportCommand
{
    public const string Usage = "usage: vantrel export FILE --pdf OUT.pdf | --svg OUT_DIR [--workspace NAME] [--sheets all|inked|LIST] [--plain] [--no-numbers] [--foam] [--steps] [--one-of-each] [--allowance MM]";

    internal sealed record Options(string File, string? Pdf, string? Svg, string? Workspace, bool Plain, bool NoNumbers, SheetSelection Sheets, bool Foam = false, bool Steps = false,
        bool OneOfEach = false, float Allowance = 0);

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
        var exportOptions = new ExportOptions
        {
            Textured = !options.Plain,
            Numbers = !options.NoNumbers,
            Sheets = options.Sheets,
            Foam = options.Foam,
            Steps = options.Steps,
            OneOfEach = options.OneOfEach,
            Allowance = options.Allowance,
        };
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
        bool plain = false, noNumbers = false, foam = false, steps = false, oneOfEach = false;
        float allowance = 0;
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--pdf" or "--svg" or "--workspace" or "--sheets" or "--allowance":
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
                    else if (arg == "--allowance")
                    {
                        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out allowance) ||
                            !(allowance >= 0 && allowance <= PrintJob.MaxAllowance))
                        {
                            problem = $"--allowance: \"{value}\" is not a length in millimetres from 0 to {PrintJob.MaxAllowance}";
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
                case "--one-of-each":
                    oneOfEach = true;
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
        if ((oneOfEach || allowance > 0) && !foam)
        {
            problem = $"{(oneOfEach ? "--one-of-each" : "--allowance")} needs --foam: with glue tabs the pieces' outlines are not their cut lines";
            return false;
        }
        options = new Options(file, pdf, svg, workspace, plain, noNumbers, sheets, foam, steps, oneOfEach, allowance);
        return true;
    }
}
