using System.Globalization;
using System.Numerics;
using Vantrel.Foam;
using Vantrel.Geometry;
using Vantrel.Workspace;

namespace Vantrel.Printing;

/// <summary>
/// Where the foam's other face reaches beyond the outline, its edge is the piece's largest extent and so the line to
/// cut, bevelled in to the outline: at a concave seam when the outline is the outer face's, at a convex one when it
/// is the inner face's. Each such side of a piece's cut outline moves out by its set-back, in the print plane, and
/// its corners go where the moved sides meet their neighbours; every other side stays where the model puts it.
/// </summary>
internal sealed class ThicknessCuts
{
    /// <summary>Ends of a cut side and of a numbered side closer than this (in millimetres) are one point.</summary>
    private const float SameEnd = 0.02f;

    /// <summary>A corner whose moved sides meet farther out than this many times its reach is cut off square instead.</summary>
    private const float MitreLimit = 4f;

    /// <summary>The side of the cells the reaching sides are filed in, in millimetres: far more than two matching middles lie apart.</summary>
    private const float FilingCell = 1f;

    /// <summary>Per piece (its index in the print), the sides that move out: their ends, the way out and how far.</summary>
    private readonly Dictionary<int, List<Reach>> reaches = new();

    private readonly Dictionary<int, PieceOutline> grown = new();

    private readonly record struct Reach(Vector2 A, Vector2 B, Vector2 Out, float By);

    /// <summary>A print whose cut lines are the model's outlines.</summary>
    public static ThicknessCuts None { get; } = new();

    public static ThicknessCuts Place(ThicknessNotes notes, SeamAngles angles, EdgeNumbering numbering, List<PrintedPiece> pieces)
    {
        var cuts = new ThicknessCuts();
        foreach (var (edge, by) in ReachingSides(notes, angles, numbering))
        {
            if (edge.PieceIndex < 0 || edge.PieceIndex >= pieces.Count || pieces[edge.PieceIndex] is not { Layout: not null } piece)
            {
                continue;
            }
            Vector2 a = piece.ToPrint(edge.Start), b = piece.ToPrint(edge.End), c = piece.ToPrint(edge.Opposite);
            var inward = NumberedEdge.InwardOf(a, b, c);
            if (inward == Vector2.Zero)
            {
                continue;
            }
            if (!cuts.reaches.TryGetValue(edge.PieceIndex, out var list))
            {
                cuts.reaches[edge.PieceIndex] = list = new List<Reach>();
            }
            list.Add(new Reach(a, b, -inward, by));
        }
        return cuts;
    }

    /// <summary>
    /// The reach of a print of <paramref name="workspace"/> that numbers nothing, its seams found afresh; none where
    /// neither the print nor the document gives a gauge.
    /// </summary>
    public static ThicknessCuts For(CostumeWorkspace workspace, List<PrintedPiece> pieces, FoamThickness? thickness) =>
        NotesOf(workspace, thickness) is var (notes, angles, numbering) ? Place(notes, angles, numbering, pieces) : None;

    /// <summary>
    /// The farthest any cut line of <paramref name="pieces"/> (a print of <paramref name="workspace"/>) reaches beyond
    /// its outline, corners and all, in millimetres: the room a packing keeps round each piece, whatever its turn.
    /// </summary>
    public static float MostReach(CostumeWorkspace workspace, List<PrintedPiece> pieces, FoamThickness? thickness)
    {
        var cuts = For(workspace, pieces, thickness);
        float most = 0f;
        foreach (var (index, list) in cuts.reaches)
        {
            var filed = Filed(list);
            foreach (var path in pieces[index].OutlinePaths())
            {
                // Each side of the cut lies no farther from the outline than its two ends from the corners they came from.
                Grow(path, filed, ref most);
            }
        }
        return most;
    }

