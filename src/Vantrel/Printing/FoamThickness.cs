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
    /// The document's own gauges measured from the foam's inner face, as the window shows them when the model is the
    /// wearer's side: the document's gauge, else the first piece's own; null where the document gives none.
    /// </summary>
    public static FoamThickness? FromInnerFace(CostumeWorkspace workspace)
    {
        float? gauge = new[] { workspace.tempCostumeData?.FoamGauge }.Concat(workspace.Patterns.Select(p => p.sourceRecord?.FoamGauge))
            .FirstOrDefault(g => g is { } mm && Foam.FoamGauge.Problem(mm) == null);
        return gauge is { } mm ? new FoamThickness(mm, Inner: true) : null;
    }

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
        return CrossingWarning(workspace, measure.CrossedPieces(Gauge, Inner), Inner);
    }

    /// <summary>
    /// One line naming the workspace's <paramref name="pieces"/> (counted from 0) whose other face would cross itself,
    /// the model being that face's <paramref name="inner"/> side or its outer one; null for none.
    /// </summary>
    public static string? CrossingWarning(CostumeWorkspace workspace, IEnumerable<int> pieces, bool inner)
    {
        var numbers = pieces.Select(p => workspace.Patterns[p].Layout?.Number ?? p + 1).Distinct().Order().ToList();
        string face = inner ? "outside" : "inside";
        return numbers.Count switch
        {
            0 => null,
            1 => $"piece {numbers[0]} curves more tightly than the foam is thick: its {face} face would cross itself",
            _ => $"pieces {string.Join(", ", numbers.SkipLast(1))} and {numbers[^1]} curve more tightly than the foam is thick: their {face} faces would cross themselves",
        };
    }
}
