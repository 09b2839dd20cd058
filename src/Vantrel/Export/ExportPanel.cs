using System.Globalization;
using Vantrel.Engine;
using Vantrel.Output;
using Vantrel.Printing;
using Vantrel.Registry;
using Vantrel.Settings;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Export;

/// <summary>
/// The export panel that "Export PDF" and Ctrl+P open: the print settings (paper, turn, margins, scale, overlap,
/// which sheets, sheet map, numbers, textures, packing afresh, the stock to nest on; for foam, one of each and the seam allowance) with a live
/// count of the pages and the pieces tiled, or of the mats and their waste, then "Save PDF…"
/// for the save dialog. It starts from the workspace's own paper, margins and scale, which print the document's
/// layout as it is. Escape or "Cancel" closes it; Enter saves.
/// </summary>
internal partial class ExportPanel : Behaviour
{
    public const string ObjectName = "ExportPanel";

    /// <summary>The scales offered besides the starting one, in percent.</summary>
    internal static readonly double[] ScalePresets = [25, 50, 75, 90, 100, 110, 125, 150, 200, 250, 300, 400];

    /// <summary>The margins and overlaps offered, in millimetres.</summary>
    internal static readonly float[] MarginPresets = [5, 10, 15, 20];

    internal static readonly float[] OverlapPresets = [0, 5, 10, 15, 20];

    /// <summary>The seam allowances offered for foam, in millimetres; 0 cuts on the outline.</summary>
    internal static readonly float[] AllowancePresets = [0, 2, 3, 5, 6, 10];

    /// <summary>The stock offered to nest on besides paper: foam's mats and rolls, card's sheets.</summary>
    internal static readonly CutStock[] StockPresets =
    [
        new(600, 600, null, null, Roll: false),
        new(1000, 2000, null, null, Roll: false),
        new(500, 700, null, null, Roll: false),
        new(1000, CutStock.RollPage, null, null, Roll: true),
        new(1500, CutStock.RollPage, null, null, Roll: true),
    ];

    /// <summary>The room between nested cut lines offered, in millimetres.</summary>
    internal static readonly float[] GapPresets = [0, 1, 2, 3, 5, 10];

    /// <summary>The turns a nested piece may take, as offered and as the settings remember them (the words of --turns).</summary>
    internal static readonly (string Name, int Turns, string Word)[] TurnPresets =
    [
        ("quarter turns", 4, "4"),
        ("half turns", 2, "2"),
        ("no turns", 1, "1"),
        ("any turn", ExportOptions.AnyTurn, "any"),
    ];

    /// <summary>The formats offered, in the order of <see cref="ExportFormat"/>.</summary>
    internal static readonly string[] FormatNames = ["PDF", "SVG sheets", "DXF sheets"];

    /// <summary>The layers SVG and DXF sheets may hold; the PDF prints every layer.</summary>
    internal static readonly (string Name, PrintLayers Layers)[] LayerPresets =
    [
        ("layers: all", PrintLayers.All),
        ("layers: cut only", PrintLayers.Cut),
        ("layers: cut and folds", PrintLayers.Cut | PrintLayers.Mountain | PrintLayers.Valley),
        ("layers: all but print", PrintLayers.All & ~PrintLayers.Print),
    ];

    private CostumeWorkspace? workspace;
    private double scale = 100;
    private bool dirty;

    /// <summary>The line as nesting on stock comes to it, worked out on a worker when the window works in the background.</summary>
    private readonly PlanLine planLine = new();

    /// <summary>Enter was pressed: the save dialog opens on the next frame, so the same key does not also confirm it.</summary>
    private bool saveNext;

    /// <summary>What to do with the settings and the format when "Save…" is pressed; the export button sets it.</summary>
    public Action<ExportOptions, ExportFormat>? OnSave { get; set; }

    /// <summary>
    /// What "Pack the layout" does with the paper and margins chosen: packs the pieces into the document's own layout
    /// on them, as one step that can be undone; false when it could not. The scene's builder sets it.
    /// </summary>
    public Func<PaperSize, PageMargins, bool>? PackLayout { get; set; }

