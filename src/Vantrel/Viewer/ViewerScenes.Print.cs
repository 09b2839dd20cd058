using Vantrel.Engine;
using Vantrel.Export;

namespace Vantrel.Viewer;

public static partial class ViewerScenes
{
    private const int ExportWidth = 130;

    /// <summary>The export button just right of the texture check box, in its row.</summary>
    public static PixelRect ExportButtonLayout(int width, int height)
    {
        var toggle = ToggleLayout(width, height);
        return new PixelRect(toggle.xMax + Gap, toggle.y, ExportWidth, toggle.height);
    }

    /// <summary>The "Export PDF" button.</summary>
    private static void AddExportButton(Scene scene, IPrintBackend printer)
    {
        var exportObject = scene.CreateObject("ExportButton");
        var export = exportObject.AddComponent<Button>();
        export.label = "Export PDF";
        export.Layout = ExportButtonLayout;
        var exporter = exportObject.AddComponent<ExportButtonHandler>();
        exporter.Printer = printer;
        export.onClick += exporter.OnClick;
    }
}
