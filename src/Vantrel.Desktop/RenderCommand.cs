using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Window;
using Vantrel.Engine;
using Vantrel.Output;
using Vantrel.Printing;

namespace Vantrel.Desktop;

/// <summary>
/// `vantrel render FILE --out shot.png [--size 1280x720] [--select N] [--foam [--thickness MM [--surface outer|inner]]] [--numbers]`:
/// builds FILE in the main scene (with --foam as the "Foam" check box does, with --thickness the gauge set as the
/// gauge field sets the document's, with --numbers the numbers shown) and writes one frame of both views to a
/// PNG, drawn off screen in a hidden window.
/// </summary>
internal static class RenderCommand
{
    public const int MinSide = 16;
    public const int MaxSide = 8192;

    /// <summary>What to render: the document, the image, its size, the piece to show selected, foam mode, the foam's thickness and the numbers.</summary>
    internal sealed record Options(string File, string Out, int Width, int Height, int? Select, bool Foam = false, bool Numbers = false, ThicknessChoice? Thickness = null);

    internal static int Run(ParsedCommand command)
    {
        if (!TryParse(command, out var options, out var problem))
        {
            return CommandLine.Fail(problem);
        }
        if (ViewerCommand.FileProblem(options.File) is { } fileProblem)
        {
            return CommandLine.Fail(fileProblem);
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            return CommandLine.Fail(noDisplay);
        }
        return Render(options, ViewerLink.PrepareMainScene, ViewerLink.Show);
    }

    /// <summary>
    /// Opens a hidden window (unless one is open), lets <paramref name="prepare"/> build the scene (it returns an error text or null),
    /// runs two frames so every behaviour has started and drawn its line sets, lets <paramref name="show"/> set what
    /// the document is shown with (the foam's thickness, the piece selected; it returns an error text or null), and
    /// writes the picture.
    /// </summary>
    internal static int Render(Options options, Func<Options, string?> prepare, Func<Options, string?> show)
    {
        // A window that is already open (a test run's) is used as it is and left open.
        bool ownWindow = !AppWindow.IsOpen;
        // The command speaks in one line at most: the viewer's log would repeat its error.
        var log = Log.Output;
        Log.Output = TextWriter.Null;
        try
        {
            if (ownWindow)
            {
                AppWindow.Open(options.Width, options.Height, hidden: true);
            }
        }
        catch (InvalidOperationException e)
        {
            return CommandLine.Fail(e.Message);
        }
        try
        {
            using var host = new DesktopHost();
            if (prepare(options) is { } error)
            {
                return CommandLine.Fail(error);
            }
            for (int frame = 0; frame < 2; frame++)
            {
                host.Step(IdleInput(), options.Width, options.Height);
            }
            if (Engine.Ui.Message is { } message)
            {
                return CommandLine.Fail(message.ReplaceLineEndings(" "));
            }
            if (options.Select != null || options.Thickness?.Gauge != null)
            {
                if (show(options) is { } showError)
                {
                    return CommandLine.Fail(showError);
                }
                // The highlight and the labels' set-backs show in the line sets and materials of the next frame.
                host.Step(IdleInput(), options.Width, options.Height);
            }
            var image = host.RenderToImage(options.Width, options.Height, IdleInput().MousePosition);
            try
            {
                // Encoded here rather than by the window library, whose export reports success when the disk is full.
                var png = Png(image);
                OutputTarget.WriteFile(options.Out, stream =>
                {
                    stream.Write(png);
                    return png.Length;
                });
            }
            catch (ExportException e)
            {
                return CommandLine.Fail(e.Message);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return 0;
        }
        finally
        {
            Log.Output = log;
            if (ownWindow)
            {
                AppWindow.Close();
            }
        }
    }

    /// <summary>The picture's pixels as a PNG file.</summary>
    private static unsafe byte[] Png(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            return PngEncoder.Encode(image.Width, image.Height, new ReadOnlySpan<Color32>(colors, image.Width * image.Height));
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }

    /// <summary>A frame with the pointer outside the window and nothing pressed.</summary>
    internal static InputSnapshot IdleInput() => new() { MousePosition = new Vector2(-1, -1) };

    internal static bool TryParse(string[] args, out Options options, out string problem)
    {
        options = new Options("", "", 1280, 720, null);
        var request = CommandParser.Parse(CommandDefinitions.Render, args);
        problem = request.Problem;
        return request.Command is { } command && TryParse(command, out options, out problem);
    }

    private static bool TryParse(ParsedCommand command, out Options options, out string problem)
    {
        options = new Options("", "", 1280, 720, null);
        problem = "";
        int width = 1280, height = 720;
        int? select = null;
        if (command.Value("--size") is { } size && !TryParseSize(size, out width, out height))
        {
            problem = $"--size wants WIDTHxHEIGHT with sides from {MinSide} to {MaxSide}, not \"{size}\"";
            return false;
        }
        if (command.Value("--select") is { } piece)
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            {
                problem = $"--select wants a piece number as the window shows it (1 or more), not \"{piece}\"";
                return false;
            }
            select = n;
        }
        if (command.Value("--out") is not { } outPath)
        {
            problem = "render needs --out shot.png";
            return false;
        }
        if (TargetPath.FileProblem(outPath) is { } placeProblem)
        {
            problem = "--out: " + placeProblem;
            return false;
        }
        if (!ThicknessChoice.TryParse(command, out var thickness, out problem))
        {
            return false;
        }
        if (thickness.Gauge != null && !command.Has("--foam"))
        {
            problem = "--thickness needs --foam: with glue tabs the pieces are not cut from foam";
            return false;
        }
        options = new Options(command.File!, outPath, width, height, select, command.Has("--foam"), command.Has("--numbers"), thickness);
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }
}
