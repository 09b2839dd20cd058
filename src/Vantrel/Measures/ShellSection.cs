using System.Numerics;
using Vantrel.Geometry;

namespace Vantrel.Measures;

/// <summary>One loop of a section through foam: the loop on the face the model gives, and the loop on the other face.</summary>
internal sealed record ShellLoop(SectionLoop Model, double OutsideMm, double InsideMm, bool Crossed);

/// <summary>
/// A section through the foam shell of a model: each face's plane moved by its gauge (inward where the model is the
/// costume's outside, outward where it is the wearer's side), neighbours meeting where the moved planes meet. In
/// the plane of the section each side of a loop moves by the gauge over the horizontal share of its face's normal,
/// a steep face by the gauge itself and a sloping one by more, and the moved sides meet in mitres.
/// </summary>
internal static class ShellSection
{
    /// <summary>A face this close to level moves as one this steep: its section is a sliver either way.</summary>
    private const float LeastHorizontalShare = 0.1f;

    /// <summary>Both loops of <paramref name="loop"/> through a shell <paramref name="gaugeMm"/> thick, the model being its <paramref name="inner"/> face or its outer one.</summary>
    public static ShellLoop Of(SectionLoop loop, double gaugeMm, bool inner, double modelToPaper) =>
        Of(loop, _ => gaugeMm, inner, modelToPaper);

    /// <summary>Both loops through a shell whose pieces are each their own gauge thick, <paramref name="gaugeMm"/> of the piece (counted from 0, -1 for none) in millimetres.</summary>
    public static ShellLoop Of(SectionLoop loop, Func<int, double> gaugeMm, bool inner, double modelToPaper)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(gaugeMm);
        var moved = Moved(loop, piece => gaugeMm(piece) / modelToPaper, inner);
        double other = moved.Length * modelToPaper;
        return inner
            ? new ShellLoop(loop, other, loop.LengthMm, moved.Crossed)
            : new ShellLoop(loop, loop.LengthMm, other, moved.Crossed);
    }

    /// <summary>Both loops of each of <paramref name="loops"/>, each piece its own gauge (<paramref name="gaugeMm"/>, in millimetres).</summary>
    public static IReadOnlyList<ShellLoop> Of(IEnumerable<SectionLoop> loops, Func<int, double> gaugeMm, bool inner, double modelToPaper) =>
        loops.Select(l => Of(l, gaugeMm, inner, modelToPaper)).ToList();

    /// <summary>The loop on the shell's other face, in world units, <paramref name="gauge"/> away through the material.</summary>
    public static OffsetLine Moved(SectionLoop loop, double gauge, bool outward) => Moved(loop, _ => gauge, outward);

    /// <summary>The loop on the shell's other face, in world units, each side moved by the gauge of its piece.</summary>
    public static OffsetLine Moved(SectionLoop loop, Func<int, double> gauge, bool outward)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var chain = Chain(loop.Segments);
        var sides = new List<OffsetSide>(chain.Count);
        foreach (var (a, b, normal, piece) in chain)
        {
            var flat = new PrecisePoint(normal.X, normal.Z);
            double share = Math.Max(flat.Length, LeastHorizontalShare);
            var along = b - a;
            var across = new PrecisePoint(-along.Y, along.X);
            double length = across.Length;
            if (length == 0)
            {
                continue;
            }
            across /= length;
            // The face's normal points out of the model, towards the costume's outside.
            if ((PrecisePoint.Dot(across, flat) > 0) != outward)
            {
                across *= -1;
            }
            sides.Add(new OffsetSide(a, b, across, gauge(piece) / share));
        }
        return MitredOffset.Of(sides, loop.Closed);
    }

    /// <summary>
    /// The loop's segments as one line in the horizontal plane (x, z), each running from where the last ended: the
    /// section's walk keeps them in order but leaves each the way its triangle gave it, and an open loop's walk goes
    /// on from the first segment's other end.
    /// </summary>
    private static List<(PrecisePoint A, PrecisePoint B, Vector3 Normal, int Piece)> Chain(IReadOnlyList<SectionSegment> segments)
    {
        var line = new LinkedList<(PrecisePoint A, PrecisePoint B, Vector3 Normal, int Piece)>();
        foreach (var s in segments)
        {
            PrecisePoint a = new(s.A.X, s.A.Z), b = new(s.B.X, s.B.Z);
            if (line.Count == 0)
            {
                line.AddLast((a, b, s.Normal, s.Piece));
                continue;
            }
            var head = line.First!.Value.A;
            var tail = line.Last!.Value.B;
            double atTail = Math.Min((a - tail).Length, (b - tail).Length);
            double atHead = Math.Min((a - head).Length, (b - head).Length);
            if (atTail <= atHead)
            {
                line.AddLast((a - tail).Length <= (b - tail).Length ? (a, b, s.Normal, s.Piece) : (b, a, s.Normal, s.Piece));
            }
            else
            {
                line.AddFirst((b - head).Length <= (a - head).Length ? (a, b, s.Normal, s.Piece) : (b, a, s.Normal, s.Piece));
            }
        }
        return line.ToList();
    }
}
