using System.Globalization;
using Vantrel.Printing;
using Vantrel.Unfolding;

namespace Vantrel.Output;

/// <summary>
/// How a model is to be imported, as a maker gives it, in words and numbers not yet checked: on the command line
/// as `vantrel import`'s options, or in the window's import panel. Both check them here, so both refuse the same
/// things with the same words. Null takes the default: the model's own unit and size, A4, 10 mm margins, any
/// angle folded (or the gentle one for foam).
/// </summary>
internal sealed record ImportChoices
{
    public string? Units { get; init; }

    public string? FitHeight { get; init; }

    public string? FitWidth { get; init; }

    public string? Paper { get; init; }

    public bool Landscape { get; init; }

    public string? Margins { get; init; }

    public string? SeamAngle { get; init; }

    public bool Foam { get; init; }

    /// <summary>The options the choices come to, or false with what is wrong in <paramref name="problem"/>.</summary>
    /// <remarks>
    /// <paramref name="nameOf"/> names a choice in a refusal: the command line names its option ("--fit-height"),
    /// the window its field.
    /// </remarks>
    public bool TryOptions(out UnfoldOptions options, out string problem, Func<string, string>? nameOf = null)
    {
        var named = nameOf ?? (option => option);
        options = new UnfoldOptions();
        problem = "";
        var fit = FitSide.None;
        double fitMm = 0;
        if (FitHeight != null && FitWidth != null)
        {
            problem = $"give one of {named("--fit-height")} and {named("--fit-width")}";
            return false;
        }
        foreach (var (name, value, side) in new[] { ("--fit-height", FitHeight, FitSide.Height), ("--fit-width", FitWidth, FitSide.Width) })
        {
            if (value == null)
            {
                continue;
            }
            fit = side;
            if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out fitMm) || !(fitMm > 0) || !double.IsFinite(fitMm))
            {
                problem = $"{named(name)} wants a length in millimetres above 0, not \"{value}\"";
                return false;
            }
        }
        ModelUnit? unit = null;
        if (Units != null && (unit = ModelUnits.Parse(Units)) == null)
        {
            problem = $"{named("--units")} wants mm, cm, m or in, not \"{Units}\"";
            return false;
        }
        var paper = PaperSize.A4;
        if (Paper != null)
        {
            if (PaperSize.Parse(Paper, out string why) is not { } parsed)
            {
                problem = $"{named("--paper")}: {why}";
                return false;
            }
            paper = parsed;
        }
        paper = paper.Turned(Landscape);
        var margins = PageMargins.All(10);
        if (Margins != null)
        {
            if (PageMargins.Parse(Margins, out string why) is not { } m)
            {
                problem = $"{named("--margins")}: {why}";
                return false;
            }
            margins = m;
        }
        double seamAngle = Foam ? UnfoldOptions.FoamSeamAngle : UnfoldOptions.AnySeamAngle;
        if (SeamAngle != null)
        {
            if (!double.TryParse(SeamAngle, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seamAngle) || !(seamAngle > 0 && seamAngle <= 180))
            {
                problem = $"{named("--seam-angle")} wants an angle in degrees above 0 and at most 180, not \"{SeamAngle}\"";
                return false;
            }
        }
        // The document keeps whole millimetres: the page is rounded down and the margins up, so pieces stay on the paper.
        options = new UnfoldOptions
        {
            Unit = unit,
            Fit = fit,
            FitMm = fitMm,
            PageWidth = (int)Math.Floor(paper.Width),
            PageHeight = (int)Math.Floor(paper.Height),
            MarginX = (int)Math.Ceiling(Math.Max(margins.Left, margins.Right)),
            MarginY = (int)Math.Ceiling(Math.Max(margins.Top, margins.Bottom)),
            SeamAngle = seamAngle,
        };
        return true;
    }
}
