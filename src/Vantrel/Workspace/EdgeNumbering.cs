using System.Numerics;
using Vantrel.Model;

namespace Vantrel.Workspace;

/// <summary>
/// One numbered cut edge: side <see cref="Side"/> of the triangle at place <see cref="WalkIndex"/> of the
/// piece's walk (its entry in the pattern record's indices), with its ends and the triangle's third corner in
/// the piece's own flat coordinates. Both sides of a joint carry the same <see cref="Number"/>.
/// </summary>
public readonly record struct NumberedEdge(int PieceIndex, int WalkIndex, int Side, int Number, Vector2 Start, Vector2 End, Vector2 Opposite)
{
    public Vector2 Midpoint => (Start + End) / 2f;

    /// <summary>The unit vector across the edge towards the inside of its triangle; zero for an edge of no length.</summary>
    public Vector2 Inward => InwardOf(Start, End, Opposite);

    /// <summary>The unit vector across the edge from <paramref name="start"/> to <paramref name="end"/> towards <paramref name="opposite"/>.</summary>
    public static Vector2 InwardOf(Vector2 start, Vector2 end, Vector2 opposite)
    {
        var along = end - start;
        float length = along.Length();
        if (!(length > 1e-6f))
        {
            return Vector2.Zero;
        }
        var normal = new Vector2(-along.Y, along.X) / length;
        return Vector2.Dot(opposite - start, normal) >= 0 ? normal : -normal;
    }
}

/// <summary>
/// Matching numbers for the cut edges of a built workspace: every outline side whose other side lies on
/// another piece, or elsewhere on the same piece, gets the number its partner gets, so the two can be found
/// while gluing. Sides are paired by their edge id; sides whose id pairs with nothing (text documents often
/// give every side its own id, or none) are paired by the positions of their corners on the folded mesh.
/// Numbers count from 1 in piece order, then walk order, then side order, so they stay the same from one
/// run to the next.
/// </summary>
public sealed class EdgeNumbering
{
    /// <summary>Corners closer than this share of the mesh's size count as one point.</summary>
    private const float RelativeTolerance = 1e-4f;

    private readonly Dictionary<(int Piece, int Walk, int Side), int> numberOf;

    private EdgeNumbering(List<NumberedEdge> edges, int count)
    {
        Edges = edges;
        Count = count;
        numberOf = edges.ToDictionary(e => (e.PieceIndex, e.WalkIndex, e.Side), e => e.Number);
    }

    /// <summary>The numbered sides in piece, walk and side order.</summary>
    public IReadOnlyList<NumberedEdge> Edges { get; }

    /// <summary>How many numbers were given out (the largest number).</summary>
    public int Count { get; }

    public int? NumberOf(int pieceIndex, int walkIndex, int side) =>
        numberOf.TryGetValue((pieceIndex, walkIndex, side), out int n) ? n : null;

    /// <summary>The numbered sides of one piece, in walk order.</summary>
    public IEnumerable<NumberedEdge> OfPiece(int pieceIndex) => Edges.Where(e => e.PieceIndex == pieceIndex);

    /// <summary>Numbers the workspace's cut edges from the document it was built from.</summary>
    public static EdgeNumbering Compute(CostumeWorkspace workspace)
    {
        ArgumentNullException.ThrowIfNull(workspace);
        var sides = CollectOutlineSides(workspace);
        var group = new int[sides.Count];
        Array.Fill(group, -1);
        int groups = GroupByEdgeId(sides, group);
        GroupByCorners(sides, group, groups);

        // A group is a joint when it holds two sides or more; numbers follow the first side of each group.
        var members = new Dictionary<int, int>();
        foreach (int g in group)
        {
            if (g >= 0)
            {
                members[g] = members.GetValueOrDefault(g) + 1;
            }
        }
        var numberOfGroup = new Dictionary<int, int>();
        var edges = new List<NumberedEdge>();
        for (int i = 0; i < sides.Count; i++)
        {
            int g = group[i];
            if (g < 0 || members[g] < 2)
            {
                continue;
            }
            if (!numberOfGroup.TryGetValue(g, out int number))
            {
                number = numberOfGroup.Count + 1;
                numberOfGroup[g] = number;
            }
            var s = sides[i];
            edges.Add(new NumberedEdge(s.Piece, s.Walk, s.Side, number, s.FlatStart, s.FlatEnd, s.FlatOpposite));
        }
        return new EdgeNumbering(edges, numberOfGroup.Count);
    }

    /// <summary>One outline side of a built piece, flat and on the folded mesh.</summary>
    private readonly record struct OutlineSide(int Piece, int Walk, int Side, int EdgeId, MeshFileData Mesh,
        Vector3 CornerStart, Vector3 CornerEnd, Vector2 FlatStart, Vector2 FlatEnd, Vector2 FlatOpposite);

