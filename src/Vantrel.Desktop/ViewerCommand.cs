using Raylib_cs;
using Vantrel.Desktop.Window;
using Vantrel.Engine;

namespace Vantrel.Desktop;

/// <summary>`vantrel [FILE]`: opens the viewer window, with FILE straight into the main scene with FILE loaded.</summary>
public static class ViewerCommand
{
    public static int Run(string[] args)
    {
        if (args.Length > 1)
        {
            return CommandLine.Fail("the viewer opens one FILE at most\n" + CommandLine.Usage);
        }
        string? file = args.Length == 1 ? args[0] : null;
        if (file != null && file.StartsWith('-'))
        {
            return CommandLine.Fail($"unknown option {file}");
        }
        if (file != null && FileProblem(file) is { } problem)
        {
            return CommandLine.Fail(problem);
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            return CommandLine.Fail(noDisplay);
        }
        try
        {
            AppWindow.Open(1280, 720, hidden: false);
        }
        catch (InvalidOperationException e)
        {
            return CommandLine.Fail(e.Message);
        }
        try
        {
            Raylib.SetTargetFPS(60);
            using var host = new DesktopHost();
            ViewerLink.Start(host, file == null ? null : Path.GetFullPath(file));
            // Drawn only when something changes; resting in between.
            WindowLoop.Run(host, () => !Raylib.WindowShouldClose());
            // Closing the window with the dialog open calls neither of its callbacks.
            FilePicker.Close();
            return 0;
        }
        finally
        {
            AppWindow.Close();
        }
    }

    /// <summary>Why a document named on the command line cannot be opened, or null when it is a readable file.</summary>
    internal static string? FileProblem(string file)
    {
        string full;
        try
        {
            full = Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"not a valid path: {file}";
        }
        if (Directory.Exists(full))
        {
            return $"{file} is a folder, not a document";
        }
        if (!File.Exists(full))
        {
            return $"no such file: {file}";
        }
        return FilePicker.IsRegularFile(full) ? null : $"{file} is not a regular file";
    }
}
