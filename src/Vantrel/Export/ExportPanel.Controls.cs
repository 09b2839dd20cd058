using System.Globalization;
using Vantrel.Engine;
using Vantrel.Output;
using Vantrel.Printing;
using Vantrel.Settings;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Export;

internal partial class ExportPanel
{
    public const string SaveButtonName = "ExportSaveButton";
    public const string CancelButtonName = "ExportCancelButton";
    public const string PackLayoutButtonName = "ExportPackLayoutButton";

    private const int RowHeight = PanelGrid.RowHeight;
    private const int Gap = PanelGrid.Gap;

    private static readonly PanelGrid Grid = new(Width: 440, Rows: 15);

    private readonly List<SceneObject> objects = new();
    private Button? save;
    private TextBlock? status;
    private Dropdown? paper, margins, scales, overlap, format, layers, allowance, stock, gap, turns;
    private Toggle? landscape, allSheets, sheetMap, numbers, textures, steps, registration, selectedPieces, pack, oneOfEach, flip;

    /// <summary>The controls only a workspace built for foam shows: one of each and the seam allowance.</summary>
    private readonly HashSet<SceneObject> foamOnly = new();

    /// <summary>The controls only stock to nest on shows: the gap, the turns and flipping.</summary>
    private readonly HashSet<SceneObject> nestingOnly = new();
    private List<double> scaleEntries = new();

