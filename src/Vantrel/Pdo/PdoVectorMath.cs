using System.Numerics;

namespace Vantrel.Pdo;

/// <summary>
/// Single-precision vector operations written out component by component in a fixed order, so that
/// normals, angles and fold directions come out the same to the last bit on every machine.
/// </summary>
internal static class PdoVectorMath
{
    /// <summary>Vectors no longer than this normalize to the zero vector.</summary>
    public const float NormalizeEpsilon = 0.00001f;

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static float SquaredLength(Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;

    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static Vector3 Subtract(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3 Normalize(Vector3 v)
    {
        float length = MathF.Sqrt(SquaredLength(v));
        return length > NormalizeEpsilon ? new Vector3(v.X / length, v.Y / length, v.Z / length) : Vector3.Zero;
    }
}
