using System.Numerics;
using Vantrel.Engine;
using Vantrel.Overlaps;
using Vantrel.Registry;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Aids;

/// <summary>
/// Help for the maker on top of the two views: piece and edge numbers with the partner of the edge under the
/// pointer, a search, framing the workspace in both views, and a warning for pieces that overlap on the
/// paper. Every aid starts switched off, and a switched-off aid draws nothing and takes no input, so the
/// views behave as they do without it. It runs after both views in every frame, so it labels what they
/// show this frame. What it reads off the shown workspace, the highlighted joint, the overlap warning, the
/// search and the row of controls each keep their own state; the aids hold the switches and tie them to the
/// scene and the document.
/// </summary>
internal sealed class MakersAids : Behaviour
{
    public const string ObjectName = "MakersAids";

    /// <summary>What the empty search field says it finds.</summary>
    public const string SearchPlaceholder = "piece, edge, material, pair or workspace";

    public const string NumbersToggleName = "NumbersToggle";
    public const string EdgeNumbersToggleName = "EdgeNumbersToggle";
    public const string OverlapsToggleName = "OverlapsToggle";
    public const string ResetButtonName = "ResetViewButton";
    public const string FitOnOpenToggleName = "FitOnOpenToggle";
    public const string SearchBoxName = "SearchBox";

    /// <summary>How near (in pixels) the pointer must come to a cut edge to pick it out.</summary>
    public const float HoverPixels = 6;

    private readonly ViewReset viewReset = new();
    private readonly WorkspaceFacts facts = new();
    private readonly JointHighlight highlight = new();
    private readonly OverlapWarning overlapWarning = new();
    private readonly AidsControls controls = new();
    private readonly AidsSearch search;

    private SceneObject? modelCameraObject;
    private SceneObject? patternCameraObject;
    private Camera? modelCamera;
    private Camera? patternCamera;
    private SceneObject? openButton;
    private WorkspaceRegistry registry = null!;
    private ViewerState state = null!;
    private ModelOrbit orbit = null!;
    private ViewCameras cameras;

    private CostumeWorkspace[] loaded = [];

    /// <summary>Where the print puts the numbers; none until the scene's builder hands over the print's font.</summary>
    private PrintedLabels? printedLabels;

    /// <summary>The document the loaded workspaces were built from: a rebuild of it (the foam switch) is not a new load.</summary>
    private object? loadedDocument;

    public MakersAids()
    {
        search = new AidsSearch(Scope);
    }

    public bool NumbersOn { get; private set; }

    /// <summary>Edge numbers alone, in the pattern view, as they are printed.</summary>
    public bool EdgeNumbersOn { get; private set; }

    /// <summary>Whether the pattern view shows the edge numbers, through either switch.</summary>
    public bool ShowsEdgeNumbers => NumbersOn || EdgeNumbersOn;

    public bool OverlapsOn { get; private set; }

    public ViewReset ViewAfterLoading => viewReset;

    /// <summary>The joint under the pointer in the pattern view at the last frame, if any.</summary>
    public (Joint Joint, JointSide Side)? Hovered => highlight.Hovered;

    /// <summary>The joint whose sides are highlighted in both views, if any.</summary>
    public Joint? Highlighted => highlight.Highlighted;

    /// <summary>The overlaps of the active workspace's pieces, checked once per workspace while the warning is on.</summary>
    public OverlapResult? Overlaps => overlapWarning.Result;

    public bool SearchOpen => search.IsOpen;

    public IReadOnlyList<SearchMatch> Matches => search.Matches;

    /// <summary>A row under the viewer's own toolbar, wrapping as it does when the window is narrow.</summary>
    public static PixelRect AidsRow(int width, int height, int slot) => AidsControls.Row(width, height, slot);

    /// <summary>The lowest edge of the aids' controls, however many rows they wrap onto.</summary>
    public static int AidsBottom(int width, int height) => AidsControls.Bottom(width, height);

    /// <summary>
    /// Adds the aids and their controls to the main scene, after both views; <paramref name="printFont"/> loads the
    /// font the print sets its numbers in, so that the pattern view places them as the print does.
    /// </summary>
    public static MakersAids AddTo(Scene scene, ViewerContext context, Func<Printing.IPrintFont?>? printFont = null)
    {
        var obj = scene.CreateObject(ObjectName);
        var aids = obj.AddComponent<MakersAids>();
        aids.Attach(context);
        aids.printedLabels = printFont == null ? null : new PrintedLabels(printFont);
        aids.MakeControls(scene);
        return aids;
    }

