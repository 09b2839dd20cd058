using System.Globalization;
using Vantrel.Engine;
using Vantrel.Printing;

namespace Vantrel.Desktop;

internal static partial class ExportCommand
{
    internal static bool TryParse(string[] args, out Options options, out string problem)
    {
        options = new Options("", null, null, null, false, false, SheetSelection.Inked);
        var request = CommandParser.Parse(CommandDefinitions.Export, args);
        problem = request.Problem;
        return request.Command is { } command && TryParse(command, out options, out problem);
    }

    private static bool TryParse(ParsedCommand command, out Options options, out string problem)
    {
        options = new Options("", null, null, null, false, false, SheetSelection.Inked);
        problem = "";
        string file = command.File!;
        var values = command.SingleValues();
        bool plain = command.Has("--plain"), noNumbers = command.Has("--no-numbers"), foam = command.Has("--foam"), steps = command.Has("--steps"),
            registration = command.Has("--registration"), landscape = command.Has("--landscape"), sheetMap = command.Has("--sheet-map"),
            oneOfEach = command.Has("--one-of-each"), pack = command.Has("--pack");
        string? pdf = values.GetValueOrDefault("--pdf"), svg = values.GetValueOrDefault("--svg"), dxf = values.GetValueOrDefault("--dxf");
        if (pdf == null && svg == null && dxf == null)
        {
            problem = $"export needs --pdf OUT.pdf, --svg OUT_DIR or --dxf OUT_DIR; {Usage}";
            return false;
        }
        // A place nothing can be written is refused before the document is loaded and laid out.
        if ((PlaceProblem("--pdf", pdf, TargetPath.FileProblem) ?? PlaceProblem("--svg", svg, TargetPath.FolderProblem)
            ?? PlaceProblem("--dxf", dxf, TargetPath.FolderProblem)) is { } placeProblem)
        {
            problem = placeProblem;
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
        if (!TryThickness(command, foam, out var thickness, out problem))
        {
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
        if (!TryMarks(values, registration, out var marks, out problem) || !TryLayers(values, registration, svg ?? dxf, out var layers, out problem)
            || !TryCutter(values, svg ?? dxf, out var folds, out var kerf, out problem))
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
        if (!TryFit(values, out var fit, out problem) || !TryPieces(values, out var pieces, out problem)
            || !TryStock(command, values, paper != null, out var stock, out float gap, out int turns, out problem))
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
            Thickness = thickness,
            Pack = pack,
            Stock = stock,
            Gap = gap,
            Turns = turns,
            Flip = command.Has("--flip"),
            Quiet = command.Has("--quiet"),
            Folds = folds,
            Kerf = kerf,
        };
        return true;
    }

    /// <summary>The foam's thickness, its skin and surface, its bevel guides and backs; each of them needs --foam, and the last two --thickness.</summary>
    private static bool TryThickness(ParsedCommand command, bool foam, out FoamThickness? thickness, out string problem)
    {
        thickness = null;
        if (!ThicknessChoice.TryParse(command, out var choice, out problem))
        {
            return false;
        }
        bool guides = command.Has("--bevel-guides"), back = command.Has("--back");
        if (choice.Gauge is not { } gauge)
        {
            if (guides || back)
            {
                problem = $"{(guides ? "--bevel-guides" : "--back")} needs --thickness";
                return false;
            }
            return true;
        }
        if (!foam)
        {
            problem = "--thickness needs --foam: with glue tabs the pieces are not cut from foam";
            return false;
        }
        thickness = new FoamThickness(gauge, choice.Skin, choice.Inner, guides, back);
        return true;
    }

    /// <summary>What stops the option's path being written, after the option's name; null when nothing does or it was not given.</summary>
    private static string? PlaceProblem(string option, string? path, Func<string, string?> problem) =>
        path != null && problem(path) is { } why ? $"{option}: {why}" : null;
}
