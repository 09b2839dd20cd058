using System.Globalization;

namespace Vantrel.Foam;

/// <summary>Which way the surface turns across a seam or fold, seen from the printed face of the pieces (the costume's outside).</summary>
internal enum Bend
{
    /// <summary>Less than half a degree of turn: nothing to bevel.</summary>
    Flat,

    /// <summary>An outside corner, as at a box's edges: the faces fall away behind the printed face.</summary>
    Convex,

    /// <summary>An inside corner: the faces rise in front of the printed face.</summary>
    Concave,

    /// <summary>A seam that turns one way along part of it and the other way along the rest.</summary>
    Mixed,
}

/// <summary>
/// The angle by which the surface turns across a seam or fold, in degrees: 0 where it goes on flat, 90 at a
/// box's corner edge, up to 180 where it folds back on itself. A seam of several triangle sides turns by a
/// different angle along each of them (the seam between two gores of a dome flattens towards the top), so it
/// carries the least and the most; one side has both the same. Each of the two edges that meet at the seam
/// is bevelled by half the turn, so that together they close the corner.
/// </summary>
internal readonly record struct SeamTurn(float Least, float Most, Bend Bend)
{
    /// <summary>Turns below this are flat: no bevel a knife could cut.</summary>
    public const float FlatBelow = 0.5f;

    public const string ConvexMark = "∧";
    public const string ConcaveMark = "∨";

    /// <summary>One side's turn.</summary>
    public static SeamTurn Of(float degrees, Bend bend) => new(degrees, degrees, degrees < FlatBelow ? Bend.Flat : bend);

    /// <summary>The bevel on each edge: half the turn.</summary>
    public float LeastBevel => Least / 2;

    public float MostBevel => Most / 2;

    /// <summary>The mark for the bend: ∧ convex, ∨ concave, both where it changes, none where flat.</summary>
    public string Mark => Bend switch
    {
        Bend.Convex => ConvexMark,
        Bend.Concave => ConcaveMark,
        Bend.Mixed => ConvexMark + ConcaveMark,
        _ => "",
    };

    /// <summary>The turn in whole degrees with its mark, as it stands beside a seam: "90° ∧", "4–18° ∧", "0°".</summary>
    public string Text => Mark.Length == 0 ? Degrees(Least, Most, 0) : $"{Degrees(Least, Most, 0)} {Mark}";

    /// <summary>The bevel to half a degree: "45°", "22.5°", "2–9°".</summary>
    public string BevelText => Degrees(LeastBevel, MostBevel, 1);

    /// <summary>The turn in words, for a tooltip: "turns 90°, convex, bevel 45° on each edge".</summary>
    public string Describe() => Describe($"bevel {BevelText} on each edge");

    /// <summary>The same with <paramref name="bevels"/> told in place of half the turn on each edge.</summary>
    public string Describe(string bevels) => Bend switch
    {
        Bend.Flat => "flat, no bevel",
        Bend.Mixed => $"turns {Degrees(Least, Most, 0)}, convex and concave along it, {bevels}",
        _ => $"turns {Degrees(Least, Most, 0)}, {(Bend == Bend.Convex ? "convex" : "concave")}, {bevels}",
    };

    /// <summary>The turns of several sides of one seam together; null when none of them has one.</summary>
    public static SeamTurn? Combine(IEnumerable<SeamTurn> turns)
    {
        float least = float.PositiveInfinity, most = float.NegativeInfinity;
        bool convex = false, concave = false, any = false;
        foreach (var turn in turns)
        {
            any = true;
            least = MathF.Min(least, turn.Least);
            most = MathF.Max(most, turn.Most);
            convex |= turn.Bend is Bend.Convex or Bend.Mixed;
            concave |= turn.Bend is Bend.Concave or Bend.Mixed;
        }
        if (!any)
        {
            return null;
        }
        var bend = convex && concave ? Bend.Mixed : convex ? Bend.Convex : concave ? Bend.Concave : Bend.Flat;
        return new SeamTurn(least, most, bend);
    }

    /// <summary>One angle, or a range where its ends differ at the precision shown, in whole (or half) degrees.</summary>
    private static string Degrees(float least, float most, int halves)
    {
        string a = Rounded(least, halves), b = Rounded(most, halves);
        return a == b ? $"{a}°" : $"{a}–{b}°";
    }

    private static string Rounded(float degrees, int halves) => halves == 0
        ? MathF.Round(degrees, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture)
        : (MathF.Round(degrees * 2, MidpointRounding.AwayFromZero) / 2).ToString("0.#", CultureInfo.InvariantCulture);
}
