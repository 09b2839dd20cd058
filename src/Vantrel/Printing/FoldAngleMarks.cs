using System.Numerics;
using Vantrel.Foam;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// In a print for foam, each fold line's turn printed beside it, each with the point that decides its sheet, in
/// layout coordinates.
/// </summary>
internal sealed class FoldAngleMarks
{
    private readonly List<(Vector2 Centre, PageText Text)> marks = new();

    /// <summary>A print that marks no fold's turn.</summary>
    public static FoldAngleMarks None { get; } = new();

    /// <summary>
    /// Each fold line's turn beside its middle fold, on either side of it, at the first place along it where the
    /// box stays on the piece and clear of the numbers; failing that, beside the middle. The texts are
    /// <paramref name="textScale"/> times their printed size, with the gaps around them.
    /// </summary>
    public static FoldAngleMarks Place(SeamAngles seams, List<PrintedPiece> pieces, IPrintFont font, MarkSpace space, ThicknessNotes? notes = null, float textScale = 1f)
    {
        var placed = new FoldAngleMarks();
        float size = PrintNumbers.NumberSize * textScale, padding = PrintNumbers.NumberPadding * textScale, gap = PrintNumbers.NumberGap * textScale;
        float height = font.CapHeight(size);
        foreach (var line in seams.FoldLines)
        {
            var piece = pieces[line.Piece];
            if (line.Turn is not { } turn || piece.Layout is not { } layout || line.Middle.Triangle < 0 ||
                line.Middle.Triangle >= layout.TriangleCount || line.Middle.Side is < 0 or > 2)
            {
                continue;
            }
            var flat = layout.FlatCorners;
            int first = 3 * line.Middle.Triangle, k = line.Middle.Side;
            var a = piece.ToPrint(new Vector2(flat[first + k].X, flat[first + k].Y));
            var b = piece.ToPrint(new Vector2(flat[first + (k + 1) % 3].X, flat[first + (k + 1) % 3].Y));
            var c = piece.ToPrint(new Vector2(flat[first + (k + 2) % 3].X, flat[first + (k + 2) % 3].Y));
            string text = turn.Text + notes?.FoldNote(line);
            float width = font.Measure(text, size);
            var half = new Vector2(width, height) / 2f + new Vector2(padding);
            var inward = NumberedEdge.InwardOf(a, b, c);
            float clearance = MathF.Abs(inward.X) * half.X + MathF.Abs(inward.Y) * half.Y + gap;
            var candidates = Enumerable.Range(0, MarkSpace.Rows).SelectMany(row => MarkSpace.AlongEdge.SelectMany(t => new[] { 1f, -1f }
                .Select(side => Vector2.Lerp(a, b, t) + side * (clearance + row * (2f * half.Y + gap)) * inward)));
            if (space.PlaceBox(piece, half, candidates) is { } centre)
            {
                placed.marks.Add((centre, space.Take(text, centre, width, height, textScale)));
            }
        }
        return placed;
    }

    /// <summary>The turns, each with the centre of its box, in the print plane.</summary>
    public IReadOnlyList<(Vector2 Centre, PageText Text)> Marks => marks;

    /// <summary>The turns whose place lies on the sheet, moved onto its page by <paramref name="offset"/>.</summary>
    public void AddTo(SheetPage page, PlannedSheet sheet, Vector2 offset)
    {
        foreach (var (centre, text) in marks)
        {
            if (sheet.Owns(centre))
            {
                page.FoldAngles.Add(text.Moved(offset));
            }
        }
    }
}