    /// <summary>What is saved: a PDF, or a folder of SVG or DXF sheets.</summary>
    public ExportFormat Format => (ExportFormat)Math.Clamp(format?.value ?? 0, 0, FormatNames.Length - 1);

    public bool IsOpen => workspace != null;

    /// <summary>What the settings come to: "A4 · 250 % · 24 sheets, 20 pieces tiled", or why they cannot print.</summary>
    public string StatusText => status?.label ?? "";

    /// <summary>Whether the settings as they stand cannot print.</summary>
    public bool HasProblem => status?.warning ?? false;

    /// <summary>The worker working out the line on stock; none when it is not being worked out. Its end is shown on the next frame.</summary>
    internal Task? PlanWorking => planLine.Running;

    /// <summary>The registry whose active workspace the panel speaks of.</summary>
    private WorkspaceRegistry registry = null!;

    /// <summary>The document shown and the settings that remember how it was last exported; none remembers nothing.</summary>
    private ViewerState? state;

    /// <summary>
    /// Adds the panel and its controls, hidden, to the scene; it follows the active workspace of <paramref name="registry"/>
    /// and remembers the paper, margins and format each document of <paramref name="state"/> was last exported with.
    /// </summary>
    public static ExportPanel AddTo(Scene scene, WorkspaceRegistry registry, ViewerState? state = null)
    {
        var panel = scene.CreateObject(ObjectName).AddComponent<ExportPanel>();
        panel.registry = registry;
        panel.state = state;
        panel.MakeControls(scene);
        panel.Show(false);
        return panel;
    }

    /// <summary>Opens the panel on the workspace, its settings starting from the workspace's own.</summary>
    public void Open(CostumeWorkspace active)
    {
        planLine.Drop();
        workspace = active;
        scale = ExportOptions.StartingScale(active);
        Fill(active);
        Show(true);
        dirty = true;
    }

    public void Close()
    {
        planLine.Drop();
        workspace = null;
        saveNext = false;
        Show(false);
    }

    public override void Update()
    {
        if (workspace == null)
        {
            return;
        }
        // Another workspace picked, or the document closed: the panel speaks of what is active.
        var active = registry.ActiveWorkspace;
        if (active == null)
        {
            Close();
            return;
        }
        if (active != workspace)
        {
            Open(active);
        }
        if (saveNext)
        {
            saveNext = false;
            Save();
            return;
        }
        if (!Ui.IsModalOpen)
        {
            var keys = Input.Current.KeysPressed;
            if (keys.Contains(Key.Enter))
            {
                saveNext = true;
                return;
            }
        }
        if (planLine.Take() is { } worked && status != null)
        {
            (status.label, status.warning) = worked;
        }
        if (dirty)
        {
            dirty = false;
            Refresh();
        }
    }

    /// <summary>The print settings the panel shows.</summary>
    public ExportOptions Options
    {
        get
        {
            int paperAt = paper?.value ?? 0, marginsAt = margins?.value ?? 0, stockAt = stock?.value ?? 0;
            bool turned = landscape?.isOn ?? false, marked = registration?.isOn ?? false, foam = workspace?.BuiltForFoam ?? false;
            bool nests = stockAt > 0 && stockAt <= StockPresets.Length;
            // The workspace's own paper is named only when it is to be turned from how it stands.
            var own = workspace == null ? (PaperSize?)null : PaperSize.For(workspace.PrintSettings.Width, workspace.PrintSettings.Height);
            return new ExportOptions
            {
                // Stock chosen, the pieces are nested on it and the paper's choice waits.
                Stock = nests ? [StockPresets[stockAt - 1]] : null,
                Paper = stockAt > 0 ? null : paperAt > 0 ? PaperSize.Standard[paperAt - 1] : own is { } p && p.IsLandscape != turned ? p : null,
                Landscape = turned,
                Margins = marginsAt == 0 ? null : PageMargins.All(MarginPresets[marginsAt - 1]),
                Scale = scale,
                Overlap = OverlapPresets[Math.Clamp(overlap?.value ?? 2, 0, OverlapPresets.Length - 1)],
                Sheets = allSheets?.isOn == true ? SheetSelection.All : SheetSelection.Inked,
                SheetMap = sheetMap?.isOn ?? false,
                Numbers = numbers?.isOn ?? true,
                Textured = textures?.isOn ?? true,
                Foam = foam,
                Steps = steps?.isOn ?? false,
                Registration = marked ? new RegistrationMarks() : null,
                Layers = LayerPresets[Math.Clamp(layers?.value ?? 0, 0, LayerPresets.Length - 1)].Layers | (marked ? PrintLayers.Registration : PrintLayers.None),
                Pieces = selectedPieces?.isOn == true ? SelectedPieces() : null,
                PackAfresh = pack?.isOn ?? false,
                OneOfEach = foam && (oneOfEach?.isOn ?? false),
                Allowance = foam ? AllowancePresets[Math.Clamp(allowance?.value ?? 0, 0, AllowancePresets.Length - 1)] : 0f,
                // The seams' set-backs as the pattern view labels them: from the foam's inner face where the model is the wearer's side.
                // How the pieces nest means something only on stock; on paper they stay as a print on paper has them.
                Gap = nests ? ChosenGap : CutStock.DefaultGap,
                Turns = nests ? ChosenTurns.Turns : 4,
                Flip = nests && (flip?.isOn ?? false),
                Thickness = foam && state?.FoamInner == true && workspace != null ? FoamThickness.FromInnerFace(workspace) : null,
            };
        }
    }