    private static (ThicknessNotes, SeamAngles, EdgeNumbering)? NotesOf(CostumeWorkspace workspace, FoamThickness? thickness)
    {
        if (thickness == null && workspace.Patterns.All(p => p.sourceRecord?.FoamGauge == null))
        {
            return null;
        }
        var numbering = EdgeNumbering.Compute(workspace);
        var angles = SeamAngles.Of(workspace, numbering);
        return ThicknessNotes.For(workspace, numbering, angles, thickness) is { } notes ? (notes, angles, numbering) : null;
    }

    /// <summary>The numbered sides whose other face reaches beyond the outline, and by how much.</summary>
    private static IEnumerable<(NumberedEdge Edge, float By)> ReachingSides(ThicknessNotes notes, SeamAngles angles, EdgeNumbering numbering)
    {
        foreach (var edge in numbering.Edges)
        {
            if (angles.OfSide(edge.PieceIndex, edge.WalkIndex, edge.Side) is { Bend: Bend.Convex or Bend.Concave } turn && notes.Beyond(turn.Bend) &&
                (float)notes.SideSetBack(edge) is var by && by > 0)
            {
                yield return (edge, by);
            }
        }
    }

    /// <summary>
    /// A warning for each piece whose cut line, reaching out beyond its outline, runs off the sheets it lies on and
    /// is cut off at their edge, and so cuts its back short.
    /// </summary>
    public List<string> OffTheSheets(PrintLayout layout)
    {
        var warnings = new List<string>();
        foreach (var index in reaches.Keys.Order())
        {
            var piece = layout.Pieces[index];
            if (piece.Layout is not { } pieceLayout || !piece.HasBounds)
            {
                continue;
            }
            var (min, max) = PlaneMath.Bounds(Grown(index, piece.OutlinePaths()).SelectMany(p => p.Points));
            var (paperMin, paperMax) = AllowancePlan.PaperUnder(layout, piece);
            float beyond = MathF.Max(MathF.Max(paperMin.X - min.X, paperMin.Y - min.Y), MathF.Max(max.X - paperMax.X, max.Y - paperMax.Y));
            if (beyond > 0.05f)
            {
                string hint = layout.IsOwn ? " (--pack lays the pieces out afresh with room for their cut lines)" : "";
                warnings.Add(string.Create(CultureInfo.InvariantCulture, $"piece {pieceLayout.Number}'s cut line, where the foam's other face reaches beyond its outline, runs up to {beyond:0.#} mm off the sheets; it is cut off at their edge{hint}"));
            }
        }
        return warnings;
    }

    /// <summary>How far the cut line of piece <paramref name="index"/> reaches beyond its outline at most; 0 where it is the outline.</summary>
    public float ReachOf(int index) => reaches.TryGetValue(index, out var list) ? list.Max(r => r.By) : 0f;

    /// <summary>The cut outline of piece <paramref name="index"/>, placed in the print plane, with its far-reaching sides moved out.</summary>
    public PieceOutline Grown(int index, PieceOutline placed)
    {
        if (!reaches.TryGetValue(index, out var list))
        {
            return placed;
        }
        if (!grown.TryGetValue(index, out var outline))
        {
            var filed = Filed(list);
            outline = new PieceOutline(placed.Outlines.Select(p => Grow(p, filed)).ToList(), placed.Holes.Select(p => Grow(p, filed)).ToList(), placed.Slits);
            grown[index] = outline;
        }
        return outline;
    }

    /// <summary>The paths of piece <paramref name="index"/>'s outline, placed in the print plane, with its far-reaching sides moved out; the same paths where none reaches out.</summary>
    public PaperPath[] Grown(int index, PaperPath[] placed)
    {
        if (!reaches.TryGetValue(index, out var list))
        {
            return placed;
        }
        var filed = Filed(list);
        return placed.Select(p => Grow(p, filed)).ToArray();
    }

    /// <summary>The closed path with each side found among <paramref name="filed"/> moved out by its reach; an open one as it is.</summary>
    private static PaperPath Grow(PaperPath path, Dictionary<(long, long), List<Reach>> filed)
    {
        float most = 0f;
        return Grow(path, filed, ref most);
    }

