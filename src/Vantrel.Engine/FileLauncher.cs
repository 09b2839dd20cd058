using System.ComponentModel;
using System.Diagnostics;

namespace Vantrel.Engine;

/// <summary>Opens a written file (or folder of sheets) in whatever the system shows it with: a PDF in its viewer, a folder in the file manager.</summary>
internal interface IFileLauncher
{
    /// <summary>Hands <paramref name="path"/> to the system; an <see cref="IOException"/> when it cannot be.</summary>
    void Open(string path);
}

/// <summary>
/// The system's own opener: xdg-open on Linux and the other Unix systems, open on macOS, the shell on Windows. The
/// path is handed over as one argument, never inside a command line, so no character of a file's name is read as
/// anything but part of it; it is made absolute first, so it never starts with "-" and reads as an option.
/// </summary>
internal sealed class SystemFileLauncher : IFileLauncher
{
    public void Open(string path)
    {
        try
        {
            using var process = Process.Start(StartFor(Path.GetFullPath(path)));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>How the system is asked to open the absolute path <paramref name="full"/>.</summary>
    internal static ProcessStartInfo StartFor(string full)
    {
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(full) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(full);
        return start;
    }
}
