using Vantrel.Arranging;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Printing;
using Vantrel.Registry;
using Vantrel.Viewer;

namespace Vantrel.Scenes;

internal static partial class ViewerScenes
{
    /// <summary>The "Export PDF" button.</summary>
    private static ExportButtonHandler AddExportButton(Scene scene, IPrintBackend printer, WorkspaceRegistry registry, ViewerState state)
    {
        var exportObject = scene.CreateObject("ExportButton");
        var export = exportObject.AddComponent<Button>();
        export.label = "Export PDF";
        export.Layout = ViewerLayout.ExportButtonLayout;
        var exporter = exportObject.AddComponent<ExportButtonHandler>();
        exporter.Printer = printer;
        exporter.Registry = registry;
        exporter.State = state;
        exporter.Offer.Make(scene);
        export.onClick += exporter.OnClick;
        return exporter;
    }

    /// <summary>The panel of print settings the export button opens before the save dialog.</summary>
    private static void AddExportPanel(Scene scene, ExportButtonHandler exporter, ViewerContext context, PieceArranger arranger)
    {
        exporter.Panel = ExportPanel.AddTo(scene, context.Registry, context.State);
        exporter.Panel.OnSave = exporter.AskWhereToSave;
        exporter.Panel.PackLayout = arranger.PackLayout;
    }
}
