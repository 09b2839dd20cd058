using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantrel.Engine;

/// <summary>
/// A bounding-volume hierarchy over one mesh's triangles, for nearest-hit ray queries from either face.
/// Built once (binned surface-area heuristic) into flat node and triangle arrays; a hit reports the
/// triangle's index in the mesh's own triangle list, never the tree's internal order. Triangles with an
/// index outside the vertices, a corner that is not finite, or no area are left out: no ray hits them.
/// </summary>
internal sealed class TriangleBvh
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

    /// <summary>
    /// Top-down binned construction with an explicit work stack. The triangles' boxes and centroids are
    /// reordered together with <c>order</c>, so every pass reads memory in sequence. A tree is built once
    /// per mesh, so its loops are compiled optimised straight away instead of running a first, slow pass.
    /// </summary>
    private sealed class Builder
    {
        private readonly Box[] bounds;
        private readonly Vector3[] centroids;
        private readonly int[] order;
        private readonly Node[] nodes;
        private readonly float padding;
        private readonly Box[] bins = new Box[3 * BinCount];
        private readonly int[] binCounts = new int[3 * BinCount];
        private readonly float[] leftAreas = new float[BinCount];
        private readonly int[] leftCounts = new int[BinCount];
        private int used;

        public Builder(Box[] bounds, Vector3[] centroids, int[] order)
        {
            this.bounds = bounds;
            this.centroids = centroids;
            this.order = order;
            nodes = new Node[Math.Max(1, 2 * order.Length - 1)];
            // Boxes grow by a few units in the last place of the mesh's largest coordinate, so rounding
            // in the slab test never loses a hit that the triangle test finds on an edge.
            var (all, _) = RangeBounds(0, order.Length);
            var largest = Vector3.Max(Vector3.Max(Vector3.Abs(all.Min), Vector3.Abs(all.Max)), Vector3.One);
            padding = MathF.Max(largest.X, MathF.Max(largest.Y, largest.Z)) * 4e-6f;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Node[] Build(out int nodeCount)
        {
            var work = new Stack<(int Node, int Start, int Count, int Depth)>();
            used = 1;
            work.Push((0, 0, order.Length, 0));
            while (work.Count > 0)
            {
                var (index, start, count, depth) = work.Pop();
                var (box, centroidBox) = RangeBounds(start, count);
                nodes[index].Min = box.Min - new Vector3(padding);
                nodes[index].Max = box.Max + new Vector3(padding);
                int split = count > MaxLeafSize ? Split(start, count, depth, box, centroidBox) : -1;
                if (split < 0)
                {
                    nodes[index].First = start;
                    nodes[index].Count = count;
                    continue;
                }
                int left = used;
                used += 2;
                nodes[index].First = left;
                nodes[index].Count = 0;
                work.Push((left + 1, split, start + count - split, depth + 1));
                work.Push((left, start, split - start, depth + 1));
            }
            nodeCount = used;
            return nodes;
        }

        /// <summary>Reorders the range and returns where its right half starts, or -1 to keep it as a leaf.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Split(int start, int count, int depth, in Box box, in Box centroidBox)
        {
            var extent = centroidBox.Max - centroidBox.Min;
            if (depth >= MaxHeuristicDepth || (extent.X <= 0 && extent.Y <= 0 && extent.Z <= 0))
            {
                return start + count / 2;
            }
            var (axis, bin, cost) = BestBinSplit(start, count, box, centroidBox.Min, extent);
            if (axis < 0 || cost >= count)
            {
                // Splitting costs more than testing every triangle here: keep a leaf while it stays small.
                return count <= 4 * MaxLeafSize ? -1 : start + count / 2;
            }
            float lo = centroidBox.Min[axis], scale = BinCount / extent[axis];
            int mid = start;
            for (int i = start; i < start + count; i++)
            {
                if (BinOf(centroids[i][axis], lo, scale) <= bin)
                {
                    (order[i], order[mid]) = (order[mid], order[i]);
                    (bounds[i], bounds[mid]) = (bounds[mid], bounds[i]);
                    (centroids[i], centroids[mid]) = (centroids[mid], centroids[i]);
                    mid++;
                }
            }
            return mid == start || mid == start + count ? start + count / 2 : mid;
        }

        /// <summary>Axis and last left bin of the cheapest split, with its cost in triangle tests.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private (int Axis, int Bin, float Cost) BestBinSplit(int start, int count, in Box box, Vector3 centroidMin, Vector3 extent)
        {
            // One pass fills the bins of all three axes; an axis without extent puts everything in bin 0.
            var scale = new Vector3(
                extent.X > 0 ? BinCount / extent.X : 0,
                extent.Y > 0 ? BinCount / extent.Y : 0,
                extent.Z > 0 ? BinCount / extent.Z : 0);
            Array.Clear(binCounts);
            Array.Fill(bins, Box.Empty);
            for (int i = start; i < start + count; i++)
            {
                var cell = (centroids[i] - centroidMin) * scale;
                int bx = Math.Min((int)cell.X, BinCount - 1);
                int by = BinCount + Math.Min((int)cell.Y, BinCount - 1);
                int bz = 2 * BinCount + Math.Min((int)cell.Z, BinCount - 1);
                ref readonly var triangleBox = ref bounds[i];
                binCounts[bx]++;
                binCounts[by]++;
                binCounts[bz]++;
                bins[bx] = bins[bx].Union(in triangleBox);
                bins[by] = bins[by].Union(in triangleBox);
                bins[bz] = bins[bz].Union(in triangleBox);
            }
            int bestAxis = -1, bestBin = -1;
            float bestCost = float.PositiveInfinity;
            float parentArea = MathF.Max(box.HalfArea, 1e-30f);
            for (int axis = 0; axis < 3; axis++)
            {
                if (!(extent[axis] > 0))
                {
                    continue;
                }
                int first = axis * BinCount;
                var left = Box.Empty;
                int leftCount = 0;
                for (int b = 0; b < BinCount - 1; b++)
                {
                    leftCount += binCounts[first + b];
                    left = left.Union(in bins[first + b]);
                    leftCounts[b] = leftCount;
                    leftAreas[b] = leftCount == 0 ? 0 : left.HalfArea;
                }
                var right = Box.Empty;
                int rightCount = 0;
                for (int b = BinCount - 1; b > 0; b--)
                {
                    rightCount += binCounts[first + b];
                    right = right.Union(in bins[first + b]);
                    if (leftCounts[b - 1] == 0 || rightCount == 0)
                    {
                        continue;
                    }
                    // One box test per child, then the triangles weighted by the chance a ray reaches them.
                    float cost = 1f + (leftAreas[b - 1] * leftCounts[b - 1] + right.HalfArea * rightCount) / parentArea;
                    if (cost < bestCost)
                    {
                        (bestCost, bestAxis, bestBin) = (cost, axis, b - 1);
                    }
                }
            }
            return (bestAxis, bestBin, bestCost);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private (Box Bounds, Box Centroids) RangeBounds(int start, int count)
        {
            var box = Box.Empty;
            var centroidBox = Box.Empty;
            for (int i = start; i < start + count; i++)
            {
                box = box.Union(in bounds[i]);
                centroidBox = centroidBox.Union(centroids[i]);
            }
            return (box, centroidBox);
        }

        private static int BinOf(float value, float lo, float scale) =>
            Math.Clamp((int)((value - lo) * scale), 0, BinCount - 1);
    }
}

/// <summary>One triangle ready for Möller–Trumbore: a corner, its two edges and the mesh's index for it.</summary>
internal readonly struct PreparedTriangle
{
    // Relative to the edge lengths, so the cut-off works the same for tiny and huge models: it rejects
    // zero-area triangles (whose determinant is rounding noise) and rays that graze the plane.
    private const float RelativeDeterminantLimit = 1e-6f;

    public readonly Vector3 A;
    public readonly Vector3 Edge1;
    public readonly Vector3 Edge2;
    public readonly float DeterminantLimit;
    public readonly int MeshIndex;

    private PreparedTriangle(Vector3 a, Vector3 b, Vector3 c, int meshIndex)
    {
        A = a;
        Edge1 = b - a;
        Edge2 = c - a;
        DeterminantLimit = RelativeDeterminantLimit * MathF.Sqrt(Edge1.LengthSquared() * Edge2.LengthSquared());
        MeshIndex = meshIndex;
    }

    /// <summary>Whether any ray can hit it: the determinant never exceeds the normal's length.</summary>
    public bool HasArea => Vector3.Cross(Edge1, Edge2).Length() > DeterminantLimit;

    /// <summary>The triangle starting at <paramref name="first"/>; false when an index or corner is unusable.</summary>
    public static bool TryCreate(Vector3[] vertices, int[] indices, int first, out PreparedTriangle triangle)
    {
        triangle = default;
        int i0 = indices[first], i1 = indices[first + 1], i2 = indices[first + 2];
        if ((uint)i0 >= (uint)vertices.Length || (uint)i1 >= (uint)vertices.Length || (uint)i2 >= (uint)vertices.Length)
        {
            return false;
        }
        Vector3 a = vertices[i0], b = vertices[i1], c = vertices[i2];
        if (!IsFinite(a) || !IsFinite(b) || !IsFinite(c))
        {
            return false;
        }
        triangle = new PreparedTriangle(a, b, c, first / 3);
        return float.IsFinite(triangle.DeterminantLimit);
    }

    /// <summary>
    /// Two-sided Möller–Trumbore: the distance t ≥ 0 along the ray, in units of its direction's length
    /// (<paramref name="directionLength"/>, passed in so it is worked out once per ray).
    /// </summary>
    public bool Intersect(Vector3 origin, Vector3 direction, float directionLength, out float t)
    {
        t = 0;
        var p = Vector3.Cross(direction, Edge2);
        float det = Vector3.Dot(Edge1, p);
        if (!(MathF.Abs(det) > DeterminantLimit * directionLength))
        {
            return false;
        }
        float inv = 1f / det;
        var s = origin - A;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }
        var q = Vector3.Cross(s, Edge1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }
        t = Vector3.Dot(Edge2, q) * inv;
        return t >= 0f;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
