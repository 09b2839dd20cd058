using System.Numerics;
using Vantrel.Engine;
using Vantrel.Layout;
using Vantrel.Measures;
using Vantrel.Registry;
using Vantrel.Settings;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Sizing;

/// <summary>
/// Sizing the pattern to the wearer: the model's size and the selected piece's paper size, measuring distances
/// in both views and circumferences on the model, a paper ruler, and scaling the whole document to a percentage
/// or to a measurement. Scaling builds the document again at the new scale, keeps the active workspace, the
/// selection and the measures (scaled with it), and remembers the scale for the document in the user's
/// settings, to be offered again when the document is opened next. Everything is off until asked for; while
/// measuring, a click measures instead of picking a piece. It runs after both views in every frame. The measures,
/// the scale field, the drawn lines and the row of controls each keep their own state; the mode ties them to the
/// scene and the document.
/// </summary>
internal sealed class SizingMode : Behaviour
{
    public const string ObjectName = "SizingMode";

    public const string MeasureToggleName = "MeasureToggle";
    public const string CircumferenceToggleName = "CircumferenceToggle";
    public const string ScaleButtonName = "ScaleButton";
    public const string ResetScaleButtonName = "ResetScaleButton";
    public const string RulerToggleName = "RulerToggle";
    public const string InchesToggleName = "InchesToggle";
    public const string ScaleFieldName = "ScaleField";
    public const string GaugeButtonName = "GaugeButton";
    public const string GaugeFieldName = "GaugeField";
    public const string SurfaceToggleName = "WornSideToggle";
    public const string DistanceLineName = "Measured Distance";
    public const string CircumferenceLineName = "Measured Circumference";
    public const string RulerName = "Paper Ruler";

    /// <summary>
    /// How far from the world origin the folded model may reach. The paper lies 10,000 units along x: a model
    /// reaching much beyond this would show through the pattern view and leave the model camera's far plane.
    /// </summary>
    public const float ModelRoom = 4000;

    /// <summary>Where the sizes and the scale stand in the status line: after the document's own part and the current step.</summary>
    public static readonly StatusSegment StatusSegment = new("sizes", 30);

    private readonly MeasureSession session = new();
    private readonly ChoiceField<ScaleChoice> scaleField;
    private readonly ScaleOffer offer = new();
    private readonly MeasureLines measureLines = new();
    private readonly RulerLines ruler = new();
    private readonly SizingControls controls = new();

    private SceneObject? modelCameraObject;
    private SceneObject? patternCameraObject;
    private Camera? modelCamera;
    private Camera? patternCamera;
    private CameraControls? modelControls;
    private UnfoldViewport? patternControls;
    private SceneObject? openButton;
    private WorkspaceRegistry registry = null!;
    private ViewerState state = null!;
    private FoamGauges gauges = null!;
    private DocumentScaling scaling = null!;
    private ViewClicks clicks = null!;

    private CostumeWorkspace[] loaded = [];
    private CostumeWorkspace? measuredFor;
    private WorkspaceMeasure? measure;

    /// <summary>The document whose face of the foam was last taken from the settings (null for one from no file), once one has been.</summary>
    private (string? Path, bool Taken) surfaceOf;

    /// <summary>Whether a text field was shown when the mode last read the keys.</summary>
    private bool fieldShownBefore;

    public SizingMode()
    {
        scaleField = new ChoiceField<ScaleChoice>(text => ScaleEntry.Choices(text, Basis, Unit), c => c.Text, c => c.CanApply);
    }

    /// <summary>Where the scale is remembered between runs; tests point it at a folder of their own.</summary>
    public UserSettings Settings
    {
        get => scaling.Settings;
        set => scaling.Settings = value;
    }

    public LengthUnit Unit { get; private set; } = LengthUnit.Millimetres;

    public bool RulerOn { get; private set; }

    public MeasureTool Tool => session.Tool;

    public DistanceMeasure? LastDistance => session.LastDistance;

    public CircumferenceMeasure? LastCircumference => session.LastCircumference;

    /// <summary>The first point of a distance, while the second is awaited.</summary>
    public Vector3? PendingPoint => session.Pending?.Point;

    /// <summary>Why the last click measured nothing, until the next measure; null when it did.</summary>
    public string? Notice => session.Notice;

    /// <summary>The document scale shown, 1 for 100 %.</summary>
    public float Scale => registry.ActiveWorkspace?.Scale ?? 1;

