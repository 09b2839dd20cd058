using System.Numerics;

namespace Vantrel.Desktop.Rendering;

/// <summary>An axis-aligned box around a GPU copy's points, in the space they were uploaded in.</summary>
internal readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public static readonly Bounds Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public bool IsEmpty => !(Min.X <= Max.X && Min.Y <= Max.Y && Min.Z <= Max.Z);

    public static Bounds Of(IEnumerable<Vector3> points)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var p in points)
        {
            // A point with NaN or infinity in it cannot be placed; a box holding it would hide nothing.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                return new Bounds(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));
            }
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    /// <summary>
    /// Whether the box lies wholly outside one plane of the view volume of <paramref name="toClip"/> (a row-vector
    /// matrix to clip space), with x and y widened by <paramref name="margin"/> (a fraction of the half view).
    /// </summary>
    public bool IsOutside(Matrix4x4 toClip, float margin)
    {
        if (IsEmpty)
        {
            return true;
        }
        if (!float.IsFinite(Min.X + Min.Y + Min.Z + Max.X + Max.Y + Max.Z))
        {
            return false;
        }
        // One bit per plane that every corner so far lies beyond; a plane all eight corners lie beyond hides the box.
        int outside = 0b111111;
        float widen = 1 + margin;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1), toClip);
            float w = c.W * widen;
            int bits = (c.X < -w ? 1 : 0) | (c.X > w ? 2 : 0) | (c.Y < -w ? 4 : 0) | (c.Y > w ? 8 : 0)
                | (c.Z < -c.W ? 16 : 0) | (c.Z > c.W ? 32 : 0);
            outside &= bits;
            if (outside == 0)
            {
                return false;
            }
        }
        return true;
    }
}
