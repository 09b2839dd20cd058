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
        return CrossingWarning(workspace, measure.Crossings(Gauge, Inner), Inner);
    }

    /// <summary>
    /// One line naming the workspace's pieces whose other face would cross itself, and beside which fold or seam, the
    /// model being that face's <paramref name="inner"/> side or its outer one; null for none.
    /// </summary>
    public static string? CrossingWarning(CostumeWorkspace workspace, IEnumerable<ShellCrossing> crossings, bool inner)
    {
        var numbered = crossings.Select(c => (Number: workspace.Patterns[c.Piece].Layout?.Number ?? c.Piece + 1, c.Place))
            .DistinctBy(c => c.Number).OrderBy(c => c.Number).ToList();
        if (numbered.Count == 0)
        {
            return null;
        }
        // Pieces crossed beside the same kind of turn are told together, each group where its first piece stands.
        var groups = numbered.GroupBy(c => c.Place).Select(g => (Numbers: g.Select(c => c.Number).ToList(), Place: g.Key)).ToList();
        string face = inner ? "outside" : "inside";
        var (first, rest) = (groups[0], groups.Skip(1).Select(g => Pieces(g.Numbers) + Beside(g.Place)));
        string where = string.Concat(rest.Select(r => ", " + r));
        return numbered.Count == 1
            ? $"{Pieces(first.Numbers)} curves more tightly than the foam is thick{Beside(first.Place)}: its {face} face would cross itself"
            : $"{Pieces(first.Numbers)} {(first.Numbers.Count == 1 ? "curves" : "curve")} more tightly than the foam is thick{Beside(first.Place)}{where}: their {face} faces would cross themselves";
    }

    private static string Pieces(List<int> numbers) => numbers.Count == 1
        ? $"piece {numbers[0]}"
        : $"pieces {string.Join(", ", numbers.SkipLast(1))} and {numbers[^1]}";

    private static string Beside(string place) => place.Length == 0 ? "" : " " + place;
}
