using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantrel.Engine;

internal sealed partial class TriangleBvh
{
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
