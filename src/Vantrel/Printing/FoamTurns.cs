using System.Numerics;
using Vantrel.Foam;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// How the surface of a print for foam turns across its seams and folds, worked out once the edges are numbered,
/// and where each numbered side of a seam lies in the print plane, which decides the turns a sheet's legend names.
/// </summary>
internal sealed class FoamTurns
{
    private readonly List<(Vector2 Middle, SeamTurn Turn)> sides = new();

    private FoamTurns(SeamAngles angles) => Angles = angles;

    public SeamAngles Angles { get; }

    /// <summary>What the foam's thickness adds to the seams' and folds' marks; null without one.</summary>
    public ThicknessNotes? Notes { get; private init; }

    public static FoamTurns Measure(CostumeWorkspace workspace, EdgeNumbering numbering, List<PrintedPiece> pieces, FoamThickness? thickness = null)
    {
        var angles = SeamAngles.Of(workspace, numbering);
        var turns = new FoamTurns(angles) { Notes = ThicknessNotes.For(workspace, numbering, angles, thickness, pieces.Select(p => p.Placement.Mirrored)) };
        foreach (var edge in numbering.Marks)
        {
            var piece = pieces[edge.PieceIndex];
            if (piece.Layout != null && turns.Angles.OfSeam(edge.Number) is { } turn)
            {
                turns.sides.Add((piece.ToPrint(edge.Midpoint), turn));
            }
        }
        return turns;
    }

    /// <summary>The turns of the numbered sides whose middle lies on the sheet.</summary>
    public List<SeamTurn> On(PlannedSheet sheet) => sides.Where(s => sheet.Owns(s.Middle)).Select(s => s.Turn).ToList();
}
