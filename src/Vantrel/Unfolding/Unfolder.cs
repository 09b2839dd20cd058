using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Unfolding;

/// <summary>
/// Grows pieces over a repaired mesh. Each piece starts at the first triangle no piece has yet, laid with its
/// longest side along x, and grows outwards as a patch: first the triangles that fold onto the piece along the
/// most sides, then those nearest its start along the piece (so it grows round rather than in strips), then
/// across the edges that turn least, ties by side number, so every run gives the same pieces. A triangle joins
/// across an edge when the edge turns no more than the seam angle, and, laid flat against that edge with its own
/// side lengths, it overlaps no triangle of the piece and leaves the piece still fitting the room it may take on
/// a sheet, either way round. A triangle that would meet another neighbour in the piece with a gap on the paper
/// (a slit, the seam a curved surface needs somewhere) joins only once the piece can grow no other way, so slits
/// stay few. Where none of that holds the edge is a seam and the triangle waits for another edge or piece.
/// </summary>
internal sealed class Unfolder
{
    private readonly RepairedMesh mesh;
    private readonly double seamTurnCosine;
    private readonly double roomLong;
    private readonly double roomShort;
    private readonly Vector3d[] normals;
    private readonly PrecisePoint[] flat;
    private readonly int[] pieceOf;
    private readonly bool[] joined;
    private readonly double cellSize;
    private readonly Vector3d[] centres;
    private readonly double[] reach;
    private UnfoldProgress? progress;
    private int placed;

    private Unfolder(RepairedMesh mesh, double seamAngle, double roomWidth, double roomHeight)
    {
        this.mesh = mesh;
        seamTurnCosine = Math.Cos(Math.Clamp(seamAngle, 0, 180) * Math.PI / 180);
        (roomLong, roomShort) = (Math.Max(roomWidth, roomHeight), Math.Min(roomWidth, roomHeight));
        int triangles = mesh.TriangleCount;
        normals = new Vector3d[triangles];
        centres = new Vector3d[triangles];
        reach = new double[triangles];
        double edgeSum = 0;
        for (int t = 0; t < triangles; t++)
        {
            var a = Vector3d.Of(mesh.Corner(t, 0));
            var b = Vector3d.Of(mesh.Corner(t, 1));
            var c = Vector3d.Of(mesh.Corner(t, 2));
            normals[t] = Vector3d.Cross(b - a, c - a).Normalized;
            centres[t] = (a + b + c) / 3;
            edgeSum += (b - a).Length + (c - b).Length + (a - c).Length;
        }
        cellSize = Math.Max(triangles > 0 ? 2 * edgeSum / (3 * triangles) : 1, 1e-6);
        flat = new PrecisePoint[3 * triangles];
        pieceOf = new int[triangles];
        Array.Fill(pieceOf, -1);
        joined = new bool[3 * triangles];
    }

    /// <summary>The pieces of <paramref name="mesh"/>, each fitting <paramref name="roomWidth"/> by <paramref name="roomHeight"/> millimetres one way or the other.</summary>
    public static UnfoldedMesh Unfold(RepairedMesh mesh, double seamAngle, double roomWidth, double roomHeight, UnfoldProgress? progress = null)
    {
        var unfolder = new Unfolder(mesh, seamAngle, roomWidth, roomHeight) { progress = progress };
        var pieces = new List<List<int>>();
        for (int seed = 0; seed < mesh.TriangleCount; seed++)
        {
            if (unfolder.pieceOf[seed] < 0)
            {
                pieces.Add(unfolder.Grow(seed, pieces.Count));
            }
        }
        return new UnfoldedMesh(mesh, unfolder.flat, unfolder.pieceOf, unfolder.joined, pieces, unfolder.normals);
    }

    /// <summary>
    /// Sides whose flat ends meet this closely lie on one line of the paper: a fold, not a cut. It is less than a
    /// printed line is wide, and triangles reaching no further into each other only touch when a piece is built;
    /// on a smooth curved model, where no two triangles meet exactly once laid flat, it is what lets a piece be
    /// a whole patch instead of strips with a seam between every two.
    /// </summary>
    private const double MeetingDistance = 0.05;