    /// <summary>The grown path, <paramref name="most"/> raised to the farthest any of its corners moved.</summary>
    private static PaperPath Grow(PaperPath path, Dictionary<(long, long), List<Reach>> filed, ref float most)
    {
        var points = path.Points;
        int n = points.Count;
        if (!path.Closed || n < 3)
        {
            return path;
        }
        var moves = new (Vector2 Out, float By)[n];
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            moves[i] = MoveOf(points[i], points[(i + 1) % n], filed);
            any |= moves[i].By > 0;
        }
        if (!any)
        {
            return path;
        }
        var grown = new List<Vector2>(n + 4);
        for (int i = 0; i < n; i++)
        {
            int before = (i + n - 1) % n;
            var (p, previous, next) = (points[i], points[before], points[(i + 1) % n]);
            var (m0, m1) = (moves[before], moves[i]);
            if (m0.By == 0 && m1.By == 0)
            {
                grown.Add(p);
                continue;
            }
            // The corner where the two sides' lines meet once each has moved out by its reach.
            Vector2 q0 = p + m0.Out * m0.By, q1 = p + m1.Out * m1.By;
            Vector2 u0 = Direction(p - previous), u1 = Direction(next - p);
            float cross = Cross(u0, u1);
            if (MathF.Abs(cross) > 1e-5f)
            {
                var corner = q0 + u0 * (Cross(q1 - q0, u1) / cross);
                if (Vector2.Distance(corner, p) <= MitreLimit * MathF.Max(m0.By, m1.By))
                {
                    grown.Add(corner);
                    most = MathF.Max(most, Vector2.Distance(corner, p));
                    continue;
                }
            }
            // Sides going on straight, or meeting too sharply to mitre: a step from one moved side to the other.
            most = MathF.Max(most, MathF.Max(m0.By, m1.By));
            grown.Add(q0);
            if (Vector2.Distance(q0, q1) > 1e-4f)
            {
                grown.Add(q1);
            }
        }
        return new PaperPath([.. grown], closed: true);
    }

    /// <summary>How the side from <paramref name="a"/> to <paramref name="b"/> moves: out along a numbered side found at its place, else not at all.</summary>
    private static (Vector2 Out, float By) MoveOf(Vector2 a, Vector2 b, Dictionary<(long, long), List<Reach>> filed)
    {
        var (x, y) = Cell((a + b) / 2);
        for (long i = x - 1; i <= x + 1; i++)
        {
            for (long j = y - 1; j <= y + 1; j++)
            {
                if (!filed.TryGetValue((i, j), out var list))
                {
                    continue;
                }
                foreach (var r in list)
                {
                    if ((Near(a, r.A) && Near(b, r.B)) || (Near(a, r.B) && Near(b, r.A)))
                    {
                        return (r.Out, r.By);
                    }
                }
            }
        }
        return (Vector2.Zero, 0f);
    }

    /// <summary>The reaching sides filed by the cell of their middle, so each cut side looks among its neighbours only.</summary>
    private static Dictionary<(long, long), List<Reach>> Filed(List<Reach> list)
    {
        var filed = new Dictionary<(long, long), List<Reach>>();
        foreach (var r in list)
        {
            var cell = Cell((r.A + r.B) / 2);
            if (!filed.TryGetValue(cell, out var inCell))
            {
                filed[cell] = inCell = new List<Reach>();
            }
            inCell.Add(r);
        }
        return filed;
    }

    private static (long, long) Cell(Vector2 p) => ((long)MathF.Floor(p.X / FilingCell), (long)MathF.Floor(p.Y / FilingCell));

    private static bool Near(Vector2 p, Vector2 q) => Vector2.DistanceSquared(p, q) <= SameEnd * SameEnd;

    private static Vector2 Direction(Vector2 v) => v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
