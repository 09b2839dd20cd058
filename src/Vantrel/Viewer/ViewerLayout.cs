using Vantrel.Engine;

namespace Vantrel.Viewer;

/// <summary>The names of the viewer's two scenes, and where their controls lie for any screen size.</summary>
public static class ViewerLayout
{
    public const string StartSceneName = "StartScene";
    public const string MainSceneName = "MainScene";

    private const int Margin = 10;
    private const int Gap = 10;
    private const int ControlHeight = 36;
    private const int OpenWidth = 110;
    private const int DropdownWidth = 260;
    private const int ToggleWidth = 150;
    private const int ExportWidth = 130;
    private const int FoamWidth = 100;

    public static PixelRect StartButtonLayout(int width, int height)
    {
        int w = Math.Min(240, Math.Max(0, width - 2 * Margin)), h = Math.Min(64, Math.Max(0, height - 2 * Margin));
        return new PixelRect((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The open button, the drop-down and the check box in one row at the top left; stacked when narrow.</summary>
    public static PixelRect OpenButtonLayout(int width, int height) => ControlRow(width, height, 0);

    public static PixelRect DropdownLayout(int width, int height) => ControlRow(width, height, 1);

    /// <summary>The check box together with its label.</summary>
    public static PixelRect ToggleLayout(int width, int height) => ControlRow(width, height, 2);

    private static PixelRect ControlRow(int width, int height, int slot)
    {
        int[] widths = [OpenWidth, DropdownWidth, ToggleWidth];
        int rowWidth = widths.Sum() + 2 * Gap + 2 * Margin;
        int top = height - Margin;
        if (width >= rowWidth)
        {
            int x = Margin + widths.Take(slot).Sum() + slot * Gap;
            return new PixelRect(x, top - ControlHeight, widths[slot], ControlHeight);
        }
        int w = Math.Max(0, Math.Min(widths[slot], width - 2 * Margin));
        return new PixelRect(Margin, top - (slot + 1) * ControlHeight - slot * Gap, w, ControlHeight);
    }

    /// <summary>The export button just right of the texture check box, in its row.</summary>
    public static PixelRect ExportButtonLayout(int width, int height)
    {
        var toggle = ToggleLayout(width, height);
        return new PixelRect(toggle.xMax + Gap, toggle.y, ExportWidth, toggle.height);
    }

    /// <summary>The foam check box with its label, just right of the export button.</summary>
    public static PixelRect FoamToggleLayout(int width, int height)
    {
        var export = ExportButtonLayout(width, height);
        return new PixelRect(export.xMax + Gap, export.y, FoamWidth, export.height);
    }
}
