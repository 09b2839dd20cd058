using System.Numerics;

namespace Vantrel.Workspace;

public sealed partial class PieceLayout
{
    private PieceOutline? outline;
    private PaperFold[]? foldLines;
    private PaperPath[]? paperTabs;

    /// <summary>
    /// What a blade cuts: the closed outline around the piece and its tabs, its holes, and the slits between
    /// neighbouring tabs once each, chained from <see cref="Cut"/> on first use, so every file that cuts the
    /// piece follows the same outline.
    /// </summary>
    public PieceOutline Outline => outline ??= PieceOutline.FromCuts(Cut, PaperCorners, PaperTabCorners);

    /// <summary>Every drawn fold as one whole line on the paper, from the end its dashes start at, in the order of <see cref="Folds"/>.</summary>
    public IReadOnlyList<PaperFold> FoldLines => foldLines ??= MakeFoldLines();

    /// <summary>Each tab as its own closed shape on the paper: edge start, top corners, edge end.</summary>
    public IReadOnlyList<PaperPath> PaperTabs => paperTabs ??= MakePaperTabs();

    private PaperFold[] MakeFoldLines()
    {
        var corners = PaperCorners;
        var lines = new List<PaperFold>(Folds.Count);
        foreach (var fold in Folds)
        {
            long at = 3L * fold.Triangle;
            if (fold.Triangle < 0 || fold.Side is < 0 or > 2 || at + 2 >= corners.Length)
            {
                continue;
            }
            var line = new PaperSegment(corners[(int)at + fold.Side], corners[(int)at + (fold.Side + 1) % 3]);
            lines.Add(new PaperFold(line, fold.Mountain, fold.EdgeId));
        }
        return lines.ToArray();
    }

    /// <summary>Tab k's six mesh corners are its top corners P1 and P2, the edge ends A and B, then A and P2 again.</summary>
    private PaperPath[] MakePaperTabs()
    {
        var tabs = new PaperPath[tabVertices.Length / 6];
        for (int k = 0; k < tabs.Length; k++)
        {
            Vector2 Corner(int i) => WorldToPaper(Vector3.Transform(tabVertices[6 * k + i], Placement.TabToWorld));
            tabs[k] = new PaperPath([Corner(2), Corner(0), Corner(1), Corner(3)], closed: true);
        }
        return tabs;
    }
}
