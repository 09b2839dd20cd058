using Vantrel.Aids;
using Vantrel.Assembling;
using Vantrel.Engine;
using Vantrel.Registry;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Steps;

/// <summary>
/// Walks the maker through an assembly order of the active workspace in both views: the current piece is
/// selected, the seams it closes are lit with their edge numbers, the pieces still to come are drawn in a
/// light tint on the model so that the model grows step by step, and the pattern view pans to the current
/// piece; the step's text is its part of the status line. It starts from the selected piece when one is highlighted. Leaving the mode puts the cameras and
/// the selection back as they were when it began. The mode runs after both views and before the maker's
/// aids, so it sees their search (and any other text field) as it stood when the frame began.
/// </summary>
internal partial class StepsMode : Behaviour
{
    public const string ObjectName = "StepsMode";

    /// <summary>The step's part of the status line, after the document's.</summary>
    public static readonly StatusSegment StatusSegment = new("steps", 20);

    private SceneObject? modelCameraObject;
    private SceneObject? patternCameraObject;
    private Camera? modelCamera;
    private Camera? patternCamera;
    private SceneObject? openButton;
    private WorkspaceRegistry registry = null!;
    private ViewerState state = null!;
    private ModelOrbit orbit = null!;
    private ViewCameras cameras;

    /// <summary>Takes what the mode shares with the rest of the scene: the registry, the model camera's orbit and both views.</summary>
    private void Attach(ViewerContext context)
    {
        registry = context.Registry;
        state = context.State;
        orbit = context.State.Orbit;
        cameras = context.Cameras;
        (modelCameraObject, patternCameraObject, modelCamera, patternCamera) = cameras;
    }

    /// <summary>The cameras as they stood when the mode began.</summary>
    private readonly ViewReset viewBefore = new();
    private Pattern? selectionBefore;
    private bool selectionShownBefore;

    /// <summary>The workspace being stepped through; null while the mode is off.</summary>
    private CostumeWorkspace? workspace;
    private AssemblyOrder? order;
    private EdgeJoints? joints;

    /// <summary>Where the piece of each step stands in the workspace's list, in step order.</summary>
    private int[] stepAt = [];
    private int index = -1;

    public bool IsOn => workspace != null;

    /// <summary>The order being stepped through, while the mode is on.</summary>
    public AssemblyOrder? Order => order;

    public AssemblyStep? Current => order != null && index >= 0 ? order.Steps[index] : null;

    /// <summary>What the current step says: "step 4 of 21: piece 8, joins 3 and 5 at edges 11, 12, 19"; null while the mode is off.</summary>
    public string? StatusText => Current is { } step ? StepText.Status(step, order!.Steps.Count) : null;

    /// <summary>The numbers of the pieces still to come, drawn in the tint on the model.</summary>
    public IEnumerable<int> PiecesToCome => order == null ? [] : order.Steps.Skip(index + 1).Select(s => s.Piece);

    /// <summary>The seams the current piece closes, lit in both views.</summary>
    public IReadOnlyList<Joint> LitSeams { get; private set; } = [];

    /// <summary>Adds the mode and its controls to the main scene; it must come before the maker's aids.</summary>
    public static StepsMode AddTo(Scene scene, ViewerContext context)
    {
        var obj = scene.CreateObject(ObjectName);
        var mode = obj.AddComponent<StepsMode>();
        mode.Attach(context);
        mode.MakeControls(scene);
        return mode;
    }

    public override void Start()
    {
        openButton = SceneObject.Find("OpenButton");
    }

    public override void Update()
    {
        NoticeWorkspace();
        ShowControls(openButton?.activeSelf ?? true);
        if (!ViewerInput.DialogOpen && !ViewerInput.TextFieldOpen)
        {
            HandleKeys(Input.Current);
        }
        if (workspace == null)
        {
            StatusBar.Set(StatusSegment, null);
            return;
        }
        FollowSelection(workspace);
        DrawStep();
        StatusBar.Set(StatusSegment, StatusText);
    }

    /// <summary>
    /// Begins stepping through the active workspace, from the highlighted piece or else the largest. Returns
    /// false, and stays off, when there is no piece to step through.
    /// </summary>
    public bool Enter()
    {
        var active = registry.ActiveWorkspace;
        if (IsOn || active == null || active.Patterns.Count == 0)
        {
            return IsOn;
        }
        selectionBefore = active.Selection;
        selectionShownBefore = selectionBefore != null && IsHighlighted(selectionBefore);
        viewBefore.Remember(cameras, orbit);
        int at = selectionShownBefore ? active.Patterns.IndexOf(selectionBefore!) : -1;
        var numbering = EdgeNumbering.Compute(active);
        order = AssemblyOrder.Of(active, numbering, at >= 0 ? NumberOf(active, at) : null);
        joints = EdgeNumbers.Of(active, numbering);
        var atNumber = new Dictionary<int, int>();
        for (int i = 0; i < active.Patterns.Count; i++)
        {
            atNumber.TryAdd(NumberOf(active, i), i);
        }
        stepAt = order.Steps.Select(s => atNumber[s.Piece]).ToArray();
        workspace = active;
        stepsToggle?.SetIsOnWithoutNotify(true);
        GoTo(0, moveCameras: true);
        return true;
    }

