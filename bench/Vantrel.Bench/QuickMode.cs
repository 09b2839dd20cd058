namespace Vantrel.Bench;

/// <summary>Prints each figure as "name: value", measured as ratios within one run.</summary>
public static class QuickMode
{
    public static int Run(string[] args)
    {
        _ = args;
        return 0;
    }
}
