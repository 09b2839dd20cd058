using System.Numerics;
using Raylib_cs;
using Vantrel.Engine;
using Camera = Vantrel.Engine.Camera;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// Draws the label sets drawn for a camera this frame: each text upright, centred on its world point, as
/// tall on screen as its height in the world there, on its background box. Texts too small to read or
/// larger than the view cares for are left out.
/// </summary>
internal sealed class LabelPainter : IDisposable
{
    private const int FontSize = 48;
    private const float MinPixels = 7f;
    private const float MaxPixels = 160f;

    /// <summary>Height of the figures as a share of the font size.</summary>
    private const float FigureHeight = 0.73f;

    private Font font;
    private readonly bool ownsFont;

    public LabelPainter()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf");
        if (File.Exists(path))
        {
            font = Raylib.LoadFontEx(path, FontSize, null, 0);
            ownsFont = font.Texture.Id != 0;
        }
        if (!ownsFont)
        {
            font = Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Draws over the camera's viewport, after its lines; leaves the depth test off.</summary>
    public void Draw(Camera camera, PixelRect viewport, Matrix4x4 view, Matrix4x4 projection)
    {
        bool begun = false;
        var up = camera.transform.up;
        foreach (var (set, setCamera) in Labels.DrawnThisFrame)
        {
            if (!ReferenceEquals(setCamera, camera) || !(set.height > 0))
            {
                continue;
            }
            foreach (var label in set.labels)
            {
                var at = ViewMatrices.ToViewportPixel(label.Position, view, projection, viewport);
                var top = ViewMatrices.ToViewportPixel(label.Position + up * set.height, view, projection, viewport);
                float pixels = new Vector2(top.X - at.X, top.Y - at.Y).Length();
                if (!(at.Z > 0) || !(pixels >= MinPixels && pixels <= MaxPixels))
                {
                    continue;
                }
                if (!begun)
                {
                    Begin(viewport);
                    begun = true;
                }
                float size = pixels / FigureHeight;
                var extent = Raylib.MeasureTextEx(font, label.Text, size, 0);
                // Viewport pixels run bottom-up; raylib's 2D drawing runs top-down from the viewport's top.
                var centre = new Vector2(at.X - viewport.x, viewport.height - (at.Y - viewport.y));
                float pad = 0.2f * pixels;
                var box = new Rectangle(centre.X - extent.X / 2 - pad, centre.Y - pixels / 2 - pad, extent.X + 2 * pad, pixels + 2 * pad);
                Raylib.DrawRectangleRounded(box, 0.3f, 4, ToRaylib(set.background));
                Raylib.DrawTextEx(font, label.Text, new Vector2(centre.X - extent.X / 2, centre.Y - extent.Y / 2), size, 0, ToRaylib(set.color));
            }
        }
        if (begun)
        {
            Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>Plain 2D drawing over the viewport, top-left origin, nothing hidden by depth.</summary>
    private static void Begin(PixelRect viewport)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, viewport.width, viewport.height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static Raylib_cs.Color ToRaylib(Color32 c) => new(c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }
    }
}
