using System.Numerics;

namespace Vantrel.SampleMaker;

public sealed partial class ModelBuilder
{
    /// <summary>Distance under which two flat corners are the same point.</summary>
    private const double SamePoint = 0.01;

    private sealed class Unfolding
    {
        /// <summary>Per face, its corners on the flat, in its piece's coordinates.</summary>
        public required Vec2d[][] FaceFlat { get; init; }

        /// <summary>Per piece, its faces in the order they were laid down.</summary>
        public required List<int>[] PieceFaces { get; init; }

        /// <summary>Per face side: true when the side is a fold inside its piece, false for a cut or border.</summary>
        public required bool[][] Joined { get; init; }
    }

    private Unfolding Unfold(List<StoredFace> stored, FaceSide?[][] partners)
    {
        var flat = new Vec2d[stored.Count][];
        var joined = stored.Select(f => new bool[f.Corners.Length]).ToArray();
        var pieceFaces = pieces.Select(_ => new List<int>()).ToArray();
        var queue = new Queue<int>();
        for (int root = 0; root < stored.Count; root++)
        {
            if (flat[root] != null)
            {
                continue;
            }
            int piece = stored[root].Piece;
            if (pieceFaces[piece].Count > 0)
            {
                throw new InvalidOperationException(
                    $"{Name}: piece \"{pieces[piece].Name}\" falls apart: face {root} is not joined to the rest");
            }
            flat[root] = LocalFlat(stored[root]);
            pieceFaces[piece].Add(root);
            queue.Enqueue(root);
            while (queue.Count > 0)
            {
                int f = queue.Dequeue();
                for (int j = 0; j < stored[f].Corners.Length; j++)
                {
                    if (partners[f][j] is not { } other || stored[other.Face].Piece != piece || flat[other.Face] != null)
                    {
                        continue;
                    }
                    flat[other.Face] = Attach(stored[other.Face], other.Side, flat[f], j);
                    joined[f][j] = joined[other.Face][other.Side] = true;
                    pieceFaces[piece].Add(other.Face);
                    queue.Enqueue(other.Face);
                }
            }
        }

        // Sides inside a piece that the walk did not cross are folds where both faces meet again on the flat.
        for (int f = 0; f < stored.Count; f++)
        {
            int n = stored[f].Corners.Length;
            for (int j = 0; j < n; j++)
            {
                if (joined[f][j] || partners[f][j] is not { } other || stored[other.Face].Piece != stored[f].Piece)
                {
                    continue;
                }
                int m = stored[other.Face].Corners.Length;
                var g = flat[other.Face];
                if ((flat[f][j] - g[(other.Side + 1) % m]).Length < SamePoint
                    && (flat[f][(j + 1) % n] - g[other.Side]).Length < SamePoint)
                {
                    joined[f][j] = joined[other.Face][other.Side] = true;
                }
            }
        }
        return new Unfolding { FaceFlat = flat, PieceFaces = pieceFaces, Joined = joined };
    }

    /// <summary>The face laid flat in its own frame: corner 0 at the origin, corner 1 along +x, running clockwise.</summary>
    private Vec2d[] LocalFlat(StoredFace face)
    {
        var p0 = new Vec3d(vertices[face.Corners[0]]);
        var normal = new Vec3d(face.Normal).Normalized();
        var e1 = (new Vec3d(vertices[face.Corners[1]]) - p0).Normalized();
        var e2 = Vec3d.Cross(normal, e1);
        return face.Corners.Select(c =>
        {
            var d = new Vec3d(vertices[c]) - p0;
            return new Vec2d(Vec3d.Dot(d, e1), Vec3d.Dot(d, e2));
        }).ToArray();
    }

    /// <summary>Lays a face down across side <paramref name="side"/>, hinged on side <paramref name="placedSide"/> of a placed face.</summary>
    private Vec2d[] Attach(StoredFace face, int side, Vec2d[] placed, int placedSide)
    {
        var local = LocalFlat(face);
        int n = local.Length;

        // The shared edge runs from u to v on the placed face and from v to u on this one.
        var targetU = placed[placedSide];
        var targetV = placed[(placedSide + 1) % placed.Length];
        var sourceV = local[side];
        var sourceU = local[(side + 1) % n];
        var t = targetV - targetU;
        var s = sourceV - sourceU;
        if (Math.Abs(t.Length - s.Length) > 1e-6 * Math.Max(1, t.Length))
        {
            throw new InvalidOperationException($"{Name}: a shared edge has two lengths");
        }
        double angle = Math.Atan2(t.Y, t.X) - Math.Atan2(s.Y, s.X);
        var result = local.Select(q => targetU + (q - sourceU).Rotated(angle)).ToArray();
        result[side] = targetV;
        result[(side + 1) % n] = targetU;
        return result;
    }
}
