using Vantrel.Arranging;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Sizing;
using Vantrel.Steps;
using Vantrel.Viewer;

namespace Vantrel.Scenes;

internal static partial class ViewerScenes
{
    /// <summary>The names of what Escape ends, as <see cref="EscapeKey.LastTaken"/> tells them.</summary>
    internal static class EscapeTargets
    {
        public const string Export = "the export under way";
        public const string Modal = "a dialog or message";
        public const string TextField = "a text field";
        public const string ImportPanel = "the import panel";
        public const string Panel = "the export panel";
        public const string Menu = "the More… menu";
        public const string List = "an open drop-down";
        public const string Load = "the load under way";
        public const string Splitting = "splitting";
        public const string Measuring = "the measuring tool";
        public const string Steps = "the steps mode";
    }

    /// <summary>What Escape ends in the main scene, innermost first: a dialog or panel, then an open drop-down, then a running load or export, then the current mode.</summary>
    private static IReadOnlyList<EscapeHandler> EscapeHandlers(Scene scene, ExportButtonHandler exporter, ToolbarMenu menu, ButtonHandler opener,
        ImportPanel importPanel, PieceReshaper reshaper, SizingMode sizing, StepsMode steps) =>
    [
        // An export holds the window: nothing else can be open while it is written.
        new(EscapeTargets.Export, () => exporter.Running != null, exporter.StopRunning),
        new(EscapeTargets.Modal, () => Ui.IsModalOpen, () => { }, LeavesKey: true),
        // Before the text fields: the panel's own height field is one.
        new(EscapeTargets.ImportPanel, () => importPanel.IsOpen, importPanel.Cancel),
        new(EscapeTargets.TextField, () => ViewerInput.TextFieldOpen, () => { }, LeavesKey: true),
        new(EscapeTargets.Panel, () => exporter.Panel?.IsOpen == true, () =>
        {
            CloseLists(scene);
            exporter.Panel!.Close();
        }),
        new(EscapeTargets.Menu, () => menu.IsOpen, menu.Close),
        new(EscapeTargets.List, () => scene.FindAll<Dropdown>().Any(d => d.IsShown && d.expanded), () => CloseLists(scene)),
        new(EscapeTargets.Load, () => opener.Loading != null, () => opener.CancelLoading()),
        new(EscapeTargets.Splitting, () => reshaper.Splitting, reshaper.Leave),
        new(EscapeTargets.Measuring, () => sizing.Tool != MeasureTool.None, () => sizing.SetTool(MeasureTool.None)),
        new(EscapeTargets.Steps, () => steps.IsOn, steps.Leave),
    ];

    private static void CloseLists(Scene scene)
    {
        foreach (var dropdown in scene.FindAll<Dropdown>())
        {
            dropdown.expanded = false;
        }
    }
}
