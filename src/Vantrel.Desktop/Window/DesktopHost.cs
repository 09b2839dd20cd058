using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Rendering;
using Vantrel.Desktop.Ui;
using Vantrel.Engine;
using Vantrel.Sizing;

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
    private string shownTitle = AppWindow.Title;

    public DesktopHost()
    {
        renderer = new SceneRenderer();
        painter = new UiPainter();
        controls = new ControlsView(painter);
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

    /// <summary>Runs one frame's logic for a screen of this size, without drawing.</summary>
    public void Step(InputSnapshot input, int width, int height)
    {
        SceneManager.RunFrame(input, width, height);
        AfterFrame?.Invoke(input);
    }

    /// <summary>One frame in the window: its input, the logic, and the picture.</summary>
    public void RunWindowFrame() => RunWindowFrame(PollInput());

    public void RunWindowFrame(InputSnapshot input)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Step(input, width, height);
        ShowTitle();
        Raylib.BeginDrawing();
        DrawFrame(width, height, input.MousePosition);
        Raylib.EndDrawing();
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

    private void DrawFrame(int width, int height, Vector2 mouse)
    {
        Raylib.ClearBackground(WindowBackground);
        renderer.Draw(SceneManager.ActiveScene, width, height);
        labels.Draw(height);
        controls.Draw(SceneManager.ActiveScene, width, height, mouse);
    }

    /// <summary>The window's title carries the document scale while it is not 100 %.</summary>
    private void ShowTitle()
    {
        string title = SizingMode.TitleText is { } scale ? $"{AppWindow.Title} – {scale}" : AppWindow.Title;
        if (title != shownTitle)
        {
            Raylib.SetWindowTitle(title);
            shownTitle = title;
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        labels.Dispose();
        painter.Dispose();
    }
}