    /// <summary>The scale the panel prints at, in percent; the −/+ buttons move it by one.</summary>
    public double Scale
    {
        get => scale;
        set
        {
            if (ExportOptions.ScaleProblem(value) == null)
            {
                scale = value;
                FillScales();
                dirty = true;
            }
        }
    }

    /// <summary>Hands the settings on to be saved, unless they cannot print.</summary>
    public void Save()
    {
        // Whether the settings can print is known before they are handed on, however long the nesting takes.
        Refresh(waiting: true);
        if (HasProblem || workspace == null)
        {
            return;
        }
        var options = Options;
        var chosenFormat = Format;
        if (state?.OpenedFile is { } document)
        {
            state.Settings.RememberExportChoice(document, Choice);
        }
        Close();
        OnSave?.Invoke(options, chosenFormat);
    }

    /// <summary>
    /// Packs the pieces on the paper and margins chosen into the document; the panel then speaks of the workspace as
    /// built again, its own paper now the one packed on, so what it prints by default is what the window shows.
    /// </summary>
    public void PackIntoLayout()
    {
        if (workspace == null || PackLayout == null || status == null)
        {
            return;
        }
        PrintSetup setup;
        try
        {
            setup = PrintSetup.Resolve(workspace, Options);
        }
        catch (ExportException e)
        {
            status.label = e.Message;
            status.warning = true;
            return;
        }
        if (!PackLayout(setup.Paper, setup.Margins))
        {
            status.label = StatusBar.Notice ?? "the layout could not be packed";
            status.warning = true;
        }
    }

    /// <summary>
    /// Works out what the settings come to, and says it: on stock, when the window works in the background and
    /// <paramref name="waiting"/> is false, on a worker, the line saying so meanwhile.
    /// </summary>
    private void Refresh(bool waiting = false)
    {
        if (workspace == null || status == null)
        {
            return;
        }
        if (save != null)
        {
            save.label = Format == ExportFormat.Pdf ? "Save PDF…" : "Save sheets…";
        }
        planLine.Drop();
        try
        {
            var options = Options;
            if (options.Nests && !waiting && state?.WorksInBackground == true)
            {
                planLine.Start(PatternExport.PreparePreview(workspace, options));
                status.label = PlanLine.WorkingText;
            }
            else
            {
                status.label = PatternExport.Preview(workspace, options).Text;
            }
            status.warning = false;
        }
        catch (ExportException e)
        {
            status.label = e.Message;
            status.warning = true;
        }
    }

    /// <summary>The piece selected in either view, by its number; none when nothing is selected, which cannot print.</summary>
    private HashSet<int> SelectedPieces() =>
        workspace?.HighlightedPattern?.Layout is { } layout ? [layout.Number] : [];

    private static string Percent(double value) => value.ToString("0.##", CultureInfo.InvariantCulture) + " %";
}