    private static List<OutlineSide> CollectOutlineSides(CostumeWorkspace workspace)
    {
        var sides = new List<OutlineSide>();
        var data = workspace.tempCostumeData;
        if (data == null)
        {
            return sides;
        }
        for (int p = 0; p < workspace.Patterns.Count; p++)
        {
            var record = workspace.Patterns[p].sourceRecord;
            if (record == null)
            {
                continue;
            }
            // The same look-ups as the builder's; it built the piece only when both were found and fit.
            var unfold = data.FindUnfoldMesh(record.ParentName, record.WorkspaceName);
            var mesh = unfold == null ? null : data.FindMesh(unfold.ParentName, record.WorkspaceName);
            if (unfold == null || mesh == null)
            {
                continue;
            }
            for (int w = 0; w < record.Indices.Count; w++)
            {
                int t = record.Indices[w];
                if (t < 0 || t >= unfold.Polys.Count || 3L * t + 2 >= mesh.Positions.Count)
                {
                    continue;
                }
                var poly = unfold.Polys[t];
                if (poly.Positions.Count != 3 || poly.Edges.Count != 3)
                {
                    continue;
                }
                for (int k = 0; k < 3; k++)
                {
                    var edge = poly.Edges[k];
                    if (edge.IsExterior == 0)
                    {
                        continue;
                    }
                    int k1 = (k + 1) % 3, k2 = (k + 2) % 3;
                    sides.Add(new OutlineSide(p, w, k, edge.UniqueEdgeId, mesh,
                        mesh.Positions[3 * t + k], mesh.Positions[3 * t + k1],
                        poly.Positions[k], poly.Positions[k1], poly.Positions[k2]));
                }
            }
        }
        return sides;
    }

    /// <summary>Sides that share an edge id (other than -1, "none") form one group; returns the number of groups.</summary>
    private static int GroupByEdgeId(List<OutlineSide> sides, int[] group)
    {
        var count = new Dictionary<int, int>();
        foreach (var s in sides)
        {
            if (s.EdgeId != -1)
            {
                count[s.EdgeId] = count.GetValueOrDefault(s.EdgeId) + 1;
            }
        }
        var groupOfId = new Dictionary<int, int>();
        for (int i = 0; i < sides.Count; i++)
        {
            int id = sides[i].EdgeId;
            if (id == -1 || count[id] < 2)
            {
                continue;
            }
            if (!groupOfId.TryGetValue(id, out int g))
            {
                g = groupOfId.Count;
                groupOfId[id] = g;
            }
            group[i] = g;
        }
        return groupOfId.Count;
    }

    /// <summary>
    /// Sides left without a partner are joined with the other such sides of the same mesh whose two corners lie
    /// on theirs, in either direction. Corners are looked up in a grid of cells one tolerance wide, so the pass
    /// takes time in proportion to the number of sides.
    /// </summary>
    private static void GroupByCorners(List<OutlineSide> sides, int[] group, int nextGroup)
    {
        var root = new int[sides.Count];
        for (int i = 0; i < root.Length; i++)
        {
            root[i] = i;
        }
        int Find(int i)
        {
            while (root[i] != i)
            {
                root[i] = root[root[i]];
                i = root[i];
            }
            return i;
        }

        var open = Enumerable.Range(0, sides.Count).Where(i => group[i] < 0).ToList();
        foreach (var byMesh in open.GroupBy(i => sides[i].Mesh, ReferenceEqualityComparer.Instance))
        {
            float tolerance = CornerTolerance((MeshFileData)byMesh.Key!);
            float limit = tolerance * tolerance;
            var cells = new Dictionary<(long, long, long), List<int>>();
            foreach (int i in byMesh)
            {
                var key = Cell(sides[i].CornerStart, tolerance);
                if (!cells.TryGetValue(key, out var list))
                {
                    cells[key] = list = new List<int>();
                }
                list.Add(i);
            }
            foreach (int i in byMesh)
            {
                var s = sides[i];
                // A partner starts where this side ends (the usual, opposite direction) or where it starts.
                foreach (var corner in new[] { s.CornerStart, s.CornerEnd })
                {
                    var (cx, cy, cz) = Cell(corner, tolerance);
                    for (long dx = -1; dx <= 1; dx++)
                    {
                        for (long dy = -1; dy <= 1; dy++)
                        {
                            for (long dz = -1; dz <= 1; dz++)
                            {
                                if (!cells.TryGetValue((cx + dx, cy + dy, cz + dz), out var candidates))
                                {
                                    continue;
                                }
                                foreach (int j in candidates)
                                {
                                    var r = sides[j];
                                    bool same = Vector3.DistanceSquared(r.CornerStart, s.CornerStart) <= limit && Vector3.DistanceSquared(r.CornerEnd, s.CornerEnd) <= limit;
                                    bool opposite = Vector3.DistanceSquared(r.CornerStart, s.CornerEnd) <= limit && Vector3.DistanceSquared(r.CornerEnd, s.CornerStart) <= limit;
                                    if (j != i && (same || opposite))
                                    {
                                        root[Find(j)] = Find(i);
                                    }
                                }
                            }
                        }
                    }
                }
            }
        }

        // Only sides that found a partner form a group; the rest stay ungrouped.
        var groupOfRoot = new Dictionary<int, int>();
        var partnered = new HashSet<int>(open.Where(i => Find(i) != i).Select(Find));
        foreach (int i in open)
        {
            int r = Find(i);
            if (!partnered.Contains(r))
            {
                continue;
            }
            if (!groupOfRoot.TryGetValue(r, out int g))
            {
                g = nextGroup++;
                groupOfRoot[r] = g;
            }
            group[i] = g;
        }
    }

    private static float CornerTolerance(MeshFileData mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        float size = max.X >= min.X ? Vector3.Distance(min, max) : 0f;
        return float.IsFinite(size) ? MathF.Max(size * RelativeTolerance, 1e-6f) : 1e-6f;
    }

    /// <summary>The grid cell of a point; points that are not finite numbers all fall into one far cell, and match nothing there.</summary>
    private static (long, long, long) Cell(Vector3 p, float size)
    {
        static long Axis(float v, float size)
        {
            double c = Math.Floor(v / (double)size);
            return double.IsFinite(c) && Math.Abs(c) < 1e15 ? (long)c : long.MinValue;
        }
        return (Axis(p.X, size), Axis(p.Y, size), Axis(p.Z, size));
    }
}
