using System.Globalization;
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Workspace;

namespace Vantrel.Viewer;

/// <summary>
/// The "Edge numbers" check box: while it is on, the pattern view shows the matching numbers beside the
/// cut edges of the active workspace, where the printed sheets show them.
/// </summary>
public class EdgeNumbersHandler : Behaviour
{
    /// <summary>Height of the numbers in the pattern view, in millimetres on the paper.</summary>
    public const float NumberHeight = 4f;

    /// <summary>Whether the pattern view shows the numbers; off until the check box turns it on.</summary>
    public static bool EdgeNumbersOn;

    private CostumeWorkspace? numberedWorkspace;
    private LabelSet? labels;

    public void OnCheck(bool isChecked)
    {
        EdgeNumbersOn = sceneObject.GetComponent<Toggle>()?.isOn ?? isChecked;
    }

    /// <summary>Draws the numbers for the pattern camera, numbering a workspace the first time it is shown.</summary>
    public override void Update()
    {
        var workspace = VantrelLoader.ActiveWorkspace;
        if (!EdgeNumbersOn || workspace == null || FilePicker.IsDialogOpen)
        {
            return;
        }
        if (!ReferenceEquals(workspace, numberedWorkspace) || labels == null)
        {
            labels = LabelsFor(workspace);
            numberedWorkspace = workspace;
        }
        Lines.SetCamera(SceneObject.Find(Pattern.UnfoldCameraName)?.GetComponent<Camera>());
        labels.Draw();
    }

    /// <summary>One label per number mark, beside its edge on the flat piece, just in front of the paper.</summary>
    public static LabelSet LabelsFor(CostumeWorkspace workspace)
    {
        var numbering = EdgeNumbering.Compute(workspace);
        var placed = new List<WorldLabel>(numbering.Marks.Count);
        foreach (var mark in numbering.Marks)
        {
            var flat = workspace.Patterns[mark.PieceIndex].patternMesh;
            if (flat == null)
            {
                continue;
            }
            string text = mark.Number.ToString(CultureInfo.InvariantCulture);
            // The desktop font's figures are about 0.64 of its size wide.
            var box = new Vector2(0.64f * NumberHeight * text.Length, NumberHeight) + new Vector2(1f);
            var centre = NumberedEdge.LabelCentre(mark.Start, mark.End, mark.Opposite, box, 0.5f);
            placed.Add(new WorldLabel(text, flat.transform.TransformPoint(new Vector3(centre, 0.1f))));
        }
        return new LabelSet(placed, NumberHeight);
    }
}