    private void MakeControls(Scene scene)
    {
        Add<TextBlock>(scene, "ExportPanelBack", (w, h) => Backdrop(w, h));
        var title = Add<TextBlock>(scene, "ExportPanelTitle", (w, h) => Cell(w, h, 0, 0, 2));
        title.label = "Print settings";
        paper = Add<Dropdown>(scene, "ExportPaper", (w, h) => Cell(w, h, 1, 0, 2));
        landscape = Add<Toggle>(scene, "ExportLandscape", (w, h) => Cell(w, h, 2, 0, 1));
        landscape.label = "Landscape";
        margins = Add<Dropdown>(scene, "ExportMargins", (w, h) => Cell(w, h, 2, 1, 1));
        scales = Add<Dropdown>(scene, "ExportScale", (w, h) => ScaleCell(w, h, 0));
        var down = Add<Button>(scene, "ExportScaleDown", (w, h) => ScaleCell(w, h, 1));
        down.label = "-";
        down.onClick += () => Scale = Math.Round(scale) - 1;
        var up = Add<Button>(scene, "ExportScaleUp", (w, h) => ScaleCell(w, h, 2));
        up.label = "+";
        up.onClick += () => Scale = Math.Round(scale) + 1;
        overlap = Add<Dropdown>(scene, "ExportOverlap", (w, h) => Cell(w, h, 4, 0, 1));
        overlap.AddOptions(OverlapPresets.Select(o => $"overlap {o.ToString("0", CultureInfo.InvariantCulture)} mm"));
        allSheets = Add<Toggle>(scene, "ExportAllSheets", (w, h) => Cell(w, h, 4, 1, 1));
        allSheets.label = "Empty sheets too";
        sheetMap = Add<Toggle>(scene, "ExportSheetMap", (w, h) => Cell(w, h, 5, 0, 1));
        sheetMap.label = "Sheet map";
        numbers = Add<Toggle>(scene, "ExportNumbers", (w, h) => Cell(w, h, 5, 1, 1));
        numbers.label = "Numbers";
        textures = Add<Toggle>(scene, "ExportTextures", (w, h) => Cell(w, h, 6, 0, 1));
        textures.label = "Textures";
        steps = Add<Toggle>(scene, "ExportSteps", (w, h) => Cell(w, h, 6, 1, 1));
        steps.label = "Steps";
        format = Add<Dropdown>(scene, "ExportFormat", (w, h) => Cell(w, h, 7, 0, 1));
        format.AddOptions(FormatNames);
        format.SetValueWithoutNotify(0);
        layers = Add<Dropdown>(scene, "ExportLayers", (w, h) => Cell(w, h, 7, 1, 1));
        layers.AddOptions(LayerPresets.Select(l => l.Name));
        layers.SetValueWithoutNotify(0);
        registration = Add<Toggle>(scene, "ExportRegistration", (w, h) => Cell(w, h, 8, 0, 1));
        registration.label = "Registration marks";
        pack = Add<Toggle>(scene, "ExportPackAfresh", (w, h) => Cell(w, h, 8, 1, 1));
        pack.label = "Pack afresh";
        selectedPieces = Add<Toggle>(scene, "ExportSelectedPieces", (w, h) => Cell(w, h, 9, 0, 1));
        selectedPieces.label = "Print selected pieces";
        var packLayout = Add<Button>(scene, PackLayoutButtonName, (w, h) => Cell(w, h, 9, 1, 1));
        packLayout.label = "Pack the layout";
        packLayout.onClick += PackIntoLayout;
        oneOfEach = Add<Toggle>(scene, "ExportOneOfEach", (w, h) => Cell(w, h, 10, 0, 1));
        oneOfEach.label = "One of each";
        allowance = Add<Dropdown>(scene, "ExportAllowance", (w, h) => Cell(w, h, 10, 1, 1));
        allowance.AddOptions(AllowancePresets.Select(a => a == 0 ? "no allowance" : $"allowance {a.ToString("0", CultureInfo.InvariantCulture)} mm"));
        foamOnly.UnionWith([oneOfEach.sceneObject, allowance.sceneObject]);
        stock = Add<Dropdown>(scene, "ExportStock", (w, h) => Cell(w, h, 11, 0, 2));
        stock.AddOptions(["stock: paper", .. StockPresets.Select(s => "stock: " + s.Text)]);
        stock.SetValueWithoutNotify(0);
        gap = Add<Dropdown>(scene, "ExportGap", (w, h) => ThirdCell(w, h, 12, 0));
        gap.AddOptions(GapPresets.Select(g => $"gap {g.ToString("0", CultureInfo.InvariantCulture)} mm"));
        turns = Add<Dropdown>(scene, "ExportTurns", (w, h) => ThirdCell(w, h, 12, 1));
        turns.AddOptions(TurnPresets.Select(t => t.Name));
        flip = Add<Toggle>(scene, "ExportFlip", (w, h) => ThirdCell(w, h, 12, 2));
        flip.label = "Flip";
        nestingOnly.UnionWith([gap.sceneObject, turns.sceneObject, flip.sceneObject]);
        status = Add<TextBlock>(scene, "ExportStatus", (w, h) => Cell(w, h, 13, 0, 2));
        save = Add<Button>(scene, SaveButtonName, (w, h) => Cell(w, h, 14, 0, 1));
        save.onClick += Save;
        var cancel = Add<Button>(scene, CancelButtonName, (w, h) => Cell(w, h, 14, 1, 1));
        cancel.label = "Cancel";
        cancel.onClick += Close;

        foreach (var dropdown in new[] { paper, margins, scales, overlap, format, layers, allowance, stock, gap, turns })
        {
            dropdown.onValueChanged += _ => dirty = true;
        }
        // Stock chosen or given up, its nesting controls come or go.
        stock.onValueChanged += _ => Show(IsOpen);
        scales.onValueChanged += i => Scale = i < scaleEntries.Count ? scaleEntries[i] : scale;
        foreach (var toggle in new[] { landscape, allSheets, sheetMap, numbers, textures, steps, registration, selectedPieces, pack, oneOfEach, flip })
        {
            toggle.onValueChanged += _ => dirty = true;
        }
    }

    private T Add<T>(Scene scene, string name, Func<int, int, PixelRect> layout) where T : UiControl, new()
    {
        var obj = scene.CreateObject(name);
        objects.Add(obj);
        var control = obj.AddComponent<T>();
        control.Layout = layout;
        return control;
    }

