using Vantrel.Engine;
using Vantrel.Printing;
using Vantrel.Settings;

namespace Vantrel.Viewer;

internal sealed partial class ImportPanel
{
    private const int Width = 480;
    private const int RowHeight = 30;
    private const int Gap = 6;
    private const int Padding = 10;
    private const int Rows = 6;

    /// <summary>How far below the window's top the panel starts: under the toolbar.</summary>
    private const int Top = 56;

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

    /// <summary>The panel's rectangle: at the top right, under the toolbar, as the export panel is.</summary>
    private static PixelRect Backdrop(int width, int height)
    {
        int h = Rows * RowHeight + (Rows - 1) * Gap + 2 * Padding;
        int w = Math.Min(Width, Math.Max(0, width - 20));
        return new PixelRect(width - w - 10, height - Top - h, w, h);
    }

    /// <summary>The cell of row <paramref name="row"/> (0 at the top) starting in column <paramref name="column"/> of two, <paramref name="span"/> columns wide.</summary>
    private static PixelRect Cell(int width, int height, int row, int column, int span)
    {
        var back = Backdrop(width, height);
        int inner = back.width - 2 * Padding;
        int columnWidth = (inner - Gap) / 2;
        int x = back.x + Padding + column * (columnWidth + Gap);
        int w = span == 2 ? inner : columnWidth;
        int y = back.yMax - Padding - (row + 1) * RowHeight - row * Gap;
        return new PixelRect(x, y, w, RowHeight);
    }
}
