using System.Runtime.InteropServices;

namespace Vantrel.Desktop;

/// <summary>
/// When the command line asks for the viewer, the window system's libraries are opened on a worker while the
/// command line is still being read, so that making the window (which opens them again, finding them loaded)
/// does not wait for the system to load them. Only opened: nothing in them is called. On Linux alone, where
/// the window library opens them by name as it starts; a library that is not there is left to the window.
/// </summary>
internal static class WindowLibraries
{
    /// <summary>What the window library and the GL library open to make a window under X11.</summary>
    private static readonly string[] X11 =
        ["libX11.so.6", "libXrandr.so.2", "libXinerama.so.1", "libXcursor.so.1", "libXi.so.6", "libGL.so.1", "libGLX_mesa.so.0"];

    /// <summary>Without a graphics device the GL library draws in software, with this driver where the system keeps it.</summary>
    private static readonly string[] SoftwareDriver =
        ["/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so"];

    /// <summary>Begins opening them when <paramref name="args"/> open the viewer: no command name and no option first.</summary>
    public static void PreloadFor(string[] args)
    {
        if (!OperatingSystem.IsLinux() || !OpensViewer(args))
        {
            return;
        }
        new Thread(Preload) { IsBackground = true, Name = "window libraries" }.Start();
    }

    /// <summary>Whether a command line opens the viewer window: nothing, or a file first (no command name, no option such as --help).</summary>
    internal static bool OpensViewer(string[] args) =>
        args.Length == 0 || !args[0].StartsWith('-') && !CommandDefinitions.All.Any(c => c.Name.Length > 0 && c.Name == args[0]);

    private static void Preload()
    {
        var driver = Directory.Exists("/dev/dri") ? null : SoftwareDriver.FirstOrDefault(File.Exists);
        foreach (var library in driver == null ? X11 : [.. X11, driver])
        {
            NativeLibrary.TryLoad(library, out _);
        }
    }
}
