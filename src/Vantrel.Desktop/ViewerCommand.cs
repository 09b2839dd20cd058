using Raylib_cs;
using Vantrel.Desktop.Window;
using Vantrel.Engine;
using Vantrel.Scenes;
using Vantrel.Workspace;

namespace Vantrel.Desktop;

/// <summary>`vantrel [FILE [--scale PCT]]`: opens the viewer window, with FILE straight into the main scene with FILE loaded at that scale.</summary>
internal static class ViewerCommand
{
    internal static int Run(ParsedCommand command)
    {
        if (!TryParse(command, out string? file, out float scale, out string problem))
        {
            return CommandLine.Fail(problem);
        }
        if (file != null && FileProblem(file) is { } fileProblem)
        {
            return CommandLine.Fail(fileProblem);
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            return CommandLine.Fail(noDisplay);
        }
        try
        {
            FirstFrameWarmUp.Start();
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
            LaunchTimes.Log(host);
            ViewerSession.State.WorksInBackground = true;
            ViewerSession.State.Launcher = new SystemFileLauncher();
            ViewerLink.Start(host, file == null ? null : Path.GetFullPath(file), scale);
            // Drawn only when something changes; resting in between. The close button asks the viewer, which may
            // first ask what to do with unsaved changes (Escape closes nothing: it is the dialogs' key).
            var closing = ViewerSession.State.Closing;
            bool wasAsked = false;
            WindowLoop.Run(host, () =>
            {
                // One request per press of the close button, however many polls report it.
                bool asked = Raylib.WindowShouldClose();
                if (asked && !wasAsked)
                {
                    closing.Request();
                    SceneManager.RequestFrame();
                }
                wasAsked = asked;
                return !closing.Agreed;
            });
            // Closing the window with the dialog open calls neither of its callbacks.
            FilePicker.Close();
            // Closed as asked: the changes were saved or discarded, so nothing is left to restore.
            Recovery.DocumentRecovery.Forget(ViewerSession.State.Settings.Folder);
            return 0;
        }
        finally
        {
            AppWindow.Close();
        }
    }

    /// <summary>`[FILE [--scale PCT]]`: the document to open and the document scale to build it at (1 for 100 %).</summary>
    internal static bool TryParse(string[] args, out string? file, out float scale, out string problem)
    {
        (file, scale) = (null, 1);
        var request = CommandParser.Parse(CommandDefinitions.Viewer, args);
        problem = request.Problem;
        return request.Command is { } command && TryParse(command, out file, out scale, out problem);
    }

    private static bool TryParse(ParsedCommand command, out string? file, out float scale, out string problem)
    {
        (file, scale, problem) = (command.File, 1, "");
        if (command.Value("--scale") is not { } value)
        {
            return true;
        }
        if (MeasureCommand.ParsePercent(value, out problem) is not { } percent)
        {
            return false;
        }
        scale = DocumentScale.FromPercent(percent);
        if (file == null && scale != 1)
        {
            problem = "--scale needs a FILE to scale";
            return false;
        }
        return true;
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
