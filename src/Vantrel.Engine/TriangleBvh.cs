using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantrel.Engine;

/// <summary>
/// A bounding-volume hierarchy over one mesh's triangles, for nearest-hit ray queries from either face.
/// Built once (binned surface-area heuristic) into flat node and triangle arrays; a hit reports the
/// triangle's index in the mesh's own triangle list, never the tree's internal order. Triangles with an
/// index outside the vertices, a corner that is not finite, or no area are left out: no ray hits them.
/// </summary>
internal sealed partial class TriangleBvh
{
    private const int MaxLeafSize = 4;
    private const int BinCount = 12;

    // Past this depth the split halves the range by count, so the depth (and the traversal stack) stays
    // bounded even for meshes that defeat the heuristic, such as thousands of coincident triangles.
    private const int MaxHeuristicDepth = 40;
    private const int TraversalStackSize = 96;

    private readonly Node[] nodes;
    private readonly PreparedTriangle[] triangles;

    public TriangleBvh(Vector3[] vertices, int[] indices)
    {
        var prepared = Prepare(vertices, indices, out var bounds, out var centroids);
        int count = prepared.Length;
        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
        }
        nodes = [];
        if (count > 0)
        {
            nodes = new Builder(bounds, centroids, order).Build(out int nodeCount);
            Array.Resize(ref nodes, nodeCount);
        }
        triangles = new PreparedTriangle[count];
        for (int i = 0; i < count; i++)
        {
            triangles[i] = prepared[order[i]];
        }
    }

    public int NodeCount => nodes.Length;

    /// <summary>The box around every triangle that a ray can hit; false when there is none.</summary>
    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        (min, max) = nodes.Length > 0 ? (nodes[0].Min, nodes[0].Max) : (Vector3.Zero, Vector3.Zero);
        return nodes.Length > 0;
    }
    public int TriangleCount => triangles.Length;

    /// <summary>Nearest hit along the ray with 0 ≤ t ≤ <paramref name="maxT"/>; ties go to the lower triangle index.</summary>
    public bool Intersect(Vector3 origin, Vector3 direction, out int triangle, out float t, float maxT = float.PositiveInfinity)
    {
        triangle = -1;
        t = maxT;
        if (nodes.Length == 0)
        {
            return false;
        }
        var inverse = InverseDirection(direction);
        float length = direction.Length();
        Span<int> stack = stackalloc int[TraversalStackSize];
        int top = 0;
        if (!(EntryDistance(in nodes[0], origin, inverse, t) >= 0f))
        {
            return false;
        }
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            // The node may have been pushed before a nearer hit was found.
            if (!(EntryDistance(in node, origin, inverse, t) >= 0f))
            {
                continue;
            }
            if (node.Count > 0)
            {
                for (int i = node.First, end = node.First + node.Count; i < end; i++)
                {
                    ref readonly var tri = ref triangles[i];
                    if (tri.Intersect(origin, direction, length, out float d) && d <= t
                        && (d < t || triangle < 0 || tri.MeshIndex < triangle))
                    {
                        t = d;
                        triangle = tri.MeshIndex;
                    }
                }
                continue;
            }
            int left = node.First, right = node.First + 1;
            float dl = EntryDistance(in nodes[left], origin, inverse, t);
            float dr = EntryDistance(in nodes[right], origin, inverse, t);
            bool hitLeft = dl >= 0f, hitRight = dr >= 0f;
            if (hitLeft && hitRight)
            {
                // Nearer child on top of the stack, so it is searched first and can prune the other.
                if (dl <= dr)
                {
                    stack[top++] = right;
                    stack[top++] = left;
                }
                else
                {
                    stack[top++] = left;
                    stack[top++] = right;
                }
            }
            else if (hitLeft)
            {
                stack[top++] = left;
            }
            else if (hitRight)
            {
                stack[top++] = right;
            }
        }
        return triangle >= 0;
    }

    /// <summary>The same query by testing every triangle: the reference the tree must agree with.</summary>
    public static bool IntersectBruteForce(Vector3[] vertices, int[] indices, Vector3 origin, Vector3 direction, out int triangle, out float t)
    {
        triangle = -1;
        t = float.PositiveInfinity;
        float length = direction.Length();
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if (PreparedTriangle.TryCreate(vertices, indices, i, out var tri)
                && tri.Intersect(origin, direction, length, out float d) && d < t)
            {
                t = d;
                triangle = tri.MeshIndex;
            }
        }
        return triangle >= 0;
    }

    private static float EntryDistance(in Node node, Vector3 origin, Vector3 inverse, float maxT) =>
        EntryDistance(node.Min, node.Max, origin, inverse, maxT);

    /// <summary>
    /// Where a ray enters a box, or -1 when it misses it or enters beyond <paramref name="maxT"/>;
    /// <paramref name="inverse"/> is <see cref="InverseDirection"/> of the ray's direction.
    /// </summary>
    public static float EntryDistance(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, float maxT)
    {
        var t0 = (min - origin) * inverse;
        var t1 = (max - origin) * inverse;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxT));
        return enter <= exit ? enter : -1f;
    }

    public static Vector3 InverseDirection(Vector3 direction) =>
        new(SafeInverse(direction.X), SafeInverse(direction.Y), SafeInverse(direction.Z));

    // A zero component would give 0 × ∞ = NaN on a slab boundary; a tiny stand-in keeps the slab test exact enough.
    private static float SafeInverse(float d) => 1f / (MathF.Abs(d) < 1e-30f ? MathF.CopySign(1e-30f, d) : d);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PreparedTriangle[] Prepare(Vector3[] vertices, int[] indices, out Box[] bounds, out Vector3[] centroids)
    {
        int capacity = indices.Length / 3, count = 0;
        var prepared = new PreparedTriangle[capacity];
        bounds = new Box[capacity];
        centroids = new Vector3[capacity];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if (!PreparedTriangle.TryCreate(vertices, indices, i, out var tri) || !tri.HasArea)
            {
                continue;
            }
            var a = tri.A;
            var b = a + tri.Edge1;
            var c = a + tri.Edge2;
            var box = new Box(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            prepared[count] = tri;
            bounds[count] = box;
            centroids[count] = (box.Min + box.Max) * 0.5f;
            count++;
        }
        Array.Resize(ref prepared, count);
        Array.Resize(ref bounds, count);
        Array.Resize(ref centroids, count);
        return prepared;
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public static Box Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

        public Box Union(in Box other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

        public Box Union(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

        public float HalfArea
        {
            get
            {
                var d = Max - Min;
                return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
            }
        }
    }

    private struct Node
    {
        public Vector3 Min;
        /// <summary>Leaf: first triangle. Inner node: the left child; the right child follows it.</summary>
        public int First;
        public Vector3 Max;
        /// <summary>Triangles in a leaf; 0 for an inner node.</summary>
        public int Count;
    }
}