    /// <summary>Leaves the mode: every piece gets its own look back, and the cameras and the selection are as they were before it.</summary>
    public void Leave() => End(restoreView: true);

    public void Next() => Step(+1);

    public void Previous() => Step(-1);

    /// <summary>Goes to step <paramref name="number"/> (from 1) of the order; a number outside it does nothing.</summary>
    public void GoToStep(int number)
    {
        if (order != null && number >= 1 && number <= order.Steps.Count)
        {
            GoTo(number - 1, moveCameras: true);
        }
    }

    private void Step(int by)
    {
        if (order != null)
        {
            GoToStep(index + 1 + by);
        }
    }

    private void HandleKeys(InputSnapshot input)
    {
        var keys = input.KeysPressed;
        if (!IsOn)
        {
            if (!input.Control && keys.Contains(Key.S))
            {
                Enter();
            }
            return;
        }
        if (!input.Control && keys.Contains(Key.S))
        {
            Leave();
            return;
        }
        // Brackets by the character typed, so that keyboards that type them with other keys work too.
        bool forward = input.TypedText.Contains(']') || (keys.Contains(Key.RightBracket) && input.TypedText.Length == 0);
        bool back = input.TypedText.Contains('[') || (keys.Contains(Key.LeftBracket) && input.TypedText.Length == 0);
        if (keys.Contains(Key.PageDown) || forward)
        {
            Next();
        }
        if (keys.Contains(Key.PageUp) || back)
        {
            Previous();
        }
    }

    /// <summary>The order belongs to one workspace: switching to another, or loading a document, ends the mode where the view stands.</summary>
    private void NoticeWorkspace()
    {
        if (workspace != null && !ReferenceEquals(workspace, registry.ActiveWorkspace))
        {
            End(restoreView: false);
        }
    }

    /// <summary>
    /// A piece picked in either view while stepping becomes the current step; a pick on nothing leaves the
    /// current piece selected, as it always is in this mode.
    /// </summary>
    private void FollowSelection(CostumeWorkspace active)
    {
        var piece = CurrentPiece;
        if (piece == null)
        {
            return;
        }
        if (!ReferenceEquals(active.Selection, piece) && active.Selection is { } picked)
        {
            int at = active.Patterns.IndexOf(picked);
            if (at >= 0 && order!.StepOf(NumberOf(active, at)) is { } step)
            {
                GoTo(step.Number - 1, moveCameras: false);
                return;
            }
        }
        if (!ReferenceEquals(active.Selection, piece) || !IsHighlighted(piece))
        {
            ApplyLooks(active);
        }
    }

    private void GoTo(int step, bool moveCameras)
    {
        if (workspace == null || order == null)
        {
            return;
        }
        index = step;
        ApplyLooks(workspace);
        LightSeams(workspace);
        if (moveCameras)
        {
            FaceCurrentPiece(workspace);
        }
    }

    private void End(bool restoreView)
    {
        if (workspace == null)
        {
            return;
        }
        // A workspace of a document that has been replaced is gone, and so is what the mode changed on it.
        if (registry.Workspaces.Contains(workspace))
        {
            RestoreLooks(workspace);
        }
        if (restoreView)
        {
            viewBefore.Restore(cameras, orbit);
        }
        workspace = null;
        order = null;
        joints = null;
        index = -1;
        selectionBefore = null;
        stepAt = [];
        LitSeams = [];
        SetSeamPoints([], []);
        stepsToggle?.SetIsOnWithoutNotify(false);
    }

    private Pattern? CurrentPiece => workspace != null && index >= 0 && index < stepAt.Length ? workspace.Patterns[stepAt[index]] : null;

    /// <summary>The number the views show for piece <paramref name="at"/> of the list.</summary>
    private static int NumberOf(CostumeWorkspace active, int at) => active.Patterns[at].Layout?.Number ?? at + 1;

    protected internal override void OnDestroy()
    {
        LineSet.Destroy(ref paperSeams);
        LineSet.Destroy(ref modelSeams);
    }
}