    /// <summary>What the active workspace measures, worked out once per built workspace.</summary>
    public WorkspaceMeasure? Measure
    {
        get
        {
            var active = registry.ActiveWorkspace;
            if (!ReferenceEquals(active, measuredFor))
            {
                measuredFor = active;
                measure = active == null ? null : WorkspaceMeasure.Of(active);
            }
            return measure;
        }
    }

    /// <summary>The scale offered when the document was opened: the one it was last shown at, until the offer is answered.</summary>
    public float? OfferedScale => offer.Offered;

    /// <summary>Answers the offer of the remembered scale as its buttons do: the scale offered, or the one shown.</summary>
    public void AnswerOffer(bool take)
    {
        if (offer.Offered is { } offered)
        {
            float chosen = take ? offered : offer.Shown;
            offer.Hide();
            session.Notice = ScaleTo(chosen);
        }
    }

    public bool ScaleFieldOpen => scaleField.IsOpen;

    public bool GaugeFieldOpen => gauges.IsOpen;

    /// <summary>What the typed text in the gauge field can mean, in the order listed.</summary>
    public IReadOnlyList<GaugeChoice> GaugeChoices => gauges.Choices;

    /// <summary>Whether the shown document is built for foam, where gauges are set and the foam's inside is measured.</summary>
    public bool FoamShown => registry.ActiveWorkspace is { BuiltForFoam: true };

    /// <summary>The last circumference through the foam, both faces, in foam mode with a gauge set; else null.</summary>
    public ShellLoop? FoamCircumference => FoamShown && Tool == MeasureTool.Circumference && LastCircumference is { } c && Measure is { } m
        ? gauges.ShellOf(m, c.Loop, state.FoamInner)
        : null;

    /// <summary>"piece 3 curves more tightly than the foam is thick next to a fold turning 85°: its inside face would cross itself", in foam mode with a gauge; null where no piece does.</summary>
    public string? CrossingText => FoamShown && Measure is { HasModel: true } m ? gauges.CrossingOf(m, state.FoamInner) : null;
    /// <summary>What the typed text in the scale field can mean, in the order listed.</summary>
    public IReadOnlyList<ScaleChoice> Choices => scaleField.Choices;

    /// <summary>What the document can be fitted to now.</summary>
    public ScaleBasis Basis => new(Scale, Measure?.SizeMm ?? Vector3.Zero, LastDistance?.Mm, LastCircumference?.Loop.LengthMm, LargestScale)
    {
        Inside = FoamCircumference is { } shell && Measure is { DefaultGauge: { } gauge } m
            ? new InsideCircumference(shell.InsideMm, (target, allowance) =>
                InsideFit.Scale([shell.Model], piece => m.GaugeOf(piece, gauge), state.FoamInner, m.ModelToPaper, Scale, target, allowance, LargestScale))
            : null,
    };

    /// <summary>
    /// The largest scale at which the model still fits the room the window has for it, at most 10,000 %; never
    /// below 100 %, at which the viewer shows any document as it is.
    /// </summary>
    public float LargestScale => Measure is { HasModel: true, Reach: > 0 } m
        ? Math.Clamp(Scale * ModelRoom / m.Reach, 1, ScaleFit.LargestFactor)
        : ScaleFit.LargestFactor;

    /// <summary>
    /// "model 50 x 58 x 50 mm": the active workspace's model, width by height by depth; in foam mode with a gauge, both
    /// faces, "outside 50 x 58 x 50 mm, inside 38 x 52 x 38 mm", the model being the outside or, where it is the
    /// wearer's side, the inside; null without a model.
    /// </summary>
    public string? ModelSizeText => Measure is not { HasModel: true } m ? null
        : FoamShown && gauges.OtherSizeOf(m, state.FoamInner) is { } other
            ? state.FoamInner ? $"outside {Unit.SizeText(other)}, inside {Unit.SizeText(m.SizeMm)}" : $"outside {Unit.SizeText(m.SizeMm)}, inside {Unit.SizeText(other)}"
        : "model " + Unit.SizeText(m.SizeMm);

    /// <summary>"piece 2: 62 x 112 mm on paper": the selected piece as it is cut out, tabs included; null with none selected.</summary>
    public string? PieceSizeText => SizingStatus.PieceSizeText(registry.ActiveWorkspace, Unit);

    /// <summary>"scale 100 %".</summary>
    public string ScaleText => SizingStatus.ScaleText(Scale);

