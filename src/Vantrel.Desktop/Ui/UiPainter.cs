using System.Numerics;
using Raylib_cs;
using Vantrel.Engine;
using Color = Raylib_cs.Color;

namespace Vantrel.Desktop.Ui;

/// <summary>
/// Drawing helpers for the window's controls: the UI font, the palette, and the one conversion from the
/// engine's bottom-left pixel rectangles to raylib's top-left ones (top = H − (y + h)).
/// </summary>
internal sealed class UiPainter : IDisposable
{
    public const int TextSize = 17;
    public const int TitleSize = 20;

    public static readonly Color Panel = new(246, 247, 249, 255);
    public static readonly Color PanelTranslucent = new(246, 247, 249, 225);
    public static readonly Color Border = new(118, 124, 136, 255);
    public static readonly Color TextColor = new(24, 27, 32, 255);
    public static readonly Color MutedText = new(110, 116, 128, 255);
    public static readonly Color Hover = new(222, 231, 246, 255);
    public static readonly Color Selected = new(64, 112, 204, 255);
    public static readonly Color SelectedHover = new(84, 132, 222, 255);
    public static readonly Color SelectedText = new(255, 255, 255, 255);
    public static readonly Color Field = new(255, 255, 255, 255);
    public static readonly Color ErrorText = new(176, 30, 30, 255);
    public static readonly Color Dim = new(0, 0, 0, 110);

    private Font textFont;
    private Font titleFont;
    private readonly bool ownsFonts;
    private readonly HashSet<string> shortened = new(StringComparer.Ordinal);

    public UiPainter()
    {
        var path = FontFile;
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            textFont = Raylib.LoadFontEx(path, TextSize, codepoints, codepoints.Length);
            titleFont = Raylib.LoadFontEx(path, TitleSize, codepoints, codepoints.Length);
            ownsFonts = textFont.Texture.Id != 0 && titleFont.Texture.Id != 0;
        }
        if (!ownsFonts)
        {
            Log.Warning($"UI font not found at {path}; using raylib's built-in font");
            textFont = titleFont = Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(textFont.Texture, TextureFilter.Point);
        Raylib.SetTextureFilter(titleFont.Texture, TextureFilter.Point);
    }

    /// <summary>The window's font file, shipped beside the program.</summary>
    public static string FontFile => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf");

    /// <summary>
    /// The texts <see cref="Fit"/> had to cut with an ellipsis since <see cref="BeginDrawing"/>: the window's
    /// texts are worded to fit, so at the usual window sizes this stays empty.
    /// </summary>
    public IReadOnlyCollection<string> Shortened => shortened;

    /// <summary>A text that could not be shown whole another way (lines left out of a full box) counts as cut.</summary>
    public void NoteCut(string text) => shortened.Add(text);

    /// <summary>A new picture begins: nothing is cut in it yet.</summary>
    public void BeginDrawing() => shortened.Clear();

    /// <summary>Screen height of the target being drawn, for the coordinate conversion.</summary>
    public int ScreenHeight { get; set; }

    /// <summary>A bottom-left engine rectangle as raylib's top-left one.</summary>
    public Rectangle ToScreen(PixelRect r) => new(r.x, ScreenHeight - (r.y + r.height), r.width, r.height);

    /// <summary>The mouse of the engine's snapshot in raylib's top-left pixels (the inverse of y = H − 1 − y_r).</summary>
    public Vector2 ToScreen(Vector2 bottomLeft) => new(bottomLeft.X, ScreenHeight - 1 - bottomLeft.Y);

    public static void Fill(Rectangle r, Color c) => Raylib.DrawRectangleRec(r, c);

    public static void Frame(Rectangle r, Color c, float thickness = 1) => Raylib.DrawRectangleLinesEx(r, thickness, c);

    public Vector2 Measure(string text, bool title = false)
    {
        var font = title ? titleFont : textFont;
        return Raylib.MeasureTextEx(font, text, title ? TitleSize : TextSize, 0);
    }

    /// <summary>Draws text with its top-left corner at (x, y), cut with an ellipsis to fit <paramref name="maxWidth"/>.</summary>
    public void Text(string text, float x, float y, Color color, float maxWidth = float.MaxValue, bool title = false)
    {
        var font = title ? titleFont : textFont;
        int size = title ? TitleSize : TextSize;
        var shown = Fit(text, maxWidth, title);
        Raylib.DrawTextEx(font, shown, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, color);
    }

    /// <summary>Draws text as it is, its top-left corner at (x, y); the caller clips it.</summary>
    public void RawText(string text, float x, float y, Color color) =>
        Raylib.DrawTextEx(textFont, text, new Vector2(MathF.Round(x), MathF.Round(y)), TextSize, 0, color);

    /// <summary>Text centred vertically in a rectangle, starting at its left plus a padding.</summary>
    public void TextIn(Rectangle r, string text, Color color, float padding = 8, bool centred = false, bool title = false)
    {
        float height = title ? TitleSize : TextSize;
        float maxWidth = r.Width - 2 * padding;
        float x = r.X + padding;
        if (centred)
        {
            x = r.X + (r.Width - Math.Min(Measure(Fit(text, maxWidth, title), title).X, maxWidth)) / 2;
        }
        Text(text, x, r.Y + (r.Height - height) / 2, color, maxWidth, title);
    }

    /// <summary>The text, shortened at its end with "…" until it fits.</summary>
    public string Fit(string text, float maxWidth, bool title = false)
    {
        if (Measure(text, title).X <= maxWidth)
        {
            return text;
        }
        shortened.Add(text);
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Measure(text[..mid] + "…", title).X <= maxWidth)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo == 0 ? "" : text[..lo] + "…";
    }

    /// <summary>The text, shortened at its start with "…" until it fits (for paths, whose end matters most).</summary>
    public string FitStart(string text, float maxWidth)
    {
        if (Measure(text).X <= maxWidth)
        {
            return text;
        }
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Measure("…" + text[^mid..]).X <= maxWidth)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return "…" + text[^lo..];
    }


    /// <summary>The characters the fonts are loaded with: Latin, Greek and Cyrillic letters, punctuation and the few symbols the controls use.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        void AddRange(int first, int last)
        {
            for (int c = first; c <= last; c++)
            {
                list.Add(c);
            }
        }
        AddRange(0x20, 0x7E);
        AddRange(0xA0, 0x24F);
        AddRange(0x370, 0x3FF);
        AddRange(0x400, 0x45F);
        AddRange(0x2010, 0x2027);
        AddRange(0x2190, 0x2199);
        // The convex and concave marks beside a foam seam's angle.
        list.AddRange([0x2227, 0x2228]);
        list.AddRange([0x20AC, 0x2122, 0x25B2, 0x25B4, 0x25B6, 0x25BE, 0x25C0, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (ownsFonts)
        {
            Raylib.UnloadFont(textFont);
            Raylib.UnloadFont(titleFont);
        }
    }
}
