namespace Vantrel.Desktop;

/// <summary>The `vantrel` commands: the viewer, and the inspection commands.</summary>
public static class CommandLine
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("usage: vantrel [FILE] | vantrel dump [--json] [--built] FILE");
        return args.Length == 0 ? 0 : 1;
    }
}
