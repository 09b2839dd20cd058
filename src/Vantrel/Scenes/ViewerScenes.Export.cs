using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Viewer;

namespace Vantrel.Scenes;

public static partial class ViewerScenes
{
    /// <summary>The "Export PDF" button.</summary>
    private static void AddExportButton(Scene scene, IPrintBackend printer)
    {
        var exportObject = scene.CreateObject("ExportButton");
        var export = exportObject.AddComponent<Button>();
        export.label = "Export PDF";
        export.Layout = ViewerLayout.ExportButtonLayout;
        var exporter = exportObject.AddComponent<ExportButtonHandler>();
        exporter.Printer = printer;
        export.onClick += exporter.OnClick;
    }
}
