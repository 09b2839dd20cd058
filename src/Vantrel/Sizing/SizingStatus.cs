using System.Numerics;
using Vantrel.Engine;
using Vantrel.Measures;
using Vantrel.Workspace;

namespace Vantrel.Sizing;

/// <summary>What the sizing mode says about the document: the selected piece's size, the scale, and the measuring texts at the pattern view.</summary>
internal static class SizingStatus
{
    public const float TextSize = 16;

    /// <summary>Room between the measuring texts and the pattern view's edges.</summary>
    private const int Margin = 10;

    private static readonly Color32 StatusInk = new(20, 24, 30, 255);
    private static readonly Color32 StatusBox = new(255, 255, 255, 230);

    /// <summary>"piece 2: 62 x 112 mm on paper": the selected piece as it is cut out, tabs included; null with none selected.</summary>
    public static string? PieceSizeText(CostumeWorkspace? active, LengthUnit unit)
    {
        if (active == null || SelectedPiece(active) is not { } piece)
        {
            return null;
        }
        int number = piece.Layout?.Number ?? active.Patterns.IndexOf(piece) + 1;
        return $"piece {number}: {unit.SizeText(WorkspaceMeasure.PaperSizeMm(piece))} on paper";
    }

    /// <summary>"scale 100 %".</summary>
    public static string ScaleText(float scale) => "scale " + DocumentScale.PercentText(scale);

    /// <summary>The piece the workspace shows selected: a selection taken back leaves the piece referred to but not highlighted.</summary>
    public static Pattern? SelectedPiece(CostumeWorkspace active)
    {
        var piece = active.Selection;
        var look = piece?.worldMesh?.GetComponent<MeshRenderer>()?.sharedMaterial;
        return look != null && ReferenceEquals(look, Resources.LoadMaterial("RedMeshMaterial")) ? piece : null;
    }

    /// <summary>
    /// The measuring texts one above the other at the bottom right of the pattern view (its bottom left holds the
    /// aids' warnings), just above the status line.
    /// </summary>
    public static void DrawViewTexts(Camera patternCamera, IReadOnlyList<string> texts)
    {
        var view = patternCamera.pixelRect;
        for (int i = 0; i < texts.Count; i++)
        {
            float y = view.y + Margin + (StatusBar.IsShown ? StatusBar.Rect.height : 0) + (texts.Count - 1 - i) * (TextSize + 8);
            Labels.Draw(patternCamera, new Label(texts[i], new Vector3(view.xMax - Margin, y, 0), TextSize, StatusInk)
            {
                onScreen = true,
                anchor = LabelAnchor.BottomRight,
                background = StatusBox,
            });
        }
    }
}
