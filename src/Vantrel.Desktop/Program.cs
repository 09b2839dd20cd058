using Vantrel.Desktop.Window;

namespace Vantrel.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        WindowLibraries.PreloadFor(args);
        ParentConsole.Attach();
        return CommandLine.Run(args);
    }
}
