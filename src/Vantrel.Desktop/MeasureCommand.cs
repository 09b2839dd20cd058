using System.Globalization;
using Vantrel.Builder;
using Vantrel.Engine;
using Vantrel.Measures;
using Vantrel.Model;
using Vantrel.Scenes;
using Vantrel.Workspace;

namespace Vantrel.Desktop;

/// <summary>
/// `vantrel measure FILE [--workspace NAME] [--scale PCT | --fit-height MM | --fit-width MM] [--section-at Y]`:
/// loads and builds FILE as the viewer does and prints one workspace's size in millimetres after scaling and
/// the scale, with the horizontal section at model height Y (before scaling) first when asked for.
/// </summary>
internal static class MeasureCommand
{
    public static string Usage => CommandDefinitions.Measure.Usage;

    /// <summary>How the document is to be sized: a percentage, or the height or width to fit; none for 100 %.</summary>
    internal sealed record Options(string File, string? Workspace, double? Percent, SizeQuantity? Fit, double FitMm, double? SectionAt)
    {
        /// <summary>The foam's thickness, when measures are to be read inside and outside it.</summary>
        public ThicknessChoice Thickness { get; init; } = ThicknessChoice.None;

        /// <summary>The length the section's inside is to come to, in millimetres; null to keep the scale.</summary>
        public double? FitInsideMm { get; init; }
    }

    internal static int Run(string[] args, TextWriter output, TextWriter errors) =>
        CommandLine.Run(CommandDefinitions.Measure, args, output, errors, command => Run(command, output, errors));

    internal static int Run(ParsedCommand command, TextWriter output, TextWriter errors)
    {
        if (!TryParse(command, out var options, out var problem))
        {
            return CommandLine.Fail(errors, problem);
        }
        return CommandLine.WithDocument(options.File, errors, document =>
        {
            var lines = new List<string>();
            if (Measure(document, options, lines) is { } failure)
            {
                return CommandLine.Fail(errors, $"{options.File}: {failure}");
            }
            foreach (var line in lines)
            {
                output.WriteLine(line);
            }
            return 0;
        });
    }

    /// <summary>Builds, fits when asked, and collects the lines to print; returns why it cannot, printing nothing then.</summary>
    private static string? Measure(CostumeFileData document, Options options, List<string> lines)
    {
        float scale = options.Percent is { } percent ? DocumentScale.FromPercent(percent) : 1;
        var registry = ViewerSession.Registry;
        registry.ReplaceFrom(document, registry.FoamOn, scale);
        var workspaces = registry.Workspaces;
        int at = CommandLine.WorkspaceAt(options.Workspace, out string problem);
        if (at < 0)
        {
            return problem;
        }
        var measure = WorkspaceMeasure.Of(workspaces[at]);
        if (!measure.HasModel)
        {
            return $"workspace \"{workspaces[at].Name}\" has no model to measure";
        }
        if (options.Fit is { } quantity)
        {
            var fitted = ScaleFit.ToSize(measure, quantity, options.FitMm);
            if (fitted.Scale is not { } fittedScale)
            {
                return fitted.Problem;
            }
            registry.ReplaceFrom(document, registry.FoamOn, fittedScale);
            measure = WorkspaceMeasure.Of(registry.Workspaces[at]);
        }
        if (options.SectionAt is { } y)
        {
            var section = measure.SectionAt((float)(y * measure.Scale));
            if (section.IsEmpty)
            {
                var (low, high) = (measure.ModelMin.Y / measure.Scale, measure.ModelMax.Y / measure.Scale);
                return string.Create(CultureInfo.InvariantCulture,
                    $"the section at height {y:0.####} cuts no triangle of workspace \"{measure.Workspace.Name}\": its model reaches from height {low:0.####} to {high:0.####}");
            }
            if ((options.Thickness.Gauge ?? measure.DefaultGauge) is not { } gauge)
            {
                lines.AddRange(MeasureReport.Section(section, y));
            }
            else
            {
                if (options.FitInsideMm is { } inside)
                {
                    if (FitInside(document, options, at, gauge, inside, ref measure) is { } failure)
                    {
                        return failure;
                    }
                    section = measure.SectionAt((float)(y * measure.Scale));
                }
                lines.AddRange(MeasureReport.Section(section, y, measure, gauge, options.Thickness.Inner));
            }
        }
        lines.AddRange((options.Thickness.Gauge ?? measure.DefaultGauge) is { } g ? MeasureReport.Size(measure, g, options.Thickness.Inner) : MeasureReport.Size(measure));
        return null;
    }

