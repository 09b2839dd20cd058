using System.Numerics;
using Raylib_cs;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// The GPU copy of one engine mesh: its triangles spelled out corner by corner (so the triangle list's own
/// winding is kept) and split into parts that raylib can draw, each at most <see cref="MaxVerticesPerPart"/>
/// vertices. Meshes without a normal per vertex are marked unlit.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    /// <summary>A raylib mesh indexes with 16 bits; 65,535 is also a whole number of triangles.</summary>
    public const int MaxVerticesPerPart = 65_535;

    private readonly List<Mesh> parts = new();

    private GpuMesh(int version, bool lit)
    {
        Version = version;
        Lit = lit;
    }

    public int Version { get; }
    public bool Lit { get; }

    /// <summary>Around the vertices that the triangles use, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; } = Bounds.Empty;
    public IReadOnlyList<Mesh> Parts => parts;

    public static GpuMesh Upload(Engine.Mesh mesh)
    {
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        var normals = mesh.normals.Length == vertices.Length ? mesh.normals : null;
        var uv = mesh.uv.Length == vertices.Length ? mesh.uv : null;
        var gpu = new GpuMesh(mesh.Version, normals != null);
        // The vertices may have been replaced after the triangles were set; such a mesh is not drawn.
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                return gpu;
            }
        }
        int triangleCount = triangles.Length / 3;
        gpu.Bounds = Bounds.Of(triangles.Take(triangleCount * 3).Select(i => vertices[i]));
        const int trianglesPerPart = MaxVerticesPerPart / 3;
        for (int first = 0; first < triangleCount; first += trianglesPerPart)
        {
            int count = Math.Min(trianglesPerPart, triangleCount - first);
            gpu.parts.Add(UploadPart(vertices, normals, uv, triangles, first, count));
        }
        return gpu;
    }

    private static unsafe Mesh UploadPart(Vector3[] vertices, Vector3[]? normals, Vector2[]? uv, int[] triangles, int firstTriangle, int count)
    {
        int corners = count * 3;
        var positions = new float[corners * 3];
        var normalData = new float[corners * 3];
        var texCoords = new float[corners * 2];
        for (int c = 0; c < corners; c++)
        {
            int index = triangles[firstTriangle * 3 + c];
            var p = vertices[index];
            positions[c * 3] = p.X;
            positions[c * 3 + 1] = p.Y;
            positions[c * 3 + 2] = p.Z;
            if (normals != null)
            {
                var n = normals[index];
                normalData[c * 3] = n.X;
                normalData[c * 3 + 1] = n.Y;
                normalData[c * 3 + 2] = n.Z;
            }
            if (uv != null)
            {
                texCoords[c * 2] = uv[index].X;
                texCoords[c * 2 + 1] = uv[index].Y;
            }
        }
        return Upload(positions, normalData, texCoords, corners);
    }

    /// <summary>
    /// Uploads vertex arrays, and optionally 16-bit triangle indices, as one raylib mesh. The vertex arrays stay
    /// ours (raylib frees the CPU arrays a mesh points to on unload, so it must not keep managed ones). The
    /// indices are copied into raylib's own memory and stay with the mesh: raylib draws indexed only while
    /// the mesh holds them.
    /// </summary>
    internal static unsafe Mesh Upload(float[] positions, float[] normals, float[] texCoords, int vertexCount, ushort[]? indices = null)
    {
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = (indices?.Length ?? vertexCount) / 3 };
        if (indices != null)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        }
        fixed (float* p = positions, n = normals, t = texCoords)
        {
            mesh.Vertices = p;
            mesh.Normals = n;
            mesh.TexCoords = t;
            Raylib.UploadMesh(ref mesh, false);
        }
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        return mesh;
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
