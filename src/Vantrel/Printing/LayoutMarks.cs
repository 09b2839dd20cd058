using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// The numbers and fold turns of a workspace in its own layout, placed as its print places them, with the texts
/// <see cref="TextScale"/> times their printed size: what the pattern view labels its pieces with, at the size it
/// shows them. In foam the edge numbers carry their seams' turns, and the numbers and turns keep clear of each
/// other in one space, numbers first, as on the printed sheet.
/// </summary>
internal sealed class LayoutMarks
{
    private LayoutMarks(PrintNumbers numbers, FoldAngleMarks foldAngles, float textScale)
    {
        Numbers = numbers;
        FoldAngles = foldAngles;
        TextScale = textScale;
    }

    public PrintNumbers Numbers { get; }

    /// <summary>Each fold line's turn beside it; none out of foam.</summary>
    public FoldAngleMarks FoldAngles { get; }

    public float TextScale { get; }

    /// <summary>
    /// The marks placed for <paramref name="textScale"/>; built for foam, with the set-backs of the document's gauges
    /// measured from the face <paramref name="inner"/> names (the wearer's side, or the costume's outside).
    /// </summary>
    public static LayoutMarks Of(CostumeWorkspace workspace, EdgeNumbering numbering, IPrintFont font, bool foam, float textScale, bool inner = false)
    {
        var pieces = PrintedPiece.Collect(workspace);
        if (!foam)
        {
            return new LayoutMarks(PrintNumbers.Place(pieces, font, numbering, null, null, null, textScale), FoldAngleMarks.None, textScale);
        }
        var turns = FoamTurns.Measure(workspace, numbering, pieces, inner ? FoamThickness.FromInnerFace(workspace) : null);
        var space = new MarkSpace(pieces);
        var numbers = PrintNumbers.Place(pieces, font, numbering, null, turns, space, textScale);
        return new LayoutMarks(numbers, FoldAngleMarks.Place(turns.Angles, pieces, font, space, turns.Notes, textScale), textScale);
    }
}
