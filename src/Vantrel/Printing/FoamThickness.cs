using Vantrel.Measures;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// A print for foam of a thickness: the gauge of every piece the document gives none, which face keeps the model's
/// outline, the skin a fold's V-groove leaves (null for the default), dashed guides where each bevel meets the
/// back, and after each sheet its back.
/// </summary>
internal sealed record FoamThickness(double Gauge, double? Skin = null, bool Inner = false, bool BevelGuides = false, bool Back = false)
{
    /// <summary>
    /// One line naming the pieces whose other face would cross itself in foam this thick, the model curving more
    /// tightly there than the foam allows; null where none would. The print is made all the same.
    /// </summary>
    public string? CrossingWarning(CostumeWorkspace workspace)
    {
        var measure = WorkspaceMeasure.Of(workspace);
        if (!measure.HasModel)
        {
            return null;
        }
        var numbers = measure.CrossedPieces(Gauge, Inner)
            .Select(p => workspace.Patterns[p].Layout?.Number ?? p + 1).Distinct().Order().ToList();
        string face = Inner ? "outside" : "inside";
        return numbers.Count switch
        {
            0 => null,
            1 => $"piece {numbers[0]} curves more tightly than the foam is thick: its {face} face would cross itself",
            _ => $"pieces {string.Join(", ", numbers.SkipLast(1))} and {numbers[^1]} curve more tightly than the foam is thick: their {face} faces would cross themselves",
        };
    }
}
