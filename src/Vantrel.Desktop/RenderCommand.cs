namespace Vantrel.Desktop;

/// <summary>`vantrel render FILE --out shot.png [--size WxH] [--select N]`.</summary>
public static class RenderCommand
{
    public static int Run(string[] args)
    {
        _ = args;
        return CommandLine.Fail("render is not built yet");
    }
}
