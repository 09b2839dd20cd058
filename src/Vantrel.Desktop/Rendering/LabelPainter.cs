using System.Numerics;
using Raylib_cs;
using Vantrel.Desktop.Ui;
using Vantrel.Engine;
using Camera = Vantrel.Engine.Camera;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// Draws the labels of the frame over the views: each at its point projected into its camera's viewport and
/// cut to that viewport, with the window's font loaded at the label's own pixel size so it reads the same at
/// every zoom. Labels placed on the screen are kept inside their view.
/// </summary>
internal sealed class LabelPainter : IDisposable
{
    private const float BoxPadding = 3;

    private readonly Dictionary<int, Font> fonts = new();
    private readonly bool haveFontFile = File.Exists(UiPainter.FontFile);

    public void Draw(int screenHeight)
    {
        var labels = Labels.DrawnThisFrame;
        if (labels.Count == 0)
        {
            return;
        }
        // One cut-out per view: the labels of each camera together, in the order they were drawn.
        foreach (var camera in labels.Select(l => l.Camera).Distinct())
        {
            var view = camera.pixelRect;
            if (view.width < 1 || view.height < 1)
            {
                continue;
            }
            Raylib.BeginScissorMode(view.x, screenHeight - (view.y + view.height), view.width, view.height);
            foreach (var (label, labelCamera) in labels)
            {
                if (ReferenceEquals(labelCamera, camera))
                {
                    DrawLabel(label, camera, view, screenHeight);
                }
            }
            Raylib.EndScissorMode();
        }
    }

    private void DrawLabel(Label label, Camera camera, PixelRect view, int screenHeight)
    {
        if (string.IsNullOrEmpty(label.text) || !(label.size >= 1) || !label.TryGetScreenPoint(camera, out var pixel))
        {
            return;
        }
        int size = (int)MathF.Round(Math.Min(label.size, 200));
        var font = FontFor(size);
        var extent = Raylib.MeasureTextEx(font, label.text, size, 0);
        // Engine pixels count from the bottom; raylib's from the top.
        var point = new Vector2(pixel.X, screenHeight - pixel.Y);
        var topLeft = label.anchor switch
        {
            LabelAnchor.TopLeft => point,
            LabelAnchor.TopRight => point - new Vector2(extent.X, 0),
            LabelAnchor.BottomLeft => point - new Vector2(0, extent.Y),
            LabelAnchor.BottomRight => point - extent,
            _ => point - extent / 2,
        };
        if (label.onScreen)
        {
            float left = view.x + BoxPadding, top = screenHeight - view.yMax + BoxPadding;
            float right = view.xMax - BoxPadding - extent.X, bottom = screenHeight - view.y - BoxPadding - extent.Y;
            topLeft = new Vector2(Math.Clamp(topLeft.X, left, Math.Max(left, right)), Math.Clamp(topLeft.Y, top, Math.Max(top, bottom)));
        }
        topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        if (label.background is { } box)
        {
            var r = new Rectangle(topLeft.X - BoxPadding - 1, topLeft.Y - BoxPadding + 1, extent.X + 2 * BoxPadding + 2, extent.Y + 2 * BoxPadding - 2);
            Raylib.DrawRectangleRounded(r, 0.3f, 4, ToRaylib(box));
        }
        Raylib.DrawTextEx(font, label.text, topLeft, size, 0, ToRaylib(label.color));
    }

    private Font FontFor(int size)
    {
        if (fonts.TryGetValue(size, out var font))
        {
            return font;
        }
        font = Raylib.GetFontDefault();
        if (haveFontFile)
        {
            var codepoints = UiPainter.Codepoints();
            var loaded = Raylib.LoadFontEx(UiPainter.FontFile, size, codepoints, codepoints.Length);
            if (loaded.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
            }
        }
        fonts[size] = font;
        return font;
    }

    private static Raylib_cs.Color ToRaylib(Color32 c) => new(c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault();
        foreach (var font in fonts.Values)
        {
            if (font.Texture.Id != fallback.Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
        }
        fonts.Clear();
    }
}
