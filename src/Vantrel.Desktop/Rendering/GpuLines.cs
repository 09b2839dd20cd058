using Raylib_cs;
using Vantrel.Engine;
using Mesh = Raylib_cs.Mesh;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// The GPU copy of one line set: every segment as a quad of two triangles whose corners carry both ends,
/// so the vertex shader can widen it to a width in pixels. Uploaded once per point version, in parts of at
/// most <see cref="GpuMesh.MaxVerticesPerPart"/> vertices.
/// </summary>
internal sealed class GpuLines : IDisposable
{
    private const int VerticesPerSegment = 6;
    private const int SegmentsPerPart = GpuMesh.MaxVerticesPerPart / VerticesPerSegment;

    // (end, side) of the six corners: end 0 is the segment's first point. Seen from the first end, the
    // second end's side is mirrored, so the quad is (first, +), (first, −), (second, +), (first, +), (second, +), (second, −).
    private static readonly (int End, float Side)[] Corners = [(0, 1), (0, -1), (1, 1), (0, 1), (1, 1), (1, -1)];

    private readonly List<Mesh> parts = new();

    private GpuLines(int version)
    {
        Version = version;
    }

    public int Version { get; }
    public IReadOnlyList<Mesh> Parts => parts;

    public static GpuLines Upload(LineSet line)
    {
        var gpu = new GpuLines(line.Version);
        var points = line.points;
        int segments = points.Count / 2;
        for (int first = 0; first < segments; first += SegmentsPerPart)
        {
            int count = Math.Min(SegmentsPerPart, segments - first);
            int vertexCount = count * VerticesPerSegment;
            var positions = new float[vertexCount * 3];
            var others = new float[vertexCount * 3];
            var sides = new float[vertexCount * 2];
            int v = 0;
            for (int s = first; s < first + count; s++)
            {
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
            gpu.parts.Add(GpuMesh.Upload(positions, others, sides, vertexCount));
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
