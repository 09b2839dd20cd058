using System.Globalization;

namespace Vantrel.Foam;

/// <summary>Which face of the foam keeps the model's outline: the costume's outside, or the wearer's side (a head scan).</summary>
internal enum FoamSurface
{
    Outer,
    Inner,
}

/// <summary>
/// What a seam or fold asks of foam of a given thickness, in millimetres and degrees. With mitred seams the outline
/// on the printed face is the model's and the blade runs from it to where the two back faces meet: on a piece
/// <c>t1</c> thick meeting one <c>t2</c> thick across a turn <c>T</c> (the faces <c>phi = 180° - T</c> apart
/// through the material), the blade leaves the back <c>(t2 + t1 cos phi) / sin phi</c> from the outline, in the
/// piece's plane, at <c>atan(set-back / t1)</c> from square. Equal gauges give <c>t tan(T / 2)</c> and half the
/// turn. A fold is a V-groove leaving a skin: <c>2 (t - skin) tan(T / 2)</c> wide.
/// </summary>
internal static class FoamGauge
{
    public const float Thinnest = 0.5f;
    public const float Thickest = 50f;

    /// <summary>The skin a V-groove leaves when none is asked for: 1 mm, or half the gauge where that is less.</summary>
    public const float DefaultSkin = 1f;

    /// <summary>Why <paramref name="mm"/> cannot be a gauge, or null.</summary>
    public static string? Problem(double mm) => double.IsFinite(mm) && mm >= Thinnest && mm <= Thickest
        ? null
        : string.Create(CultureInfo.InvariantCulture, $"a foam gauge is from {Thinnest:0.#} to {Thickest:0} mm");

    /// <summary>The skin left under a groove in foam <paramref name="gauge"/> thick: the one asked for, else the default.</summary>
    public static double SkinOf(double gauge, double? asked) => asked ?? Math.Min(DefaultSkin, gauge / 2);

    /// <summary>
    /// How far from the outline, in the piece's plane, the cut leaves the back of a piece <paramref name="own"/> thick
    /// meeting one <paramref name="other"/> thick across a turn of <paramref name="turnDegrees"/>; 0 where flat.
    /// At a concave seam the back line lies outside the outline by as much.
    /// <para>
    /// Where a thin piece meets a much thicker one across a shallow turn (thinner than the thick one's gauge times
    /// the cosine of the turn), the back faces meet beyond the thick piece's outline: its mitre would reach past
    /// the outline and the thin piece would end in a long feather edge no one can cut. There the thick piece is cut
    /// square and the thin one bevelled by the whole turn, its end resting on the thick one's end face, which is
    /// deep enough to take it just where the mitre fails; at the threshold the two cuts are the same.
    /// </para>
    /// </summary>
    public static double SetBack(double own, double other, double turnDegrees)
    {
        if (!(turnDegrees > 0) || turnDegrees >= 180)
        {
            return 0;
        }
        double turn = turnDegrees * Math.PI / 180;
        if (Mitred(own, other, turn) < 0)
        {
            return 0;
        }
        return Mitred(other, own, turn) < 0 ? own * Math.Tan(turn) : Mitred(own, other, turn);
    }

    /// <summary>Where the blade meets the back when it runs from the outline to where both back faces meet; below 0 beyond the outline.</summary>
    private static double Mitred(double own, double other, double turn) => (other - own * Math.Cos(turn)) / Math.Sin(turn);

    /// <summary>The bevel from square, in degrees, that takes a piece <paramref name="own"/> thick to its set-back.</summary>
    public static double Bevel(double own, double setBack) => Math.Atan2(setBack, own) * 180 / Math.PI;

    /// <summary>The width of the V-groove that makes a fold of <paramref name="turnDegrees"/> in foam <paramref name="gauge"/> thick.</summary>
    public static double GrooveWidth(double gauge, double skin, double turnDegrees) =>
        turnDegrees > 0 && turnDegrees < 180 ? 2 * (gauge - skin) * Math.Tan(turnDegrees * Math.PI / 360) : 0;

    /// <summary>A length to a tenth of a millimetre: "6.0".</summary>
    public static string Tenths(double mm) => Math.Round(mm, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A length, or a range where its ends differ to a tenth: "6.0", "2.1–4.0".</summary>
    public static string Tenths(double least, double most)
    {
        string a = Tenths(least), b = Tenths(most);
        return a == b ? a : $"{a}–{b}";
    }

    /// <summary>A gauge as a piece's label shows it: "6 mm", "2.5 mm".</summary>
    public static string GaugeText(double mm) => Math.Round(mm, 1, MidpointRounding.AwayFromZero).ToString("0.#", CultureInfo.InvariantCulture) + " mm";
}