    /// <summary>The cosine of the angle between the faces on either side of a side, 1 where they lie flat.</summary>
    private double TurnCosine(int side, int other) => Vector3d.Dot(normals[side / 3], normals[other / 3]);

    private List<int> Grow(int seed, int piece)
    {
        var members = new List<int> { seed };
        var grid = new FlatGrid(cellSize);
        LaySeed(seed);
        pieceOf[seed] = piece;
        Placed();
        var box = BoxOf(seed);
        grid.Add(flat[3 * seed], flat[3 * seed + 1], flat[3 * seed + 2]);
        // Lower ranks first: slits last, then more sides folding, nearer the start along the piece, less turn, side number.
        var queue = new PriorityQueue<int, (bool LeavesSlit, int Folds, double Reach, double Turn, int Side)>();
        reach[seed] = 0;
        void Offer(int t)
        {
            for (int s = 0; s < 3; s++)
            {
                int side = 3 * t + s, other = mesh.Neighbour[side];
                if (other >= 0 && pieceOf[other / 3] < 0)
                {
                    double cosine = TurnCosine(side, other);
                    if (cosine >= seamTurnCosine)
                    {
                        queue.Enqueue(side, (false, -FoldableSidesInto(other / 3, piece), reach[t] + (centres[t] - centres[other / 3]).Length, -cosine, side));
                    }
                }
            }
        }
        Offer(seed);
        Span<PrecisePoint> laid = stackalloc PrecisePoint[3];
        while (queue.TryDequeue(out int side, out var rank))
        {
            int other = mesh.Neighbour[side];
            int u = other / 3;
            if (pieceOf[u] >= 0)
            {
                continue;
            }
            var (p, q, r) = LaidAgainst(side, other);
            var grown = box.With(p).With(q).With(r);
            int k = other % 3;
            laid[k] = p;
            laid[(k + 1) % 3] = q;
            laid[(k + 2) % 3] = r;
            if (!Fits(grown))
            {
                continue;
            }
            if (!rank.LeavesSlit && !MeetsItsPieceNeighbours(u, k, laid, piece))
            {
                // A triangle that would leave a slit waits until the piece can grow no other way.
                queue.Enqueue(side, rank with { LeavesSlit = true });
                continue;
            }
            if (grid.Overlaps(p, q, r))
            {
                continue;
            }
            laid.CopyTo(flat.AsSpan(3 * u, 3));
            pieceOf[u] = piece;
            Placed();
            reach[u] = reach[side / 3] + (centres[side / 3] - centres[u]).Length;
            for (int s = 0; s < 3; s++)
            {
                int n = mesh.Neighbour[3 * u + s];
                if (n >= 0 && pieceOf[n / 3] == piece && TurnCosine(3 * u + s, n) >= seamTurnCosine && Meets(laid, s, n))
                {
                    joined[3 * u + s] = joined[n] = true;
                }
            }
            box = grown;
            members.Add(u);
            grid.Add(p, q, r);
            Offer(u);
        }
        return members;
    }

    /// <summary>Counts a triangle given its piece; now and then the count is reported as the share unfolded.</summary>
    private void Placed()
    {
        if ((++placed & 1023) == 0)
        {
            progress?.Report((double)placed / mesh.TriangleCount);
        }
    }

    /// <summary>How many of a triangle's sides could fold onto the piece as it now is.</summary>
    private int FoldableSidesInto(int u, int piece)
    {
        int count = 0;
        for (int s = 0; s < 3; s++)
        {
            int n = mesh.Neighbour[3 * u + s];
            count += n >= 0 && pieceOf[n / 3] == piece && TurnCosine(3 * u + s, n) >= seamTurnCosine ? 1 : 0;
        }
        return count;
    }