    /// <summary>What the window's title adds while the document is scaled: "scale 120 %"; null at 100 %.</summary>
    public string? TitleText => TitleOf(registry.ActiveWorkspace);

    /// <summary>The measure being taken or the last one: what to click next, or the distance.</summary>
    public string? MeasureText => session.Text(Unit, FoamCircumference);

    /// <summary>"other loops at this height: 120.3 mm, 118 mm": the rest of the section, not added to the circumference.</summary>
    public string? OtherLoopsText => session.OtherLoopsText(Unit);

    /// <summary>The status line's part: the sizes and the scale, "model 50 x 58 x 50 mm · piece 1: 62 x 112 mm on paper · scale 100 %".</summary>
    public string StatusLineText => string.Join(" · ", new[] { ModelSizeText, PieceSizeText, ScaleText, CrossingText }.OfType<string>());

    /// <summary>The measuring texts shown at the pattern view now, top to bottom: what to click, the result, other loops, a notice.</summary>
    public IReadOnlyList<string> ViewTexts =>
        new[] { MeasureText, OtherLoopsText, Notice }.OfType<string>().ToList();

    /// <summary>What the window's title adds for the shown workspace <paramref name="active"/>: "scale 120 %" while it is scaled, else null.</summary>
    public static string? TitleOf(CostumeWorkspace? active) => active == null || active.Scale == 1 ? null : SizingStatus.ScaleText(active.Scale);

    /// <summary>A row under the aids' controls, wrapping onto more rows as the toolbar does when the window is narrow.</summary>
    public static PixelRect SizingRow(int width, int height, int slot) => SizingControls.Row(width, height, slot);

    /// <summary>Adds the mode and its controls to the main scene, after both views.</summary>
    public static SizingMode AddTo(Scene scene, ViewerContext context)
    {
        var obj = scene.CreateObject(ObjectName);
        var mode = obj.AddComponent<SizingMode>();
        mode.Attach(context);
        mode.MakeControls(scene);
        return mode;
    }

    public override void Start()
    {
        modelControls = modelCameraObject?.GetComponent<CameraControls>();
        patternControls = patternCameraObject?.GetComponent<UnfoldViewport>();
        openButton = SceneObject.Find("OpenButton");
        scaling.Attach(openButton?.GetComponent<ButtonHandler>(), patternCameraObject);
    }

    public override void Update()
    {
        NoticeLoad();
        controls.Show(openButton?.activeSelf ?? true, Scale != 1, FoamShown, FoamShown && Measure?.DefaultGauge != null);
        controls.ShowInnerSurface(state.FoamInner);
        if (!FoamShown)
        {
            gauges.Close();
        }
        if (!ViewerInput.DialogOpen)
        {
            HandleKeys(Input.Current);
        }
        if (registry.ActiveWorkspace is not { } active)
        {
            clicks.Forget();
            return;
        }
        if (Tool != MeasureTool.None && !ViewerInput.DialogOpen)
        {
            TakeMeasure(clicks.Take(active, modelCamera, patternCamera));
        }
        else
        {
            clicks.Forget();
        }
        Draw();
    }

    /// <summary>Starts measuring with a tool, or ends measuring with <see cref="MeasureTool.None"/>; a click then picks pieces again.</summary>
    public void SetTool(MeasureTool tool)
    {
        session.Use(registry.ActiveWorkspace == null ? MeasureTool.None : tool);
        clicks.Forget();
        controls.ShowTool(Tool);
        // While measuring, a click belongs to the measure, not to the piece under it.
        if (modelControls != null)
        {
            modelControls.PicksPieces = Tool == MeasureTool.None;
        }
        if (patternControls != null)
        {
            patternControls.PicksPieces = Tool == MeasureTool.None;
        }
    }

    public void SetUnit(LengthUnit unit)
    {
        Unit = unit;
        controls.ShowUnit(unit);
        scaleField.Refresh();
    }

    public void SetRuler(bool on)
    {
        RulerOn = on;
        controls.ShowRuler(on);
    }

    /// <summary>Shows the scale field with a text in it, ready for typing.</summary>
    public void OpenScaleField(string text = "")
    {
        if (registry.ActiveWorkspace == null)
        {
            return;
        }
        gauges.Close();
        scaleField.Open(text);
    }

    public void CloseScaleField() => scaleField.Close();

