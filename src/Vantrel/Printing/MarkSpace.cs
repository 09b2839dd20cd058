using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Printing;

/// <summary>
/// The boxes of the numbers and marks placed so far on a print for foam, which later ones keep clear of, and where
/// a new one finds room among them.
/// </summary>
internal sealed class MarkSpace
{
    /// <summary>Where along an edge or fold its number or turn is looked for a place: the middle first, then further out.</summary>
    public static readonly float[] AlongEdge = [0.5f, 1 / 3f, 2 / 3f, 0.2f, 0.8f, 0.05f, 0.95f, -0.2f, 1.2f];

    /// <summary>How many rows of numbers deep beside its edge a number or turn is looked for a place.</summary>
    public const int Rows = 6;

    /// <summary>Least room between two boxes, so that texts side by side read apart.</summary>
    private const float BoxGap = 0.4f;

    /// <summary>The grid's cells, in millimetres: a few numbers wide.</summary>
    private const double Cell = 10;

    private readonly BoxGrid grid;
    private readonly List<(Vector2 Min, Vector2 Max)> taken = new();
    private readonly List<int> found = new();

    /// <summary>A space for the marks on <paramref name="pieces"/>; marks may stand anywhere, the grid is only finest over the pieces.</summary>
    public MarkSpace(IEnumerable<PrintedPiece> pieces)
    {
        grid = BoxGrid.Open(PlaneMath.Bounds(pieces.SelectMany(p => new[] { p.Min, p.Max })), Cell);
    }

    /// <summary>Keeps the box clear of everything placed after it.</summary>
    public void Reserve(Vector2 min, Vector2 max) => Add(min, max);

    /// <summary>How many boxes have been kept clear so far: where <see cref="Withdraw"/> goes back to.</summary>
    public int Count => taken.Count;

    /// <summary>Frees the room of every box kept since there were <paramref name="count"/>, as if they had not been placed.</summary>
    public void Withdraw(int count)
    {
        // The grid still files them; a box of no extent overlaps nothing.
        for (int i = count; i < taken.Count; i++)
        {
            taken[i] = (new Vector2(float.NaN), new Vector2(float.NaN));
        }
    }

    /// <summary>
    /// The first of the centres where a box of half-size <paramref name="half"/> stays on the piece and clear of
    /// every number and mark placed so far; failing that the first clear one, or the first of all. Null when no
    /// candidate is a point.
    /// </summary>
    public Vector2? PlaceBox(PrintedPiece piece, Vector2 half, IEnumerable<Vector2> candidates)
    {
        var finite = Finite(candidates);
        return finite.Count == 0 ? null : PlaceClearBox(piece, half, finite) ?? finite[0];
    }

    /// <summary>
    /// The first of the centres where a box of half-size <paramref name="half"/> stays on the piece and clear of
    /// every number and mark placed so far; failing that the first clear one; null where none is clear.
    /// </summary>
    public Vector2? PlaceClearBox(PrintedPiece piece, Vector2 half, IEnumerable<Vector2> candidates)
    {
        var clear = Finite(candidates).Where(p => !Overlaps(p - half, p + half)).ToList();
        return clear.Where(p => Covers(piece, p, half)).Cast<Vector2?>().FirstOrDefault() ?? (clear.Count > 0 ? clear[0] : null);
    }

    private static List<Vector2> Finite(IEnumerable<Vector2> candidates) => candidates.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y)).ToList();

    /// <summary>Whether the box comes within <see cref="BoxGap"/> of a number or mark already placed.</summary>
    public bool Overlaps(Vector2 min, Vector2 max)
    {
        min -= new Vector2(BoxGap);
        max += new Vector2(BoxGap);
        grid.Query(new GridBox(min.X, min.Y, max.X, max.Y), found);
        foreach (int i in found)
        {
            var box = taken[i];
            if (min.X < box.Max.X && box.Min.X < max.X && min.Y < box.Max.Y && box.Min.Y < max.Y)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A box that is not made of finite numbers lies nowhere and keeps nothing clear.</summary>
    private void Add(Vector2 min, Vector2 max)
    {
        if (float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y))
        {
            grid.Add(taken.Count, new GridBox(min.X, min.Y, max.X, max.Y));
            taken.Add((min, max));
        }
    }

    /// <summary>
    /// A text centred on <paramref name="centre"/>, on its white box, which later texts keep clear of; the text
    /// and its box <paramref name="textScale"/> times their printed size.
    /// </summary>
    public PageText Take(string text, Vector2 centre, float width, float height, float textScale = 1f)
    {
        var half = new Vector2(width, height) / 2f + new Vector2(PrintNumbers.NumberPadding * textScale);
        var boxed = new PageText(text, centre + new Vector2(-width / 2f, height / 2f), PrintNumbers.NumberSize * textScale) { Backing = (centre - half, centre + half) };
        Add(boxed.Backing.Min, boxed.Backing.Max);
        return boxed;
    }

    /// <summary>Whether the piece holds all four corners of the box of half-size <paramref name="half"/> around <paramref name="centre"/>.</summary>
    public static bool Covers(PrintedPiece piece, Vector2 centre, Vector2 half) =>
        piece.Holds(centre - half) && piece.Holds(centre + half) &&
        piece.Holds(centre + new Vector2(half.X, -half.Y)) && piece.Holds(centre + new Vector2(-half.X, half.Y));
}
