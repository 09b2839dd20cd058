using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Ray queries over one mesh's triangles. Reports the triangle's index in the mesh's own triangle list.
/// (Brute force for now; the bounding-volume hierarchy replaces it behind the same interface.)
/// </summary>
internal sealed class TriangleBvh
{
    private readonly Vector3[] vertices;
    private readonly int[] triangles;

    public TriangleBvh(Vector3[] vertices, int[] triangles)
    {
        this.vertices = vertices;
        this.triangles = triangles;
    }

    /// <summary>Nearest hit along the ray at t ≥ 0, from either face.</summary>
    public bool Intersect(Vector3 origin, Vector3 direction, out int triangle, out float t)
    {
        triangle = -1;
        t = float.PositiveInfinity;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            if (RayTriangle.Intersect(origin, direction, vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]], out float d) && d < t)
            {
                t = d;
                triangle = i / 3;
            }
        }
        return triangle >= 0;
    }
}

/// <summary>Möller–Trumbore ray against one triangle, two-sided.</summary>
internal static class RayTriangle
{
    private const float DeterminantEpsilon = 1e-12f;

    public static bool Intersect(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        // Zero-area triangles from real files have no determinant to divide by.
        if (!(MathF.Abs(det) > DeterminantEpsilon))
        {
            return false;
        }
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
