namespace Vantrel.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick")
        {
            return QuickMode.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "fuzz")
        {
            return Fuzz.FuzzCommand.Run(args[1..]);
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
