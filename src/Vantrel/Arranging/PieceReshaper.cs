using System.Numerics;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Geometry;
using Vantrel.Layout;
using Vantrel.Registry;
using Vantrel.Reshaping;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Arranging;

/// <summary>
/// Changing the pieces themselves in the pattern view, each change an edit through the arranger's history: J joins
/// the two pieces of the seam under the pointer (the numbers on, N), T moves its tab to the other side and Shift+T
/// puts a tab on the side under the pointer or takes that side's tab off. K shows the folds' own numbers (F1, F2, ...) and lets clicks pick a chain
/// of folds, drawn as it grows; K again (or Enter) splits along it, Escape leaves it. The "Join" and "Flip tab"
/// buttons act on the seam last under the pointer, "Split" as K does; they show while the numbers do.
/// </summary>
internal sealed class PieceReshaper : Behaviour
{
    public const string ObjectName = "Reshaper";
    public const string JoinButtonName = "JoinButton";
    public const string SplitButtonName = "SplitButton";
    public const string FlipTabButtonName = "FlipTabButton";

    /// <summary>The buttons' first place in the aids' row, after "Fit on open".</summary>
    private const int RowSlot = 6;

    /// <summary>The status line's part that names the chain of folds picked to split along.</summary>
    public static readonly StatusSegment Segment = new("splitting", 31);

    /// <summary>A click picks the fold nearest it within this many millimetres of the paper.</summary>
    private const float PickMillimetres = 3;

    private const float FoldNumberSize = 13;

    /// <summary>Up to this many folds show their numbers when no piece is selected.</summary>
    private const int MostNumbersShown = 400;
    private static readonly Color32 ChainColor = new(230, 40, 160, 255);
    private static readonly Color32 FoldNumberText = new(120, 20, 90, 255);
    private static readonly Color32 FoldNumberBox = new(255, 255, 255, 200);

    private WorkspaceRegistry registry = null!;
    private ViewerState state = null!;
    private ViewCameras cameras;
    private readonly List<int> chain = new();
    private List<NumberedFold>? folds;
    private CostumeWorkspace? foldsOf;
    private LineSet? chainLines;
    private SceneObject[] buttons = [];
    private SceneObject? openButton;

    /// <summary>The seam last under the pointer, which the buttons act on once the pointer has gone to them.</summary>
    private (CostumeWorkspace Workspace, Joint Joint, JointSide Side)? lastSeam;

    /// <summary>The arranger whose history the changes go through; the scene's builder gives it.</summary>
    public PieceArranger? Arranger { get; set; }

    /// <summary>The aids, whose hovered seam the keys act on; the scene's builder gives them.</summary>
    public MakersAids? Aids { get; set; }

    /// <summary>Whether fold numbers are shown and clicks pick folds to split along.</summary>
    public bool Splitting { get; private set; }

    /// <summary>The folds picked so far, by their numbers.</summary>
    public IReadOnlyList<int> Chain => chain;

    public void Attach(ViewerContext context)
    {
        registry = context.Registry;
        state = context.State;
        cameras = context.Cameras;
    }

    /// <summary>Adds the "Join", "Split" and "Flip tab" buttons to the aids' row.</summary>
    public void MakeControls(Scene scene)
    {
        SceneObject Add(string name, string label, int slot, Action onClick)
        {
            var obj = scene.CreateObject(name);
            var button = obj.AddComponent<Button>();
            button.label = label;
            button.Layout = (w, h) => MakersAids.AidsRow(w, h, RowSlot + slot);
            button.onClick += onClick;
            return obj;
        }
        buttons =
        [
            Add(JoinButtonName, "Join", 0, () => OnSeam(joint => Join(joint.Number))),
            Add(SplitButtonName, "Split", 1, SplitClicked),
            Add(FlipTabButtonName, "Flip tab", 2, () => OnSeam(joint => FlipTab(joint.Number))),
        ];
    }

    public override void Start() => openButton = SceneObject.Find("OpenButton");

