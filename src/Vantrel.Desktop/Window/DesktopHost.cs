using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.Ui;
using Vantrel.Engine;
using Vantrel.Scenes;
using Vantrel.Sizing;
using Vantrel.Viewer;

namespace Vantrel.Desktop.Window;

/// <summary>
/// Runs frames of the engine in the open window and draws them. One frame: the input snapshot; the scene's
/// behaviours and UI events (<see cref="SceneManager.RunFrame"/>); what the program does after a frame (the
/// viewer's window shortcuts); then each camera into its viewport, its line sets, and the UI on top.
/// The same drawing can go to the window or into an image of any size.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private static readonly Raylib_cs.Color WindowBackground = new(40, 43, 48, 255);

    private readonly SceneRenderer renderer;
    private readonly LabelPainter labels = new();
    private readonly UiPainter painter;
    private readonly ControlsView controls;
    private readonly WindowInput windowInput = new();

    public DesktopHost()
    {
        renderer = new SceneRenderer();
        painter = new UiPainter();
        controls = new ControlsView(painter);
        // The status line decides its rows, and a field its width, by how wide their texts are drawn.
        Engine.Ui.MeasureTextsWith(text => painter.Measure(text).X);
    }

    /// <summary>Runs after each frame's logic with its input: the window's own shortcuts (a dropped file, Ctrl+O).</summary>
    public Action<InputSnapshot>? AfterFrame { get; set; }

    internal GpuResources Resources => renderer.Resources;

    /// <summary>Whether line sets are drawn; off only to measure what they cost.</summary>
    internal bool DrawLineSets
    {
        get => renderer.DrawLineSets;
        set => renderer.DrawLineSets = value;
    }

    /// <summary>Reads the window's input for this frame.</summary>
    public InputSnapshot PollInput() => windowInput.Poll();

    /// <summary>Frames drawn into the window so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Called after each frame is presented in the window, with the frames drawn so far.</summary>
    public Action<long>? AfterPresent { get; set; }

    /// <summary>The title the window was last given.</summary>
    internal string WindowTitle { get; private set; } = AppWindow.Title;

    /// <summary>Runs one frame's logic for a screen of this size, without drawing; the window takes the title the frame left.</summary>
    public void Step(InputSnapshot input, int width, int height)
    {
        SceneManager.RunFrame(input, width, height);
        AfterFrame?.Invoke(input);
        // The file's name, as the frame left it, and the document scale while it is not 100 %.
        var title = Screen.title.Length == 0 ? AppWindow.Title : Screen.title;
        bool changed = title.EndsWith(ButtonHandler.ChangedMark, StringComparison.Ordinal);
        if (changed)
        {
            title = title[..^ButtonHandler.ChangedMark.Length];
        }
        if (SizingMode.TitleOf(ViewerSession.Registry.ActiveWorkspace) is { } scale)
        {
            title += " – " + scale;
        }
        if (changed)
        {
            title += ButtonHandler.ChangedMark;
        }
        if (!string.Equals(title, WindowTitle, StringComparison.Ordinal))
        {
            WindowTitle = title;
            Raylib.SetWindowTitle(title);
        }
    }

    /// <summary>One frame in the window: its input, the logic, and the picture.</summary>
    public void RunWindowFrame() => RunWindowFrame(PollInput());

    /// <summary>The engine's snapshot of what the window's last poll reported.</summary>
    public InputSnapshot ToSnapshot(RaylibInput raw) => windowInput.ToSnapshot(raw);

    /// <summary>One frame for what the window's last poll reported.</summary>
    public void RunWindowFrame(RaylibInput raw) => RunWindowFrame(ToSnapshot(raw));

    public void RunWindowFrame(InputSnapshot input)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Step(input, width, height);
        Raylib.BeginDrawing();
        DrawFrame(width, height, input.MousePosition);
        Raylib.EndDrawing();
        FramesDrawn++;
        AfterPresent?.Invoke(FramesDrawn);
    }

    /// <summary>Draws the current scene into an image of the given size (rows top first), without running a frame.</summary>
    public Image RenderToImage(int width, int height, Vector2 mouse)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            throw new InvalidOperationException($"could not make a {width}x{height} render target");
        }
        try
        {
            Raylib.BeginTextureMode(target);
            DrawFrame(width, height, mouse);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // OpenGL's rows run bottom first.
            Raylib.ImageFlipVertical(ref image);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The texts of the last picture drawn that had to be cut to fit their room.</summary>
    internal IReadOnlyCollection<string> ShortenedTexts => painter.Shortened;

    private void DrawFrame(int width, int height, Vector2 mouse)
    {
        painter.BeginDrawing();
        Raylib.ClearBackground(WindowBackground);
        renderer.Draw(SceneManager.ActiveScene, width, height);
        labels.Draw(height);
        controls.Draw(SceneManager.ActiveScene, width, height, mouse);
    }

    public void Dispose()
    {
        Engine.Ui.MeasureTextsWith(null);
        renderer.Dispose();
        labels.Dispose();
        painter.Dispose();
    }
}
