using System.Numerics;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// Where the numbers of one piece's seams stand in foam, each with its seam's turn and notes, clear of the marks
/// placed before them. Where the piece is too crowded for all of them at their full length (a small cap where many
/// gores meet), each number is shortened to what fits beside its own edge: its turn alone, or the number alone,
/// the seam's other side carrying the rest.
/// </summary>
internal sealed class SeamLabels(MarkSpace space, ILookup<(int, int), NumberedEdge> seamSides, Func<string, Vector2> halfOf, float gap)
{
    /// <summary>How many stretches of a seam, nearest the middle first, its number is tried beside.</summary>
    private const int MostStretches = 12;

    /// <summary>How many rows in from its edge a shortened number may stand: near enough to read as that edge's.</summary>
    private const int NearRows = 2;

    /// <summary>
    /// For each of the piece's marks (with its wordings, longest first), the wording chosen and its centre in the print
    /// plane; null for a mark with no place at all.
    /// </summary>
    public List<(string Text, Vector2 Centre)?> Place(PrintedPiece piece, IReadOnlyList<(NumberedEdge Edge, List<string> Wordings)> marks)
    {
        int before = space.Count;
        var placed = new List<(string, Vector2)?>(marks.Count);
        bool crowded = false;
        foreach (var (edge, wordings) in marks)
        {
            var half = halfOf(wordings[0]);
            if (space.PlaceClearBox(piece, half, Candidates(piece, edge, half, MarkSpace.Rows)) is { } clear)
            {
                space.Reserve(clear - half, clear + half);
                placed.Add((wordings[0], clear));
                continue;
            }
            crowded = true;
            break;
        }
        if (!crowded)
        {
            return placed;
        }
        space.Withdraw(before);
        return marks.Select(m => Crowded(piece, m.Edge, m.Wordings)).ToList();
    }

    /// <summary>
    /// On a crowded piece: the longest wording that stands clear on the piece within <see cref="NearRows"/> of its
    /// edge; else the longest clear anywhere its full placing looks; else the shortest where it covers least.
    /// </summary>
    private (string, Vector2)? Crowded(PrintedPiece piece, NumberedEdge edge, List<string> wordings)
    {
        foreach (var wording in wordings)
        {
            var half = halfOf(wording);
            var near = Candidates(piece, edge, half, NearRows).Where(p => MarkSpace.Covers(piece, p, half) && !space.Overlaps(p - half, p + half));
            foreach (var spot in near)
            {
                return Take(wording, spot, half);
            }
        }
        foreach (var wording in wordings)
        {
            var half = halfOf(wording);
            if (space.PlaceClearBox(piece, half, Candidates(piece, edge, half, MarkSpace.Rows)) is { } clear)
            {
                return Take(wording, clear, half);
            }
        }
        var shortest = halfOf(wordings[^1]);
        return space.PlaceBox(piece, shortest, Candidates(piece, edge, shortest, MarkSpace.Rows)) is { } centre ? Take(wordings[^1], centre, shortest) : null;
    }

    private (string, Vector2) Take(string wording, Vector2 centre, Vector2 half)
    {
        space.Reserve(centre - half, centre + half);
        return (wording, centre);
    }

    /// <summary>
    /// Where a number's box of half-size <paramref name="half"/> may stand: beside each stretch of its seam on the
    /// piece, nearest the mark first, at the places along it <see cref="MarkSpace.AlongEdge"/> gives, row by row in
    /// from the edge.
    /// </summary>
    private List<Vector2> Candidates(PrintedPiece piece, NumberedEdge edge, Vector2 half, int rows)
    {
        var run = seamSides[(edge.PieceIndex, edge.Number)]
            .OrderBy(e => Vector2.DistanceSquared(e.Midpoint, edge.Midpoint)).Take(MostStretches).ToList();
        return Enumerable.Range(0, rows).SelectMany(row => run.SelectMany(side =>
        {
            Vector2 a = piece.ToPrint(side.Start), b = piece.ToPrint(side.End), c = piece.ToPrint(side.Opposite);
            var shift = NumberedEdge.LabelCentre(a, b, c, 2f * half, gap) - (a + b) / 2f;
            var deeper = NumberedEdge.InwardOf(a, b, c) * row * (2f * half.Y + gap);
            return MarkSpace.AlongEdge.Select(t => Vector2.Lerp(a, b, t) + shift + deeper);
        })).ToList();
    }
}