    public override void Update()
    {
        // The buttons act on seams the numbers show, so they come with the numbers (and stay while splitting).
        bool shown = (openButton?.activeSelf ?? true) && (Aids?.NumbersOn == true || Splitting);
        foreach (var button in buttons.Where(b => b.activeSelf != shown))
        {
            button.SetActive(shown);
        }
        if (ViewerInput.DialogOpen || registry.ActiveWorkspace is not { } active)
        {
            Leave();
            return;
        }
        if (Aids?.Hovered is { } hovered)
        {
            lastSeam = (active, hovered.Joint, hovered.Side);
        }
        else if (lastSeam is { } last && !ReferenceEquals(last.Workspace, active))
        {
            lastSeam = null;
        }
        var input = Input.Current;
        if (!ViewerInput.TextFieldOpen && !input.Control)
        {
            Keys(input, active);
        }
        if (Splitting)
        {
            Pick(active);
            Draw(active);
        }
    }

    private void Keys(InputSnapshot input, CostumeWorkspace active)
    {
        if (Shortcuts.Asks(input, Shortcut.Split) || Splitting && input.KeysPressed.Contains(Key.Enter))
        {
            if (!Splitting)
            {
                Splitting = true;
                chain.Clear();
                StatusBar.Set(Segment, "split: click folds to cut along, then K or Enter; Escape leaves");
            }
            else if (chain.Count > 0)
            {
                Split(chain.ToList());
            }
            else
            {
                Leave();
            }
            return;
        }
        bool join = Shortcuts.Asks(input, Shortcut.Join), tab = Shortcuts.Asks(input, Shortcut.FlipTab);
        if (!join && !tab)
        {
            return;
        }
        if ((Aids?.Hovered?.Joint ?? Aids?.Highlighted) is not { } joint)
        {
            StatusBar.Notify(NoSeam);
            return;
        }
        if (join)
        {
            Join(joint.Number);
        }
        else if (input.Shift && Aids?.Hovered?.Side is { } hovered)
        {
            // The side under the pointer takes a tab, or gives up the one it has.
            var edge = PieceRecords.Of(active, hovered.Piece)?.Poly(hovered.Walk).Edges[hovered.Side];
            Active(w => SeamTabs.SwitchSide(w, joint.Number, hovered.Piece, hovered.Walk, hovered.Side, on: edge?.HasTab == 0));
        }
        else if (input.Shift)
        {
            bool tabbed = SeamFold.SidesOf(active, EdgeNumbering.Compute(active), joint.Number).Any(s => s.Side.Edge.HasTab != 0);
            SwitchTab(joint.Number, on: !tabbed);
        }
        else
        {
            FlipTab(joint.Number);
        }
    }

    private const string NoSeam = "point at a seam with the numbers on (N) first";

    /// <summary>A button's seam: the one last under the pointer, or the one chosen in the search.</summary>
    private void OnSeam(Func<Joint, bool> act)
    {
        if ((lastSeam?.Joint ?? Aids?.Highlighted) is { } joint)
        {
            act(joint);
        }
        else
        {
            StatusBar.Notify(NoSeam);
        }
    }

    /// <summary>"Split": starts picking folds, or splits along the chain picked.</summary>
    private void SplitClicked()
    {
        if (!Splitting)
        {
            Splitting = true;
            chain.Clear();
            StatusBar.Set(Segment, "split: click folds to cut along, then \"Split\", K or Enter; Escape leaves");
        }
        else if (chain.Count > 0)
        {
            Split(chain.ToList());
        }
        else
        {
            Leave();
        }
    }

    /// <summary>Joins the pieces of seam <paramref name="number"/> of the shown workspace; false, with the reason said, when refused.</summary>
    public bool Join(int number) => Active(w => PieceJoin.Plan(w, number));

    public bool FlipTab(int number) => Active(w => SeamTabs.Flip(w, number));

    public bool SwitchTab(int number, bool on) => Active(w => SeamTabs.Switch(w, number, on));