    /// <summary>Shows the gauge field, in foam mode, with a text in it: the gauge it sets now, unless another is given.</summary>
    public void OpenGaugeField(string? text = null)
    {
        if (!FoamShown || registry.ActiveWorkspace is not { } active)
        {
            return;
        }
        scaleField.Close();
        var selected = SizingStatus.SelectedPiece(active);
        double? now = selected?.sourceRecord?.FoamGauge ?? (double?)active.tempCostumeData?.FoamGauge;
        gauges.Open(text ?? (now is { } mm ? mm.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : ""));
    }

    public void CloseGaugeField() => gauges.Close();

    /// <summary>Whether the model is the foam's inner face, the wearer's side (a head scan, say), as the print's inner surface takes it.</summary>
    public bool InnerSurface => state.FoamInner;

    /// <summary>
    /// Takes the model as the foam's inner face (the pieces grow outward from it) or its outer one: the seams' set-backs
    /// and the inside sizes follow, and the choice is remembered for the document.
    /// </summary>
    public void SetInnerSurface(bool inner)
    {
        state.FoamInner = inner;
        controls.ShowInnerSurface(inner);
        scaleField.Refresh();
        if (scaling.DocumentPath is { } path)
        {
            Settings.RememberInnerSurface(path, inner);
        }
        StatusBar.Notify(inner ? "the model is the wearer's side: the foam grows outward from it" : "the model is the costume's outside: the foam lies within it");
    }

    /// <summary>Replaces the text typed in the gauge field and lists what it can mean.</summary>
    public void SetGaugeText(string text) => gauges.SetText(text);

    /// <summary>Sets the gauge of listed choice <paramref name="index"/>, one step of the edit history; a text that is no gauge changes nothing and says why in the status line.</summary>
    public bool ApplyGauge(int index)
    {
        if (!gauges.Apply(index, state, registry.ActiveWorkspace))
        {
            return false;
        }
        scaleField.Refresh();
        return true;
    }

    /// <summary>Replaces the typed text and lists what it can mean, the first that can be applied ready for Enter.</summary>
    public void SetScaleText(string text) => scaleField.SetText(text);

    /// <summary>Applies listed choice <paramref name="index"/>; a choice that gives no scale leaves everything as it is.</summary>
    public bool ApplyChoice(int index)
    {
        var choices = scaleField.Choices;
        if (index < 0 || index >= choices.Count || choices[index].Outcome.Scale is not { } scale)
        {
            return false;
        }
        scaleField.Close();
        session.Notice = ScaleTo(scale);
        return session.Notice == null;
    }

    /// <summary>
    /// Builds the shown document again at <paramref name="scale"/> (1 for 100 %), keeping the active workspace,
    /// the selected piece and the measures, which scale with it, and the part of the paper in view. The scale is
    /// remembered for the document. Returns why nothing changed, or null.
    /// </summary>
    public string? ScaleTo(float scale) => scaling.ScaleTo(scale, () => LargestScale, ratio =>
    {
        loaded = registry.Workspaces.ToArray();
        // What the field listed was worked out at the old scale; a scale chosen answers the offer.
        scaleField.Close();
        offer.Hide();
        session.Workspace = registry.ActiveWorkspace;
        session.Scale(ratio, () => Measure!);
    });

    protected internal override void OnDestroy()
    {
        measureLines.Destroy();
        ruler.Destroy();
    }

    /// <summary>Takes what the mode shares with the rest of the scene: the registry, the pointer's place over the controls and both views.</summary>
    private void Attach(ViewerContext context)
    {
        registry = context.Registry;
        state = context.State;
        gauges = new FoamGauges(context.State.History, () => registry.ActiveWorkspace);
        scaling = new DocumentScaling(context.Registry, context.State);
        clicks = new ViewClicks(context.State);
        (modelCameraObject, patternCameraObject, modelCamera, patternCamera) = context.Cameras;
    }

    private void MakeControls(Scene scene)
    {
        controls.Make(scene, this);
        scaleField.Make(scene, ScaleFieldName, "120 %, or a length: 580 + 10", SizingControls.ScaleFieldLayout, index => ApplyChoice(index));
        gauges.Make(scene, GaugeFieldName, SizingControls.GaugeFieldLayout, index => ApplyGauge(index));
        offer.Make(scene, scale => session.Notice = ScaleTo(scale));
        controls.Show(false, Scale != 1, false);
    }

