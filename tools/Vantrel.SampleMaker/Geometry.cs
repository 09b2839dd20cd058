using System.Numerics;

namespace Vantrel.SampleMaker;

/// <summary>A point or vector in the plane, in double precision: unfolding walks long chains of faces.</summary>
public readonly record struct Vec2d(double X, double Y)
{
    public static Vec2d operator +(Vec2d a, Vec2d b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2d operator -(Vec2d a, Vec2d b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2d operator *(Vec2d a, double s) => new(a.X * s, a.Y * s);
    public static double Dot(Vec2d a, Vec2d b) => a.X * b.X + a.Y * b.Y;

    /// <summary>The z component of the cross product: negative when b turns clockwise from a.</summary>
    public static double Cross(Vec2d a, Vec2d b) => a.X * b.Y - a.Y * b.X;

    public double Length => Math.Sqrt(X * X + Y * Y);
    public Vec2d Rotated(double angle)
    {
        double c = Math.Cos(angle), s = Math.Sin(angle);
        return new(X * c - Y * s, X * s + Y * c);
    }
    public Vector2 ToVector2() => new((float)X, (float)Y);
}

/// <summary>A point or vector in space, in double precision.</summary>
public readonly record struct Vec3d(double X, double Y, double Z)
{
    public Vec3d(Vector3 v) : this(v.X, v.Y, v.Z) { }

    public static Vec3d operator +(Vec3d a, Vec3d b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3d operator -(Vec3d a, Vec3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3d operator *(Vec3d a, double s) => new(a.X * s, a.Y * s, a.Z * s);
    public static double Dot(Vec3d a, Vec3d b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public static Vec3d Cross(Vec3d a, Vec3d b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public double Length => Math.Sqrt(X * X + Y * Y + Z * Z);
    public Vec3d Normalized() => this * (1 / Length);
    public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);
}

/// <summary>Overlap of convex polygons by separating axes, with a tolerance so that touching is not overlap.</summary>
public static class ConvexOverlap
{
    /// <summary>Polygons that merely share an edge or a corner, or that interpenetrate by less than this, are apart.</summary>
    public const double Tolerance = 0.01;

    public static bool Overlap(ReadOnlySpan<Vec2d> a, ReadOnlySpan<Vec2d> b)
    {
        return !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);
    }

    private static bool HasSeparatingAxis(ReadOnlySpan<Vec2d> edges, ReadOnlySpan<Vec2d> other)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var d = edges[(i + 1) % edges.Length] - edges[i];
            double len = d.Length;
            if (len < 1e-9)
            {
                continue;
            }
            var axis = new Vec2d(-d.Y / len, d.X / len);
            Project(edges, axis, out double minA, out double maxA);
            Project(other, axis, out double minB, out double maxB);
            if (maxA - minB <= Tolerance || maxB - minA <= Tolerance)
            {
                return true;
            }
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vec2d> polygon, Vec2d axis, out double min, out double max)
    {
        min = double.MaxValue;
        max = double.MinValue;
        foreach (var p in polygon)
        {
            double v = Vec2d.Dot(p, axis);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
    }
}