    public override void Start()
    {
        openButton = SceneObject.Find("OpenButton");
        viewReset.Remember(cameras, orbit);
    }

    public override void Update()
    {
        NoticeLoad();
        NoticeActiveWorkspace();
        controls.Show(openButton?.activeSelf ?? true);
        if (!ViewerInput.DialogOpen)
        {
            HandleKeys(Input.Current);
        }
        var active = registry.ActiveWorkspace;
        if (active == null)
        {
            highlight.Clear();
            return;
        }
        if (printedLabels != null)
        {
            printedLabels.Inner = state.FoamInner;
        }
        if (NumbersOn)
        {
            bool withAngles = active.BuiltForFoam;
            NumberLabels.DrawAll(active, facts, patternCamera, modelCamera, withAngles, printedLabels);
            highlight.UpdateHover(patternCamera, facts.Joints(active), withAngles ? () => facts.Angles(active) : null, state,
                withAngles ? GaugeOf(active) : null);
        }
        else
        {
            highlight.Hovered = null;
            if (EdgeNumbersOn && patternCamera != null)
            {
                NumberLabels.DrawEdgeNumbers(active, facts, patternCamera, printedLabels);
            }
        }
        highlight.Draw(patternCamera, modelCamera);
        if (OverlapsOn)
        {
            overlapWarning.Draw(active, patternCamera);
        }
    }

    /// <summary>Switches the piece and edge numbers (and the partner highlight under the pointer) on or off.</summary>
    public void SetNumbers(bool on)
    {
        NumbersOn = on;
        controls.ShowNumbers(on);
        if (!on)
        {
            highlight.Hovered = null;
        }
    }

    /// <summary>Switches the edge numbers of the pattern view on or off.</summary>
    public void SetEdgeNumbers(bool on)
    {
        EdgeNumbersOn = on;
        controls.ShowEdgeNumbers(on);
    }

    /// <summary>Switches the overlap warning on or off.</summary>
    public void SetOverlaps(bool on)
    {
        OverlapsOn = on;
        controls.ShowOverlaps(on);
        if (!on)
        {
            overlapWarning.Clear();
        }
    }

    /// <summary>
    /// Turns the model camera back to where it looked from when the last document had been loaded, and frames
    /// the active workspace in both views. With no workspace, both cameras simply go back.
    /// </summary>
    public void ResetView()
    {
        viewReset.Restore(cameras, orbit);
        Fit();
    }

    /// <summary>Frames the active workspace in both views, the model seen from where the camera stands.</summary>
    public void Fit()
    {
        if (registry.ActiveWorkspace is { } active)
        {
            ViewFraming.Frame(active, registry.Paper.Grid, cameras, orbit);
        }
    }

    /// <summary>Shows the search field, empty, ready for typing.</summary>
    public void OpenSearch() => search.Open();

    public void CloseSearch() => search.Close();

    /// <summary>Replaces the query and lists what it finds, the first match ready for Enter.</summary>
    public void SetQuery(string query) => search.SetQuery(query);

    /// <summary>Acts on listed match <paramref name="index"/> and closes the search; an index outside the list does nothing.</summary>
    public void Choose(int index)
    {
        if (search.Take(index) is not { } match)
        {
            return;
        }
        var active = registry.ActiveWorkspace;
        switch (match.Kind)
        {
            case SearchMatchKind.Workspace:
                SwitchWorkspace(match.Workspace);
                break;
            case SearchMatchKind.Piece or SearchMatchKind.Group when active != null:
                FindPiece(active, match.Piece - 1, null);
                break;
            case SearchMatchKind.Edge when active != null && facts.Joints(active).ByNumber(match.Edge) is { } joint:
                FindPiece(active, match.Piece - 1, joint.Sides[0].PaperMidpoint);
                highlight.Pinned = joint;
                break;
        }
    }

    protected internal override void OnDestroy()
    {
        highlight.Clear();
        overlapWarning.Clear();
        highlight.Destroy();
        printedLabels?.Dispose();
    }

    /// <summary>Takes what the aids share with the rest of the scene: the registry, the model camera's orbit and both views.</summary>
    private void Attach(ViewerContext context)
    {
        registry = context.Registry;
        state = context.State;
        orbit = context.State.Orbit;
        cameras = context.Cameras;
        (modelCameraObject, patternCameraObject, modelCamera, patternCamera) = cameras;
    }

    private void MakeControls(Scene scene)
    {
        controls.Make(scene, this, state);
        search.Make(scene, SearchBoxName, SearchPlaceholder, AidsControls.SearchLayout, Choose);
        controls.Show(false);
    }

