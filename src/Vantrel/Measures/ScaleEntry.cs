using System.Globalization;
using System.Numerics;
using Vantrel.Workspace;

namespace Vantrel.Measures;

/// <summary>
/// What the document can be scaled to now: its size and the last measures, in millimetres at <see cref="Scale"/>,
/// and the largest scale its model can be shown at.
/// </summary>
internal sealed record ScaleBasis(float Scale, Vector3 SizeMm, double? LastDistanceMm, double? LastCircumferenceMm, float LargestScale = ScaleFit.LargestFactor)
{
    /// <summary>The last circumference's loop on the foam's inside, where a gauge is set.</summary>
    public InsideCircumference? Inside { get; init; }

    /// <summary>The quantities that can be fitted, the last measures first, each with its length now.</summary>
    public IEnumerable<(SizeQuantity Quantity, double Mm)> Quantities()
    {
        if (LastCircumferenceMm is { } circumference)
        {
            yield return (SizeQuantity.Circumference, circumference);
        }
        if (LastDistanceMm is { } distance)
        {
            yield return (SizeQuantity.Distance, distance);
        }
        yield return (SizeQuantity.Height, SizeMm.Y);
        yield return (SizeQuantity.Width, SizeMm.X);
        yield return (SizeQuantity.Depth, SizeMm.Z);
    }
}

/// <summary>
/// A measured loop's length on the foam's inside, in millimetres, and the scale at which it comes to a target plus an
/// allowance with the gauges held (<see cref="InsideFit"/>).
/// </summary>
internal sealed record InsideCircumference(double Mm, Func<double, double, ScaleOutcome> FitTo);

/// <summary>One way to read what was typed: its text for the list, and the scale it gives or why it gives none.</summary>
internal sealed record ScaleChoice(string Text, ScaleOutcome Outcome)
{
    public bool CanApply => Outcome.Scale != null;
}

/// <summary>
/// Reads what is typed into the scale field: a percentage ("120 %", "100 %" resets), or a length with an
/// optional allowance ("580", "580 + 10", "23 in + 0.5") in the unit shown unless a unit follows the figure.
/// A length is offered for every quantity that can be fitted, the last circumference and distance first. A length
/// followed by "inside" ("580 + 10 inside") is the last circumference's inside through the foam.
/// </summary>
internal static class ScaleEntry
{
    public static IReadOnlyList<ScaleChoice> Choices(string typed, ScaleBasis basis, LengthUnit unit)
    {
        string text = typed.Trim();
        if (text.Length == 0)
        {
            return [];
        }
        if (text.EndsWith('%'))
        {
            string figure = text[..^1].Trim();
            if (!TryNumber(figure, out double percent))
            {
                return [Refused(text, $"\"{figure}\" is not a percentage")];
            }
            var outcome = ScaleFit.ToPercent(percent, basis.LargestScale);
            return [new ScaleChoice(outcome.Scale is { } s ? "scale " + DocumentScale.PercentText(s) : outcome.Problem!, outcome)];
        }
        bool inside = text.EndsWith(InsideWord, StringComparison.OrdinalIgnoreCase);
        if (inside)
        {
            text = text[..^InsideWord.Length].Trim();
        }
        if (!TryLengths(text, unit, out double target, out double allowance, out string? problem))
        {
            return [Refused(text, problem!)];
        }
        string wanted = allowance != 0 ? $"{unit.Figure(target)} + {unit.Text(allowance)}" : unit.Text(target);
        if (inside)
        {
            if (basis.Inside is not { } loop)
            {
                return [Refused(text, "a size inside is fitted to a circumference: set the foam's gauge and measure one first")];
            }
            var fitted = loop.FitTo(target, allowance);
            return [new ScaleChoice(fitted.Scale is { } s
                ? $"circumference {unit.Text(loop.Mm)} inside to {wanted} inside: scale {DocumentScale.PercentText(s)}"
                : $"circumference inside: {fitted.Problem}", fitted)];
        }
        var choices = new List<ScaleChoice>();
        foreach (var (quantity, mm) in basis.Quantities())
        {
            var outcome = ScaleFit.ToLength(basis.Scale, quantity, mm, target, allowance, basis.LargestScale);
            choices.Add(new ScaleChoice(outcome.Scale is { } s
                ? $"{quantity.Name()} {unit.Text(mm)} to {wanted}: scale {DocumentScale.PercentText(s)}"
                : $"{quantity.Name()}: {outcome.Problem}", outcome));
        }
        return choices;
    }

    private const string InsideWord = "inside";

    private static ScaleChoice Refused(string text, string problem) =>
        new(problem, ScaleOutcome.Refused(problem));

    /// <summary>"T" or "T + A", each figure with an optional unit after it; both in millimetres on return.</summary>
    private static bool TryLengths(string text, LengthUnit unit, out double target, out double allowance, out string? problem)
    {
        (target, allowance, problem) = (0, 0, null);
        var parts = text.Split('+');
        if (parts.Length > 2)
        {
            problem = $"\"{text}\": type a length and at most one allowance, such as 580 + 10";
            return false;
        }
        if (!TryLength(parts[0], unit, out target))
        {
            problem = $"\"{parts[0].Trim()}\" is not a length: type a percentage such as 120 %, or a length such as 580 + 10";
            return false;
        }
        if (parts.Length == 2 && !TryLength(parts[1], unit, out allowance))
        {
            problem = $"\"{parts[1].Trim()}\" is not an allowance: type it as a length, such as 10";
            return false;
        }
        if (!(target > 0))
        {
            problem = $"a target must be a length above 0, not {parts[0].Trim()}";
            return false;
        }
        return true;
    }

    private static bool TryLength(string part, LengthUnit unit, out double mm)
    {
        string figure = part.Trim();
        var given = unit;
        foreach (var (suffix, meant) in new[] { ("mm", LengthUnit.Millimetres), ("in", LengthUnit.Inches), ("\"", LengthUnit.Inches) })
        {
            if (figure.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            {
                (figure, given) = (figure[..^suffix.Length].Trim(), meant);
                break;
            }
        }
        bool ok = TryNumber(figure, out double value);
        mm = given.ToMm(value);
        return ok;
    }

    private static bool TryNumber(string figure, out double value) =>
        double.TryParse(figure, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value);
}
