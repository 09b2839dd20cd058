using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Measures;

/// <summary>One piece of a section: where the plane crosses one triangle, with the way that triangle's surface faces and the piece it is of (counted from 0; -1 for none).</summary>
internal readonly record struct SectionSegment(Vector3 A, Vector3 B, Vector3 Normal, int Piece = -1);

/// <summary>One connected curve of a section: closed round the model, or open where the surface ends.</summary>
internal sealed record SectionLoop(IReadOnlyList<SectionSegment> Segments, double LengthMm, bool Closed)
{
    /// <summary>How far a point lies from the nearest of the loop's segments, in world units.</summary>
    public float DistanceTo(Vector3 point)
    {
        float best = float.PositiveInfinity;
        foreach (var s in Segments)
        {
            best = MathF.Min(best, PlaneMath.DistanceToSegment(point, s.A, s.B));
        }
        return best;
    }

    /// <summary>The same loop on the model grown <paramref name="ratio"/> times about the world origin, as a build at that much the scale makes it.</summary>
    public SectionLoop Scaled(double ratio)
    {
        float r = (float)ratio;
        return new SectionLoop(Segments.Select(s => s with { A = s.A * r, B = s.B * r }).ToList(), LengthMm * ratio, Closed);
    }
}

/// <summary>
/// Where a horizontal plane cuts the folded model, as loops with their lengths in paper millimetres. A plane
/// through a corner, or along a flat face, would cut triangles in single points and doubled edges, so it is
/// moved by a tiny amount (a hundred-thousandth of the model's size) until it passes through none.
/// </summary>
internal sealed class HorizontalSection
{
    private const float NudgeShare = 1e-5f;
    private const int NudgeTries = 16;

    private HorizontalSection(float requested, float height, List<SectionLoop> loops)
    {
        RequestedHeight = requested;
        Height = height;
        Loops = loops;
    }

    /// <summary>The height asked for, in the world.</summary>
    public float RequestedHeight { get; }

    /// <summary>The height the plane was cut at, after any nudge off corners.</summary>
    public float Height { get; }

    /// <summary>Every loop of the section, longest first.</summary>
    public IReadOnlyList<SectionLoop> Loops { get; }

    public bool IsEmpty => Loops.Count == 0;

    /// <summary>All loops together, in millimetres.</summary>
    public double TotalMm => Loops.Sum(l => l.LengthMm);

    /// <summary>The loop passing nearest to a point of the model, or null for an empty section.</summary>
    public SectionLoop? LoopThrough(Vector3 point) => Loops.MinBy(l => l.DistanceTo(point));

    internal static HorizontalSection Cut(IReadOnlyList<FoldedFace> triangles, float y, WorkspaceMeasure measure)
    {
        float size = MathF.Max(Vector3.Distance(measure.ModelMin, measure.ModelMax), 1e-3f);
        float height = OffCorners(triangles, y, size * NudgeShare);
        var segments = new List<SectionSegment>();
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            if (t.IsFinite && Crossing(t, height) is { } segment)
            {
                segments.Add(segment with { Piece = measure.PieceOf(i) });
            }
        }
        var loops = SectionLinks.Loops(segments, size * NudgeShare, measure.ModelToPaper);
        loops.Sort((a, b) => b.LengthMm.CompareTo(a.LengthMm));
        return new HorizontalSection(y, height, loops);
    }

    /// <summary>
    /// The height itself, or the nearest of y ± nudge, y ± 2 nudge, ... that passes no corner, taking the side that
    /// still cuts the model where only one does (a plane along the rim of a tube is moved onto the tube).
    /// </summary>
    private static float OffCorners(IReadOnlyList<FoldedFace> triangles, float y, float nudge)
    {
        if (!TouchesCorner(triangles, y, nudge / 4))
        {
            return y;
        }
        float? clear = null;
        for (int i = 1; i <= NudgeTries; i++)
        {
            foreach (float candidate in new[] { y + i * nudge, y - i * nudge })
            {
                if (TouchesCorner(triangles, candidate, nudge / 4))
                {
                    continue;
                }
                if (CutsAny(triangles, candidate))
                {
                    return candidate;
                }
                clear ??= candidate;
            }
        }
        return clear ?? y + nudge / 2;
    }

    private static bool CutsAny(IReadOnlyList<FoldedFace> triangles, float y)
    {
        foreach (var t in triangles)
        {
            if (t.IsFinite && !((t.A.Y > y) == (t.B.Y > y) && (t.B.Y > y) == (t.C.Y > y)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool TouchesCorner(IReadOnlyList<FoldedFace> triangles, float y, float within)
    {
        foreach (var t in triangles)
        {
            if (MathF.Abs(t.A.Y - y) <= within || MathF.Abs(t.B.Y - y) <= within || MathF.Abs(t.C.Y - y) <= within)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Where the plane crosses a triangle: between the two sides that have a corner on each side of it.</summary>
    private static SectionSegment? Crossing(FoldedFace t, float y)
    {
        bool a = t.A.Y > y, b = t.B.Y > y, c = t.C.Y > y;
        if (a == b && b == c)
        {
            return null;
        }
        Span<Vector3> ends = stackalloc Vector3[2];
        int n = 0;
        if (a != b)
        {
            ends[n++] = OnSide(t.A, t.B, y);
        }
        if (b != c)
        {
            ends[n++] = OnSide(t.B, t.C, y);
        }
        if (c != a && n < 2)
        {
            ends[n++] = OnSide(t.C, t.A, y);
        }
        var normal = Vector3.Cross(t.B - t.A, t.C - t.A);
        if (Vector3.Dot(normal, t.Normal) < 0)
        {
            normal = -normal;
        }
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.Zero;
        return new SectionSegment(ends[0], ends[1], float.IsFinite(normal.X) ? normal : Vector3.Zero);
    }

    /// <summary>
    /// The point of height y on the side p–q, worked out from the side's ends in one fixed order, so that two
    /// triangles sharing the side find the very same point.
    /// </summary>
    private static Vector3 OnSide(Vector3 p, Vector3 q, float y)
    {
        if (Before(q, p))
        {
            (p, q) = (q, p);
        }
        double t = (y - (double)p.Y) / ((double)q.Y - p.Y);
        return new Vector3((float)(p.X + (q.X - (double)p.X) * t), y, (float)(p.Z + (q.Z - (double)p.Z) * t));
    }

    private static bool Before(Vector3 a, Vector3 b) => a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z)));
}
