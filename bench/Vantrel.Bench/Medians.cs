namespace Vantrel.Bench;

/// <summary>The middle of a figure's runs, which a slow first run or a busy moment of the machine does not move.</summary>
internal static class Medians
{
    /// <summary>The middle value (the upper one of an even count); sorts the list in place.</summary>
    public static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
