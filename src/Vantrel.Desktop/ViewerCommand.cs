namespace Vantrel.Desktop;

/// <summary>`vantrel [FILE]`: opens the viewer window.</summary>
public static class ViewerCommand
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(CommandLine.Usage);
            return 0;
        }
        return CommandLine.Fail("the viewer window is not built yet");
    }
}