    /// <summary>
    /// Whether a triangle laid at <paramref name="laid"/> against its side <paramref name="across"/> also meets,
    /// end to end on the paper, every other neighbour of the piece it could fold onto: a piece takes no triangle
    /// that would leave a slit inside it.
    /// </summary>
    private bool MeetsItsPieceNeighbours(int u, int across, ReadOnlySpan<PrecisePoint> laid, int piece)
    {
        for (int s = 0; s < 3; s++)
        {
            int n = mesh.Neighbour[3 * u + s];
            if (s == across || n < 0 || pieceOf[n / 3] != piece || TurnCosine(3 * u + s, n) < seamTurnCosine)
            {
                continue;
            }
            if (!Meets(laid, s, n))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether side <paramref name="s"/> of a triangle laid at <paramref name="laid"/> lies on its neighbour's side <paramref name="n"/>, end to end.</summary>
    private bool Meets(ReadOnlySpan<PrecisePoint> laid, int s, int n)
    {
        int nNext = n - n % 3 + (n % 3 + 1) % 3;
        return (laid[s] - flat[nNext]).Length <= MeetingDistance && (laid[(s + 1) % 3] - flat[n]).Length <= MeetingDistance;
    }

    /// <summary>Lays a triangle with its longest side from the origin along x and its third corner above (counter-clockwise).</summary>
    private void LaySeed(int t)
    {
        int longest = 0;
        double length = 0;
        for (int s = 0; s < 3; s++)
        {
            double l = Vector3d.Distance(mesh.Corner(t, s), mesh.Corner(t, (s + 1) % 3));
            if (l > length)
            {
                (longest, length) = (s, l);
            }
        }
        var start = new PrecisePoint(0, 0);
        var end = new PrecisePoint(length, 0);
        flat[3 * t + longest] = start;
        flat[3 * t + (longest + 1) % 3] = end;
        flat[3 * t + (longest + 2) % 3] = Apex(start, end, mesh.Corner(t, longest), mesh.Corner(t, (longest + 1) % 3), mesh.Corner(t, (longest + 2) % 3));
    }

    /// <summary>
    /// Where the triangle of <paramref name="other"/> lies when turned flat about the side it shares with
    /// <paramref name="side"/>: its corners at the start and end of its side, then the third.
    /// </summary>
    private (PrecisePoint Start, PrecisePoint End, PrecisePoint Apex) LaidAgainst(int side, int other)
    {
        int t = side / 3, s = side % 3;
        // The other side runs the other way: it starts where this one ends.
        var start = flat[3 * t + (s + 1) % 3];
        var end = flat[3 * t + s];
        int u = other / 3, k = other % 3;
        var apex = Apex(start, end, mesh.Corner(u, k), mesh.Corner(u, (k + 1) % 3), mesh.Corner(u, (k + 2) % 3));
        return (start, end, apex);
    }

    /// <summary>The third corner of a triangle on the left of the flat side from start to end, at its own distances from the side's ends.</summary>
    private static PrecisePoint Apex(PrecisePoint start, PrecisePoint end, Vector3 a, Vector3 b, Vector3 c)
    {
        var along = end - start;
        double d = along.Length;
        double fromA = Vector3d.Distance(c, a), fromB = Vector3d.Distance(c, b);
        double x = (fromA * fromA - fromB * fromB + d * d) / (2 * d);
        double h = Math.Sqrt(Math.Max(0, fromA * fromA - x * x));
        var unit = along / d;
        return start + unit * x + new PrecisePoint(-unit.Y, unit.X) * h;
    }

    private bool Fits(FlatBox box)
    {
        double w = box.MaxX - box.MinX, h = box.MaxY - box.MinY;
        return Math.Max(w, h) <= roomLong && Math.Min(w, h) <= roomShort;
    }

    private FlatBox BoxOf(int t) => FlatBox.Empty.With(flat[3 * t]).With(flat[3 * t + 1]).With(flat[3 * t + 2]);
}