    /// <summary>The same document built anew by its opener is the same document: only a load from outside is new.</summary>
    private void NoticeLoad()
    {
        var now = registry.Workspaces;
        if (now.Count == loaded.Length && now.Select((w, i) => ReferenceEquals(w, loaded[i])).All(same => same))
        {
            NoticeActiveWorkspace();
            return;
        }
        loaded = now.ToArray();
        session.Forget(registry.ActiveWorkspace);
        scaleField.Close();
        gauges.Close();
        offer.Hide();
        SetTool(MeasureTool.None);
        TakeRememberedSurface();
        OfferRememberedScale();
    }

    /// <summary>Measures belong to the workspace they were taken in.</summary>
    private void NoticeActiveWorkspace()
    {
        var active = registry.ActiveWorkspace;
        if (!ReferenceEquals(active, session.Workspace))
        {
            session.Forget(active);
            if (active == null)
            {
                SetTool(MeasureTool.None);
            }
        }
    }

    /// <summary>A document from another file is shown with the face of the foam last taken for it.</summary>
    private void TakeRememberedSurface()
    {
        // The same document built again (for foam, say) keeps the face chosen, even one from no file.
        var path = scaling.DocumentPath;
        if (surfaceOf != (path, true))
        {
            surfaceOf = (path, true);
            state.FoamInner = path != null && Settings.InnerSurfaceFor(path);
        }
    }

    /// <summary>
    /// A document opened at 100 % that was last shown at another scale gets that scale offered in the scale
    /// field; one opened at another scale (from the command line) has it remembered.
    /// </summary>
    private void OfferRememberedScale()
    {
        var active = registry.ActiveWorkspace;
        if (active == null || scaling.DocumentPath is not { } path)
        {
            return;
        }
        if (active.Scale > LargestScale * 1.0001f)
        {
            // Asked for on the command line: shown at the largest scale that fits, and said so.
            string asked = DocumentScale.PercentText(active.Scale);
            ScaleTo(DocumentScale.FromPercent(Math.Floor(DocumentScale.ToPercent(LargestScale) * 100) / 100));
            session.Notice = $"shown at {DocumentScale.PercentText(Scale)}: at {asked} the model would reach over the paper";
            return;
        }
        if (active.Scale != 1)
        {
            Settings.RememberScale(path, active.Scale);
            return;
        }
        if (Settings.ScaleFor(path) is { } remembered)
        {
            offer.Show(remembered, active.Scale);
        }
    }

    private void HandleKeys(InputSnapshot input)
    {
        bool typedElsewhere = fieldShownBefore;
        fieldShownBefore = ViewerInput.TextFieldOpen;
        if (ScaleFieldOpen)
        {
            if (scaleField.HandleKeys(input) is { } chosen)
            {
                ApplyChoice(chosen);
            }
            fieldShownBefore = ViewerInput.TextFieldOpen;
            return;
        }
        if (GaugeFieldOpen)
        {
            if (gauges.HandleKeys(input) is { } chosen)
            {
                ApplyGauge(chosen);
            }
            fieldShownBefore = ViewerInput.TextFieldOpen;
            return;
        }
        // The mode runs after the aids: a search they closed this frame had these keys (its Escape, say).
        if (ViewerInput.TextFieldOpen || typedElsewhere)
        {
            return;
        }
        var keys = input.KeysPressed;
        if (Shortcuts.Asks(input, Shortcut.Measure))
        {
            SetTool(Tool == MeasureTool.Distance ? MeasureTool.None : MeasureTool.Distance);
        }
    }

    /// <summary>A click in a view measures; what the scale can be fitted to changes with what it measured.</summary>
    private void TakeMeasure((bool OnModel, Vector3 Point)? click)
    {
        if (click is not { } at)
        {
            return;
        }
        if (at.OnModel ? session.ClickModel(at.Point, Measure!) : session.ClickPaper(at.Point))
        {
            scaleField.Refresh();
        }
    }

    private void Draw()
    {
        if (RulerOn && patternCamera != null)
        {
            ruler.Draw(patternCamera, registry.Paper.Grid, Unit);
        }
        if (Tool != MeasureTool.None)
        {
            measureLines.Draw(session, Unit, modelCamera, patternCamera);
        }
        StatusBar.Set(StatusSegment, StatusLineText);
        if (patternCamera != null)
        {
            SizingStatus.DrawViewTexts(patternCamera, ViewTexts);
        }
    }
}
