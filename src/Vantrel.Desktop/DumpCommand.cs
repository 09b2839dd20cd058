namespace Vantrel.Desktop;

/// <summary>`vantrel dump [--json] [--built] FILE`.</summary>
public static class DumpCommand
{
    public static int Run(string[] args)
    {
        _ = args;
        return CommandLine.Fail("dump is not built yet");
    }
}
