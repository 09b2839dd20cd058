using Vantrel.Engine;

namespace Vantrel.Viewer;

public static partial class ViewerScenes
{
    private const int EdgeNumbersWidth = 170;
    private const int ExportWidth = 130;

    public static PixelRect EdgeNumbersToggleLayout(int width, int height) => ControlRow(width, height, 3);

    public static PixelRect ExportButtonLayout(int width, int height) => ControlRow(width, height, 4);

    /// <summary>The "Edge numbers" check box (off) and the "Export PDF" button, after the texture check box.</summary>
    private static void AddPrintControls(Scene scene)
    {
        var numbersObject = scene.CreateObject("EdgeNumbersToggle");
        var numbers = numbersObject.AddComponent<Toggle>();
        numbers.label = "Edge numbers";
        numbers.Layout = EdgeNumbersToggleLayout;
        numbers.SetIsOnWithoutNotify(EdgeNumbersHandler.EdgeNumbersOn);
        var numbersHandler = numbersObject.AddComponent<EdgeNumbersHandler>();
        numbers.onValueChanged += numbersHandler.OnCheck;

        var exportObject = scene.CreateObject("ExportButton");
        var export = exportObject.AddComponent<Button>();
        export.label = "Export PDF";
        export.Layout = ExportButtonLayout;
        var exporter = exportObject.AddComponent<ExportButtonHandler>();
        export.onClick += exporter.OnClick;
    }
}
