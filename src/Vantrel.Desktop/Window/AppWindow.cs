using Raylib_cs;

namespace Vantrel.Desktop.Window;

/// <summary>The one native window of the process, with its OpenGL context.</summary>
internal static class AppWindow
{
    public const string Title = "Vantrel";

    public static bool IsOpen { get; private set; }

    /// <summary>
    /// Opens the window. A hidden window still has a GL context, for rendering into textures. The window is
    /// resizable and Escape does not close it (the dialog uses Escape). It is not multisampled: on software
    /// OpenGL 4x multisampling doubles the frame time, lines are quads of exact pixel widths that read well
    /// without it, and the window then shows exactly what the render command writes.
    /// </summary>
    public static void Open(int width, int height, bool hidden)
    {
        if (IsOpen)
        {
            throw new InvalidOperationException("the window is already open");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(hidden ? ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("could not open a window (is there a display? DISPLAY=" +
                (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
        }
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
    }

    public static void Close()
    {
        if (IsOpen)
        {
            Raylib.CloseWindow();
            IsOpen = false;
        }
    }
}
