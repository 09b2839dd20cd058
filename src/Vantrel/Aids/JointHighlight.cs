using System.Numerics;
using Vantrel.Engine;
using Vantrel.Foam;
using Vantrel.Viewer;

namespace Vantrel.Aids;

/// <summary>
/// The joint the maker is looking at: the one under the pointer in the pattern view, with a tooltip naming it, or
/// the one chosen in the search until the pointer finds another; its sides are drawn over both views.
/// </summary>
internal sealed class JointHighlight
{
    public const float TooltipSize = 15;

    private static readonly Color32 HighlightColor = new(255, 120, 0, 255);
    private static readonly Color32 TooltipText = new(255, 255, 255, 255);
    private static readonly Color32 TooltipBox = new(30, 34, 40, 235);

    private LineSet? patternLines;
    private LineSet? modelLines;

    /// <summary>The joint under the pointer in the pattern view at the last frame, and the side the pointer is on.</summary>
    public (Joint Joint, JointSide Side)? Hovered { get; set; }

    /// <summary>A joint chosen in the search, shown until the pointer finds another or the document changes.</summary>
    public Joint? Pinned { get; set; }

    /// <summary>The joint whose sides are highlighted in both views, if any.</summary>
    public Joint? Highlighted { get; private set; }

    /// <summary>
    /// Finds the joint under the pointer in the pattern view and names it beside the pointer; in foam
    /// (<paramref name="angles"/> given) with its seam's turn, and where <paramref name="gaugeOf"/> gives its two
    /// pieces (counted from 0) different gauges, each piece's own bevel. Nothing is under the pointer while a dialog
    /// is up or the pointer is outside the view.
    /// </summary>
    public void UpdateHover(Camera? patternCamera, EdgeJoints joints, Func<SeamAngles>? angles, ViewerState state, Func<int, double?>? gaugeOf = null)
    {
        Hovered = null;
        if (patternCamera == null || ViewerInput.DialogOpen || !ViewerInput.PointerInView(patternCamera, state))
        {
            return;
        }
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        Hovered = joints.Hover(patternCamera, pointer, MakersAids.HoverPixels);
        if (Hovered is { } found)
        {
            Pinned = null;
            var text = found.Joint.Describe(found.Side);
            if (angles != null && angles().OfSeam(found.Joint.Number) is { } turn)
            {
                text += " · " + (OwnBevels(found.Joint, found.Side, turn, gaugeOf) ?? turn.Describe());
            }
            var tip = new Label(text, new Vector3(pointer.X + 16, pointer.Y - 12, 0), TooltipSize, TooltipText)
            {
                onScreen = true,
                anchor = LabelAnchor.TopLeft,
                background = TooltipBox,
            };
            Labels.Draw(patternCamera, tip);
        }
    }

    /// <summary>
    /// "turns 14°, convex, bevel 14.0° on piece 1 (2 mm), square on piece 2 (6 mm)": a seam between two gauges, whose
    /// pieces do not each take half the turn; null where both are of one gauge or either has none.
    /// </summary>
    private static string? OwnBevels(Joint joint, JointSide from, SeamTurn turn, Func<int, double?>? gaugeOf)
    {
        var other = joint.Sides.FirstOrDefault(s => s.Piece != from.Piece);
        if (gaugeOf == null || turn.Bend == Bend.Flat || other == null || gaugeOf(from.Piece) is not { } a || gaugeOf(other.Piece) is not { } b || Math.Abs(a - b) < 1e-6)
        {
            return null;
        }
        string On(int piece, double own, double partner)
        {
            double least = FoamGauge.Bevel(own, FoamGauge.SetBack(own, partner, turn.Least));
            double most = FoamGauge.Bevel(own, FoamGauge.SetBack(own, partner, turn.Most));
            string bevel = most < 0.05 ? "square" : $"bevel {FoamGauge.Tenths(least, most)}°";
            return $"{bevel} on piece {piece + 1} ({FoamGauge.GaugeText(own)})";
        }
        return turn.Describe($"{On(from.Piece, a, b)}, {On(other.Piece, b, a)}");
    }

    /// <summary>The hovered joint (or the one chosen in the search) drawn over both views.</summary>
    public void Draw(Camera? patternCamera, Camera? modelCamera)
    {
        var joint = Hovered?.Joint ?? Pinned;
        if (!ReferenceEquals(joint, Highlighted))
        {
            Highlighted = joint;
            SetPoints(joint);
        }
        if (joint == null)
        {
            return;
        }
        Lines.SetCamera(patternCamera);
        patternLines?.Draw();
        Lines.SetCamera(modelCamera);
        modelLines?.Draw();
    }

    public void Clear()
    {
        Hovered = null;
        Pinned = null;
        Highlighted = null;
    }

    public void Destroy()
    {
        LineSet.Destroy(ref patternLines);
        LineSet.Destroy(ref modelLines);
    }

    private void SetPoints(Joint? joint)
    {
        patternLines ??= new LineSet("Partner Edges", [], 5) { color = HighlightColor };
        modelLines ??= new LineSet("Partner Edges On Model", [], 5) { color = HighlightColor };
        var paper = new List<Vector3>();
        var model = new List<Vector3>();
        foreach (var side in joint?.Sides ?? [])
        {
            paper.Add(side.PaperStart);
            paper.Add(side.PaperEnd);
            if (side.ModelEnds is { } ends)
            {
                model.Add(ends.Start);
                model.Add(ends.End);
            }
        }
        patternLines.SetPoints(paper);
        modelLines.SetPoints(model);
    }
}
