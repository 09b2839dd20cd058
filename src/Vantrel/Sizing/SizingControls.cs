using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Measures;
using Vantrel.Viewer;

namespace Vantrel.Sizing;

/// <summary>
/// The sizing mode's row of controls under the aids' row: the measure and circumference switches, the scale button,
/// the ruler and inches switches, the foam gauge button, shown only in foam mode, the switch that takes the model as
/// the foam's inner face, shown only in foam mode with a gauge, and "100 %", shown only while the document is scaled. They show the mode's state and hand their clicks to it.
/// </summary>
internal sealed class SizingControls
{
    private const int Margin = 10;
    private const int Gap = 10;
    private const int ControlHeight = 30;
    private const int FieldWidth = 420;
    private const int FieldHeight = 32;

    /// <summary>The row's slots: measure, circumference, scale, ruler, inches, gauge, inner face, and 100 % last, as it is shown only while scaled.</summary>
    private static readonly int[] RowWidths = [110, 140, 90, 80, 90, 90, 120, 80];
    private const int ScaleSlot = 2;
    private const int GaugeSlot = 5;
    private const int SurfaceSlot = 6;

    private Toggle? measureToggle;
    private Toggle? circumferenceToggle;
    private Toggle? rulerToggle;
    private Toggle? inchesToggle;
    private Toggle? surfaceToggle;
    private SceneObject[] controlObjects = [];
    private SceneObject? resetObject;
    private SceneObject? gaugeObject;

    /// <summary>Adds the row, hidden, to the scene; its clicks go to <paramref name="mode"/>.</summary>
    public void Make(Scene scene, SizingMode mode)
    {
        measureToggle = AddToggle(scene, SizingMode.MeasureToggleName, "Measure", 0,
            on => mode.SetTool(on ? MeasureTool.Distance : mode.Tool == MeasureTool.Distance ? MeasureTool.None : mode.Tool));
        circumferenceToggle = AddToggle(scene, SizingMode.CircumferenceToggleName, "Circumference", 1,
            on => mode.SetTool(on ? MeasureTool.Circumference : mode.Tool == MeasureTool.Circumference ? MeasureTool.None : mode.Tool));
        var scaleObject = AddButton(scene, SizingMode.ScaleButtonName, "Scale…", ScaleSlot, () =>
        {
            if (mode.ScaleFieldOpen)
            {
                mode.CloseScaleField();
            }
            else
            {
                mode.OpenScaleField();
            }
        });
        rulerToggle = AddToggle(scene, SizingMode.RulerToggleName, "Ruler", 3, mode.SetRuler);
        inchesToggle = AddToggle(scene, SizingMode.InchesToggleName, "Inches", 4, on => mode.SetUnit(on ? LengthUnit.Inches : LengthUnit.Millimetres));
        gaugeObject = AddButton(scene, SizingMode.GaugeButtonName, "Gauge…", GaugeSlot, () =>
        {
            if (mode.GaugeFieldOpen)
            {
                mode.CloseGaugeField();
            }
            else
            {
                mode.OpenGaugeField();
            }
        });
        surfaceToggle = AddToggle(scene, SizingMode.SurfaceToggleName, "Worn side", SurfaceSlot, mode.SetInnerSurface);
        resetObject = AddButton(scene, SizingMode.ResetScaleButtonName, "100 %", RowWidths.Length - 1, () => mode.ScaleTo(1));
        controlObjects =
        [
            measureToggle.sceneObject, circumferenceToggle.sceneObject, scaleObject, rulerToggle.sceneObject, inchesToggle.sceneObject,
        ];
    }

    /// <summary>
    /// The controls are shown with the open button; "100 %" only while the document is <paramref name="scaled"/>,
    /// "Gauge…" only for <paramref name="foam"/>, the inner face's switch only for foam with a gauge (<paramref name="gauged"/>).
    /// </summary>
    public void Show(bool shown, bool scaled, bool foam, bool gauged = false)
    {
        foreach (var obj in controlObjects)
        {
            SetShown(obj, shown);
        }
        SetShown(resetObject, shown && scaled);
        SetShown(gaugeObject, shown && foam);
        SetShown(surfaceToggle?.sceneObject, shown && foam && gauged);
    }

    public void ShowInnerSurface(bool inner) => surfaceToggle?.SetIsOnWithoutNotify(inner);

    public void ShowTool(MeasureTool tool)
    {
        measureToggle?.SetIsOnWithoutNotify(tool == MeasureTool.Distance);
        circumferenceToggle?.SetIsOnWithoutNotify(tool == MeasureTool.Circumference);
    }

    public void ShowUnit(LengthUnit unit) => inchesToggle?.SetIsOnWithoutNotify(unit == LengthUnit.Inches);

    public void ShowRuler(bool on) => rulerToggle?.SetIsOnWithoutNotify(on);

    /// <summary>A row under the aids' controls, wrapping onto more rows as the toolbar does when the window is narrow.</summary>
    public static PixelRect Row(int width, int height, int slot) =>
        ViewerLayout.Flow(width, MakersAids.AidsBottom(width, height) - Gap, RowWidths, ControlHeight, slot);

    /// <summary>The scale field under the row, from the scale button on, kept on the screen.</summary>
    public static PixelRect ScaleFieldLayout(int width, int height) => FieldLayout(width, height, ScaleSlot);

    /// <summary>The gauge field under the row, from the gauge button on, kept on the screen.</summary>
    public static PixelRect GaugeFieldLayout(int width, int height) => FieldLayout(width, height, GaugeSlot);

    private static PixelRect FieldLayout(int width, int height, int slot)
    {
        var button = Row(width, height, slot);
        var below = Row(width, height, RowWidths.Length - 1);
        int top = Math.Min(button.y, below.y) - Gap;
        int w = Math.Max(0, Math.Min(FieldWidth, width - button.x - Margin));
        return new PixelRect(button.x, top - FieldHeight, w, FieldHeight);
    }

    private static Toggle AddToggle(Scene scene, string name, string label, int slot, Action<bool> changed)
    {
        var toggle = scene.CreateObject(name).AddComponent<Toggle>();
        toggle.label = label;
        toggle.SetIsOnWithoutNotify(false);
        toggle.Layout = (w, h) => Row(w, h, slot);
        toggle.onValueChanged += changed;
        return toggle;
    }

    private static SceneObject AddButton(Scene scene, string name, string label, int slot, Action clicked)
    {
        var obj = scene.CreateObject(name);
        var button = obj.AddComponent<Button>();
        button.label = label;
        button.Layout = (w, h) => Row(w, h, slot);
        button.onClick += clicked;
        return obj;
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.activeSelf != shown)
        {
            obj.SetActive(shown);
        }
    }
}
