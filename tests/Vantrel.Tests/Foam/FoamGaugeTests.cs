using Vantrel.Foam;

namespace Vantrel.Tests.Foam;

/// <summary>What a seam or fold asks of foam of a thickness: where the bevel leaves the back, at what angle, and a fold's groove.</summary>
public sealed class FoamGaugeTests
{
    [Theory]
    [InlineData(90, 6, 6, 6.0, 45.0)]           // a box's edge
    [InlineData(70.5288, 6, 6, 4.24, 35.26)]    // an octahedron's
    [InlineData(41.8103, 6, 6, 2.29, 20.91)]    // an icosahedron's
    [InlineData(90, 6, 2, 2.0, 18.43)]          // the thick piece of a seam with a thin one
    [InlineData(90, 2, 6, 6.0, 71.57)]          // and the thin one
    [InlineData(0, 6, 6, 0.0, 0.0)]             // flat: square
    public void A_seams_set_back_and_bevel_follow_from_the_turn_and_both_gauges(double turn, double own, double other, double setBack, double bevel)
    {
        double s = FoamGauge.SetBack(own, other, turn);
        Assert.Equal(setBack, s, 0.005);
        Assert.Equal(bevel, FoamGauge.Bevel(own, s), 0.01);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(20.0)]
    [InlineData(90.0)]
    [InlineData(135.0)]
    [InlineData(170.0)]
    public void Equal_gauges_set_back_by_the_gauge_times_the_tangent_of_half_the_turn_and_bevel_by_half_the_turn(double turn)
    {
        foreach (double gauge in (double[])[0.5, 6, 50])
        {
            double s = FoamGauge.SetBack(gauge, gauge, turn);
            Assert.Equal(gauge * Math.Tan(turn * Math.PI / 360), s, 1e-9);
            Assert.Equal(turn / 2, FoamGauge.Bevel(gauge, s), 1e-9);
        }
    }

    [Theory]
    [InlineData(14, 6, 2, 0.0, 0.0)]      // the dome's gores at its 2 mm cap: cut square
    [InlineData(14, 2, 6, 0.50, 14.0)]    // and the cap bevelled by the whole turn onto their ends
    [InlineData(45, 10, 3, 0.0, 0.0)]
    [InlineData(45, 3, 10, 3.0, 45.0)]
    public void Where_the_back_faces_meet_beyond_the_thick_pieces_outline_it_is_cut_square_and_the_thin_one_takes_the_whole_turn(
        double turn, double own, double other, double setBack, double bevel)
    {
        double s = FoamGauge.SetBack(own, other, turn);
        Assert.Equal(setBack, s, 0.005);
        Assert.Equal(bevel, FoamGauge.Bevel(own, s), 0.01);
    }

    [Fact]
    public void Both_pieces_of_a_seam_are_cut_in_one_plane_never_beyond_the_outline_and_the_thin_ones_end_rests_on_the_thick_ones()
    {
        foreach (var (a, b) in ((double, double)[])[(6, 6), (6, 2), (2, 6), (10, 0.5), (3, 4)])
        {
            for (double turn = 1; turn < 180; turn += 0.5)
            {
                double sa = FoamGauge.SetBack(a, b, turn), sb = FoamGauge.SetBack(b, a, turn);
                Assert.True(sa >= 0 && sb >= 0, $"{a}/{b} mm at {turn}°: {sa}, {sb}");
                // The bevels from square make up the turn: the two cut faces lie in one plane through the outline.
                Assert.Equal(turn, FoamGauge.Bevel(a, sa) + FoamGauge.Bevel(b, sb), 1e-6);
                // Each cut face reaches no deeper than the other piece's: the slant length of the thin end fits the thick end.
                double faceA = a / Math.Cos(FoamGauge.Bevel(a, sa) * Math.PI / 180), faceB = b / Math.Cos(FoamGauge.Bevel(b, sb) * Math.PI / 180);
                if (sa == 0 || sb == 0)
                {
                    Assert.True(sa == 0 ? faceB <= a + 1e-9 : faceA <= b + 1e-9, $"{a}/{b} mm at {turn}°");
                }
                else
                {
                    // Mitred: both faces end where the backs meet, the same slant length from the outline.
                    Assert.Equal(faceA, faceB, 1e-6);
                }
            }
        }
    }

    [Fact]
    public void The_square_cut_takes_over_from_the_mitre_without_a_jump()
    {
        // With 6 and 2 mm the backs meet on the thick piece's outline where the turn's cosine is a third.
        double threshold = Math.Acos(2.0 / 6) * 180 / Math.PI;
        foreach (var (own, other) in ((double, double)[])[(6, 2), (2, 6)])
        {
            Assert.Equal(FoamGauge.SetBack(own, other, threshold - 1e-6), FoamGauge.SetBack(own, other, threshold + 1e-6), 1e-4);
        }
    }

    [Theory]
    [InlineData(90, 6, null, 10.0)]   // 1 mm skin by default
    [InlineData(90, 1.5, null, 1.5)]  // half the gauge where that is less than 1 mm
    [InlineData(90, 6, 2.0, 8.0)]
    [InlineData(60, 10, 1.0, 10.39)]
    [InlineData(0, 6, null, 0.0)]
    public void A_folds_v_groove_is_twice_the_cut_depth_times_the_tangent_of_half_the_turn(double turn, double gauge, double? skin, double width)
    {
        Assert.Equal(width, FoamGauge.GrooveWidth(gauge, FoamGauge.SkinOf(gauge, skin), turn), 0.005);
    }

    [Theory]
    [InlineData(0.5, true)]
    [InlineData(50, true)]
    [InlineData(6, true)]
    [InlineData(0.49, false)]
    [InlineData(50.1, false)]
    [InlineData(-6, false)]
    [InlineData(double.NaN, false)]
    public void A_gauge_is_half_a_millimetre_to_fifty(double mm, bool fine)
    {
        Assert.Equal(fine, FoamGauge.Problem(mm) == null);
    }
}