    /// <summary>Splits along the folds numbered <paramref name="foldNumbers"/>, and leaves splitting when it is done.</summary>
    public bool Split(IReadOnlyList<int> foldNumbers)
    {
        bool done = Active(w => PieceSplit.Plan(w, foldNumbers));
        if (done)
        {
            Leave();
        }
        return done;
    }

    /// <summary>Picks or drops the fold numbered <paramref name="number"/> for the chain.</summary>
    public void Toggle(int number)
    {
        if (!chain.Remove(number))
        {
            chain.Add(number);
        }
        foldsOf = null;
        StatusBar.Set(Segment, chain.Count == 0 ? "split: click folds to cut along" : $"split along {string.Join(", ", chain.Select(n => "F" + n))}: K or Enter cuts");
    }

    private bool Active(Func<CostumeWorkspace, EditPlan> plan)
    {
        if (registry.ActiveWorkspace is not { } active || Arranger == null)
        {
            return false;
        }
        var worked = plan(active);
        if (worked.Edit == null)
        {
            StatusBar.Notify(worked.Message);
            return false;
        }
        if (!Arranger.Apply(worked.Edit))
        {
            return false;
        }
        StatusBar.Notify(worked.Message);
        folds = null;
        lastSeam = null;
        return true;
    }

    /// <summary>Ends splitting, the chain of folds picked so far forgotten.</summary>
    public void Leave()
    {
        if (!Splitting)
        {
            return;
        }
        Splitting = false;
        chain.Clear();
        folds = null;
        StatusBar.Set(Segment, null);
        LineSet.Destroy(ref chainLines);
    }

    private List<NumberedFold> Folds(CostumeWorkspace active)
    {
        if (folds == null || !ReferenceEquals(foldsOf, active))
        {
            folds = FoldNumbering.Compute(active);
            foldsOf = active;
            chainLines ??= new LineSet("Split Chain", [], 5) { color = ChainColor };
            var points = new List<Vector3>();
            foreach (int n in chain.Where(n => n <= folds.Count))
            {
                points.Add(PieceLayout.PaperToWorld(folds[n - 1].PaperStart, 0.2f));
                points.Add(PieceLayout.PaperToWorld(folds[n - 1].PaperEnd, 0.2f));
            }
            chainLines.SetPoints(points);
        }
        return folds;
    }

    private void Pick(CostumeWorkspace active)
    {
        var view = cameras.PatternCamera;
        if (view == null || !Input.GetMouseButtonDown(0) || !ViewerInput.PointerInView(view, state) || !PieceArranger.PlanePoint(view, out var paper))
        {
            return;
        }
        var nearest = Folds(active).Select(f => (Fold: f, Distance: PlaneMath.DistanceToSegment(paper, f.PaperStart, f.PaperEnd)))
            .Where(f => f.Distance <= PickMillimetres).OrderBy(f => f.Distance).FirstOrDefault();
        if (nearest.Fold.Number > 0)
        {
            Toggle(nearest.Fold.Number);
        }
    }

    /// <summary>The fold numbers of the selected piece, or of every piece when none is selected, and the chain over them.</summary>
    private void Draw(CostumeWorkspace active)
    {
        var view = cameras.PatternCamera;
        if (view == null)
        {
            return;
        }
        var all = Folds(active);
        int selected = active.HighlightedPattern is { } piece ? active.Patterns.IndexOf(piece) : -1;
        // Without a piece selected, a large model's folds would bury the view in numbers: only the chain's show.
        bool every = selected >= 0 || all.Count <= MostNumbersShown;
        foreach (var fold in all.Where(f => every ? selected < 0 || f.PieceIndex == selected : chain.Contains(f.Number)))
        {
            Labels.Draw(view, new Label("F" + fold.Number, PieceLayout.PaperToWorld(fold.Middle, 0.3f), FoldNumberSize, FoldNumberText) { background = FoldNumberBox });
        }
        Lines.SetCamera(view);
        chainLines?.Draw();
    }
}
