using Vantrel.Engine;
using Vantrel.Printing;
using Vantrel.Settings;

namespace Vantrel.Viewer;

internal sealed partial class ImportPanel
{
    private static readonly PanelGrid Grid = new(Width: 480, Rows: 6);

    private readonly List<SceneObject> objects = new();
    private TextBlock? title, status;
    private Dropdown? units, paper;
    private Toggle? landscape, foam;
    private SearchBox? fitHeight;

    private void MakeControls(Scene scene)
    {
        Add<TextBlock>(scene, "ImportPanelBack", Backdrop);
        title = Add<TextBlock>(scene, "ImportPanelTitle", (w, h) => Cell(w, h, 0, 0, 2));
        units = Add<Dropdown>(scene, "ImportUnits", (w, h) => Cell(w, h, 1, 0, 1));
        fitHeight = Add<SearchBox>(scene, FitHeightName, (w, h) => Cell(w, h, 1, 1, 1));
        fitHeight.placeholder = "height in mm: its own";
        fitHeight.noEntriesText = null;
        paper = Add<Dropdown>(scene, "ImportPaper", (w, h) => Cell(w, h, 2, 0, 1));
        paper.AddOptions(PaperSize.Standard.Select(p => "paper: " + p.Name));
        landscape = Add<Toggle>(scene, "ImportLandscape", (w, h) => Cell(w, h, 2, 1, 1));
        landscape.label = "Landscape";
        foam = Add<Toggle>(scene, "ImportFoam", (w, h) => Cell(w, h, 3, 0, 2));
        foam.label = "For foam (seams where it turns over 30°)";
        status = Add<TextBlock>(scene, "ImportStatus", (w, h) => Cell(w, h, 4, 0, 2));
        var start = Add<Button>(scene, ImportButtonName, (w, h) => Cell(w, h, 5, 0, 1));
        start.label = "Import";
        start.onClick += Import;
        var cancel = Add<Button>(scene, CancelButtonName, (w, h) => Cell(w, h, 5, 1, 1));
        cancel.label = "Cancel";
        cancel.onClick += Close;
        units.onValueChanged += _ => Refresh();
        paper.onValueChanged += _ => Refresh();
        landscape.onValueChanged += _ => Refresh();
        foam.onValueChanged += _ => Refresh();
    }

    private T Add<T>(Scene scene, string name, Func<int, int, PixelRect> layout) where T : UiControl, new()
    {
        var obj = scene.CreateObject(name);
        objects.Add(obj);
        var control = obj.AddComponent<T>();
        control.Layout = layout;
        return control;
    }

    /// <summary>Sets the choices to the last import's, or to the defaults: the file's own unit and size, A4 upright, not for foam.</summary>
    private void Fill(string model, ImportChoice? last)
    {
        title!.label = "Import " + Path.GetFileName(model);
        string own = Path.GetExtension(model).ToLowerInvariant() is ".gltf" or ".glb" ? "m" : "mm";
        units!.ClearOptions();
        units.AddOptions([$"units: the file's own ({own})", .. UnitSymbols.Select(u => "units: " + u)]);
        units.SetValueWithoutNotify(last?.Units is { } unit ? Array.IndexOf(UnitSymbols, unit) + 1 : 0);
        fitHeight!.text = last?.FitHeight ?? "";
        fitHeight.textField.Select(0, fitHeight.text.Length);
        var papers = PaperSize.Standard.ToList();
        int paperAt = papers.FindIndex(p => p.Name == last?.Paper);
        paper!.SetValueWithoutNotify(paperAt >= 0 ? paperAt : papers.IndexOf(PaperSize.A4));
        landscape!.SetIsOnWithoutNotify(last?.Landscape ?? false);
        foam!.SetIsOnWithoutNotify(last?.Foam ?? false);
    }

    private void Show(bool shown)
    {
        foreach (var obj in objects)
        {
            if (obj.activeSelf != shown)
            {
                obj.SetActive(shown);
            }
        }
    }

    private static PixelRect Backdrop(int width, int height) => Grid.Backdrop(width, height);

    private static PixelRect Cell(int width, int height, int row, int column, int span) => Grid.Cell(width, height, row, column, span);
}