    /// <summary>
    /// A finished load replaces every workspace of the registry; the cameras' placement then is the view to
    /// come back to. The same document built again keeps the view it was loaded with.
    /// </summary>
    private void NoticeLoad()
    {
        var now = registry.Workspaces;
        bool same = now.Count == loaded.Length;
        for (int i = 0; same && i < loaded.Length; i++)
        {
            same = ReferenceEquals(now[i], loaded[i]);
        }
        if (same)
        {
            return;
        }
        loaded = now.ToArray();
        var document = loaded.FirstOrDefault()?.tempCostumeData;
        if (document == null || !ReferenceEquals(document, loadedDocument))
        {
            viewReset.Remember(cameras, orbit);
        }
        loadedDocument = document;
        highlight.Pinned = null;
        search.Close();
    }

    /// <summary>What the aids read, highlight and warn of belongs to the workspace they were found in.</summary>
    private void NoticeActiveWorkspace()
    {
        if (!facts.Follow(registry.ActiveWorkspace))
        {
            return;
        }
        highlight.Hovered = null;
        highlight.Pinned = null;
        overlapWarning.Clear();
    }

    private void HandleKeys(InputSnapshot input)
    {
        // The search field takes every key while it is open, Home and F among them.
        if (SearchOpen)
        {
            if (search.HandleKeys(input) is { } chosen)
            {
                Choose(chosen);
            }
            return;
        }
        if (ViewerInput.TextFieldOpen)
        {
            // Another field is being typed into: its letters are not shortcuts.
            return;
        }
        if (Shortcuts.Asks(input, Shortcut.ResetView))
        {
            ResetView();
        }
        else if (Shortcuts.Asks(input, Shortcut.Fit))
        {
            Fit();
        }
        if (Shortcuts.Asks(input, Shortcut.Search))
        {
            OpenSearch();
            return;
        }
        if (Shortcuts.Asks(input, Shortcut.Numbers))
        {
            SetNumbers(!NumbersOn);
        }
    }

    /// <summary>What the search looks through: the shown workspace's pieces, materials, joints and groups, and the document's workspaces.</summary>
    private SearchScope Scope()
    {
        var active = registry.ActiveWorkspace;
        var materials = active == null ? [] : active.Patterns.Select(p => AidsSearch.MaterialName(active, p)).ToList();
        var found = active == null ? null : facts.Groups(active).Repeats.Select(r => new SearchGroup(r.Label, r.Pieces))
            .Concat(facts.Groups(active).Pairs.Select(p => new SearchGroup(p.Label, [.. p.First, .. p.Second])))
            .OrderBy(g => g.Pieces.Min()).ToList();
        return new SearchScope(materials, active == null ? null : facts.Joints(active), registry.Workspaces.Select(w => w.Name).ToList(), found);
    }

    /// <summary>
    /// Selects the piece as a pick in the pattern view does (highlighted in both views, the model camera
    /// turned towards it) and moves the pattern camera over it, or over the given point of it.
    /// </summary>
    private void FindPiece(CostumeWorkspace active, int index, Vector3? spot)
    {
        if (index < 0 || index >= active.Patterns.Count)
        {
            return;
        }
        var piece = active.Patterns[index];
        active.SelectPattern(piece);
        var anchor = facts.Anchors(active).FirstOrDefault(a => ReferenceEquals(a.Piece, piece));
        if (anchor.Piece == null)
        {
            return;
        }
        UnfoldViewport.FaceTriangle(modelCameraObject, orbit, piece, anchor.Triangle);
        if (patternCameraObject != null)
        {
            var target = spot ?? anchor.FlatPoint;
            var position = patternCameraObject.transform.position;
            patternCameraObject.transform.position = new Vector3(target.X, target.Y, position.Z);
        }
    }

    /// <summary>Switches workspaces as the drop-down does, and shows the choice there.</summary>
    private static void SwitchWorkspace(int index)
    {
        var dropDown = SceneObject.Find("Dropdown")?.GetComponent<Dropdown>();
        if (dropDown != null && index >= 0 && index < dropDown.options.Count)
        {
            dropDown.value = index;
        }
    }

    /// <summary>The gauge each piece (counted from 0) is cut from: its own, else the document's, else the first piece's own; null for none.</summary>
    private static Func<int, double?> GaugeOf(CostumeWorkspace active)
    {
        float? fallback = active.tempCostumeData?.FoamGauge ?? active.Patterns.Select(p => p.sourceRecord?.FoamGauge).FirstOrDefault(g => g != null);
        return piece => piece >= 0 && piece < active.Patterns.Count ? active.Patterns[piece].sourceRecord?.FoamGauge ?? fallback : null;
    }
}