    /// <summary>Rebuilds the document at the scale whose section, at the same model height, measures <paramref name="insideMm"/> inside the foam.</summary>
    private static string? FitInside(CostumeFileData document, Options options, int at, double gauge, double insideMm, ref WorkspaceMeasure measure)
    {
        var held = measure;
        var section = measure.SectionAt((float)(options.SectionAt!.Value * measure.Scale));
        var fitted = InsideFit.Scale(section.Loops, piece => held.GaugeOf(piece, gauge), options.Thickness.Inner, measure.ModelToPaper, measure.Scale, insideMm);
        if (fitted.Scale is not { } scale)
        {
            return fitted.Problem;
        }
        var registry = ViewerSession.Registry;
        registry.ReplaceFrom(document, registry.FoamOn, scale);
        measure = WorkspaceMeasure.Of(registry.Workspaces[at]);
        return null;
    }

    private static bool TryParse(ParsedCommand command, out Options options, out string problem)
    {
        options = new Options("", null, null, null, 0, null);
        double? sectionAt = null;
        if (!TrySizing(command, out var percent, out var fit, out double fitMm, out problem))
        {
            return false;
        }
        if (command.Value("--section-at") is { } height)
        {
            if (!TryNumber(height, out double y))
            {
                problem = $"--section-at wants a height in model units, not \"{height}\"";
                return false;
            }
            sectionAt = y;
        }
        if (!ThicknessChoice.TryParse(command, out var thickness, out problem))
        {
            return false;
        }
        double? fitInside = null;
        if (command.Value("--fit-inside") is { } wanted)
        {
            if (sectionAt == null || thickness.Gauge == null)
            {
                problem = "--fit-inside needs --section-at and --thickness";
                return false;
            }
            if (!TryNumber(wanted, out double mm) || !(mm > 0))
            {
                problem = $"--fit-inside wants a length in millimetres above 0, not \"{wanted}\"";
                return false;
            }
            if (percent != null || fit != null)
            {
                problem = "give one of --scale, --fit-height, --fit-width and --fit-inside";
                return false;
            }
            fitInside = mm;
        }
        options = new Options(command.File!, command.Value("--workspace"), percent, fit, fitMm, sectionAt) { Thickness = thickness, FitInsideMm = fitInside };
        return true;
    }

    /// <summary>
    /// The sizing a command is given: a percentage in <paramref name="percent"/>, or a height or width to fit in
    /// <paramref name="fit"/> and <paramref name="fitMm"/>, or neither; giving more than one is refused.
    /// </summary>
    internal static bool TrySizing(ParsedCommand command, out double? percent, out SizeQuantity? fit, out double fitMm, out string problem)
    {
        problem = "";
        percent = null;
        fit = null;
        fitMm = 0;
        if (command.Value("--scale") is { } scale)
        {
            if (ParsePercent(scale, out problem) is not { } p)
            {
                return false;
            }
            percent = p;
        }
        foreach (var name in (string[])["--fit-height", "--fit-width"])
        {
            if (command.Value(name) is not { } value)
            {
                continue;
            }
            fit = name == "--fit-height" ? SizeQuantity.Height : SizeQuantity.Width;
            if (!TryNumber(value, out fitMm) || !(fitMm > 0))
            {
                problem = $"{name} wants a length in millimetres above 0, not \"{value}\"";
                return false;
            }
        }
        if (((string[])["--scale", "--fit-height", "--fit-width"]).Count(command.Has) > 1)
        {
            problem = "give one of --scale, --fit-height and --fit-width";
            return false;
        }
        return true;
    }

    /// <summary>A percentage such as "120" or "120%", inside the range a document can be built at; null with the problem otherwise.</summary>
    internal static double? ParsePercent(string value, out string problem)
    {
        problem = "";
        string figure = value.Trim().TrimEnd('%').TrimEnd();
        if (!TryNumber(figure, out double percent))
        {
            problem = $"--scale wants a percentage such as 120, not \"{value}\"";
            return null;
        }
        if (DocumentScale.PercentProblem(percent) is { } outside)
        {
            problem = "--scale: " + outside;
            return null;
        }
        return percent;
    }

    private static bool TryNumber(string value, out double number) =>
        double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number)
        && double.IsFinite(number);
}
