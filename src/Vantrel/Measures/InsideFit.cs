namespace Vantrel.Measures;

/// <summary>
/// The scale at which the inside of a section's loops comes to a wanted length, the foam's gauges held. Scaling
/// grows the model's loops and leaves the gauges as they are, so what the foam takes off a loop changes a little with
/// its size: the scale is found step by step on the loops grown as a build at each scale would grow them, with the
/// document built once, at the end, by the caller.
/// </summary>
internal static class InsideFit
{
    /// <summary>Steps enough for the foam's share to settle; it changes far less than the loop grows.</summary>
    private const int MostSteps = 30;

    /// <summary>
    /// The scale, from <paramref name="current"/>, at which <paramref name="loops"/> (taken at the current scale)
    /// measure the target plus the allowance inside foam of the pieces' gauges <paramref name="gaugeMm"/> (in
    /// millimetres, by piece counted from 0), the model being the foam's <paramref name="inner"/> face or its outer one.
    /// </summary>
    public static ScaleOutcome Scale(IReadOnlyList<SectionLoop> loops, Func<int, double> gaugeMm, bool inner, double modelToPaper,
        float current, double targetMm, double allowanceMm = 0, float largest = ScaleFit.LargestFactor)
    {
        ArgumentNullException.ThrowIfNull(loops);
        double ratio = 1;
        var outcome = ScaleOutcome.Refused("the model has no circumference to scale from");
        for (int step = 0; step < MostSteps; step++)
        {
            var grown = loops.Select(l => l.Scaled(ratio)).ToList();
            double model = grown.Sum(l => l.LengthMm);
            double inside = ShellSection.Of(grown, gaugeMm, inner, modelToPaper).Sum(s => s.InsideMm);
            outcome = ScaleFit.ToInsideLength((float)(current * ratio), model, inside, targetMm, allowanceMm, largest);
            if (outcome.Scale is not { } scale)
            {
                return outcome;
            }
            double next = scale / (double)current;
            bool settled = Math.Abs(next - ratio) <= 1e-7 * ratio;
            ratio = next;
            if (settled)
            {
                break;
            }
        }
        return outcome;
    }
}
