using Raylib_cs;
using Vantrel.Engine;
using Mesh = Raylib_cs.Mesh;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// The GPU copy of one line set: every segment as a quad of two indexed triangles whose four corners carry
/// both ends, so the vertex shader can widen it to a width in pixels. Uploaded once per point version, in
/// parts of at most <see cref="GpuMesh.MaxVerticesPerPart"/> vertices.
/// </summary>
internal sealed class GpuLines : IDisposable
{
    private const int VerticesPerSegment = 4;
    private const int SegmentsPerPart = GpuMesh.MaxVerticesPerPart / VerticesPerSegment;

    // (end, side) of the four corners: end 0 is the segment's first point. The shader measures the side
    // from each end towards the other, so (1, +) lies beside (0, −): the quad's triangles are 0-1-2 and 0-2-3.
    private static readonly (int End, float Side)[] Corners = [(0, 1), (0, -1), (1, 1), (1, -1)];
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    private readonly List<Mesh> parts = new();

    private GpuLines(int version)
    {
        Version = version;
    }

    public int Version { get; }
    public IReadOnlyList<Mesh> Parts => parts;

    /// <summary>Around the segments' ends, in the line set's own space.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;

    public static GpuLines Upload(LineSet line)
    {
        var gpu = new GpuLines(line.Version);
        var points = line.points;
        int segments = points.Count / 2;
        gpu.Bounds = Bounds.Of(points.Take(segments * 2));
        for (int first = 0; first < segments; first += SegmentsPerPart)
        {
            int count = Math.Min(SegmentsPerPart, segments - first);
            int vertexCount = count * VerticesPerSegment;
            var positions = new float[vertexCount * 3];
            var others = new float[vertexCount * 3];
            var sides = new float[vertexCount * 2];
            var indices = new ushort[count * QuadIndices.Length];
            int v = 0, k = 0;
            for (int s = first; s < first + count; s++)
            {
                foreach (int corner in QuadIndices)
                {
                    indices[k++] = (ushort)(v + corner);
                }
                var a = points[2 * s];
                var b = points[2 * s + 1];
                foreach (var (end, side) in Corners)
                {
                    var self = end == 0 ? a : b;
                    var other = end == 0 ? b : a;
                    positions[v * 3] = self.X;
                    positions[v * 3 + 1] = self.Y;
                    positions[v * 3 + 2] = self.Z;
                    others[v * 3] = other.X;
                    others[v * 3 + 1] = other.Y;
                    others[v * 3 + 2] = other.Z;
                    sides[v * 2] = side;
                    v++;
                }
            }
            gpu.parts.Add(GpuMesh.Upload(positions, others, sides, vertexCount, indices));
        }
        return gpu;
    }

    public void Dispose()
    {
        foreach (var part in parts)
        {
            Raylib.UnloadMesh(part);
        }
        parts.Clear();
    }
}