    /// <summary>Sets every choice to the workspace's own: its paper and margins, the scale it is built at, its textures as shown.</summary>
    private void Fill(CostumeWorkspace active)
    {
        var settings = active.PrintSettings;
        var own = PaperSize.For(settings.Width, settings.Height);
        paper!.ClearOptions();
        paper.AddOptions([$"paper: the workspace's ({own.Text})", .. PaperSize.Standard.Select(p => "paper: " + p.Name)]);
        paper.SetValueWithoutNotify(0);
        landscape!.SetIsOnWithoutNotify(own.IsLandscape);
        margins!.ClearOptions();
        string ownMargins = settings.HorizontalMargin == settings.VerticalMargin
            ? $"{settings.HorizontalMargin.ToString("0.##", CultureInfo.InvariantCulture)} mm"
            : $"{settings.VerticalMargin.ToString("0.##", CultureInfo.InvariantCulture)} / {settings.HorizontalMargin.ToString("0.##", CultureInfo.InvariantCulture)} mm";
        margins.AddOptions([$"margins {ownMargins}", .. MarginPresets.Select(m => $"margins {m.ToString("0", CultureInfo.InvariantCulture)} mm")]);
        margins.SetValueWithoutNotify(0);
        overlap!.SetValueWithoutNotify(Array.IndexOf(OverlapPresets, ExportOptions.DefaultOverlap));
        allSheets!.SetIsOnWithoutNotify(false);
        sheetMap!.SetIsOnWithoutNotify(false);
        numbers!.SetIsOnWithoutNotify(true);
        textures!.SetIsOnWithoutNotify(active.ShowTextures);
        steps!.SetIsOnWithoutNotify(false);
        registration!.SetIsOnWithoutNotify(false);
        selectedPieces!.SetIsOnWithoutNotify(false);
        pack!.SetIsOnWithoutNotify(false);
        oneOfEach!.SetIsOnWithoutNotify(false);
        allowance!.SetValueWithoutNotify(0);
        stock!.SetValueWithoutNotify(0);
        gap!.SetValueWithoutNotify(Array.IndexOf(GapPresets, CutStock.DefaultGap));
        turns!.SetValueWithoutNotify(0);
        flip!.SetIsOnWithoutNotify(false);
        // The format and layers stay as last chosen: a maker who cuts by machine keeps cutting by machine.
        if (state?.OpenedFile is { } document && state.Settings.ExportChoiceFor(document) is { } last)
        {
            Restore(last);
        }
        FillScales();
    }

    /// <summary>The scales offered: the presets, the starting scale and the one chosen, in order; the chosen one shown.</summary>
    private void FillScales()
    {
        if (scales == null)
        {
            return;
        }
        double starting = workspace == null ? 100 : ExportOptions.StartingScale(workspace);
        scaleEntries = ScalePresets.Append(starting).Append(scale).Distinct().Order().ToList();
        scales.ClearOptions();
        // The document's own scale says so: it prints the pieces as the window shows them.
        scales.AddOptions(scaleEntries.Select(s => "scale " + Percent(s) + (s == starting ? " (the document's)" : "")));
        scales.SetValueWithoutNotify(scaleEntries.IndexOf(scale));
    }

    private void Show(bool shown)
    {
        bool foam = workspace?.BuiltForFoam == true, nests = (stock?.value ?? 0) > 0;
        foreach (var obj in objects)
        {
            bool active = shown && (foam || !foamOnly.Contains(obj)) && (nests || !nestingOnly.Contains(obj));
            if (obj.activeSelf != active)
            {
                obj.SetActive(active);
            }
        }
    }

    private static PixelRect Backdrop(int width, int height) => Grid.Backdrop(width, height);

    private static PixelRect Cell(int width, int height, int row, int column, int span) => Grid.Cell(width, height, row, column, span);

    /// <summary>
    /// The cell of row <paramref name="row"/> in column <paramref name="column"/> of three: the gap's, the turns' (the
    /// widest, for "quarter turns") and the flip's.
    /// </summary>
    private static PixelRect ThirdCell(int width, int height, int row, int column)
    {
        var whole = Cell(width, height, row, 0, 2);
        int inner = whole.width - 2 * Gap;
        int first = inner * 3 / 10, second = inner * 2 / 5;
        return column switch
        {
            0 => new PixelRect(whole.x, whole.y, first, RowHeight),
            1 => new PixelRect(whole.x + first + Gap, whole.y, second, RowHeight),
            _ => new PixelRect(whole.x + first + second + 2 * Gap, whole.y, inner - first - second, RowHeight),
        };
    }

    /// <summary>The scale's row: its list (slot 0), then "−" and "+".</summary>
    private static PixelRect ScaleCell(int width, int height, int slot)
    {
        var row = Cell(width, height, 3, 0, 2);
        const int button = 40;
        return slot == 0
            ? new PixelRect(row.x, row.y, row.width - 2 * (button + Gap), RowHeight)
            : new PixelRect(row.xMax - (3 - slot) * button - (2 - slot) * Gap, row.y, button, RowHeight);
    }
}
