using System.Numerics;

namespace Vantrel.Engine;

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
