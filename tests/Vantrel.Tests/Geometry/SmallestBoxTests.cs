using Vantrel.Geometry;
using Xunit;

namespace Vantrel.Tests.Geometry;

public class SmallestBoxTests
{
    [Theory]
    [InlineData(0, 0)] // already square: stays
    [InlineData(30, -30)]
    [InlineData(45, -45)]
    [InlineData(-20, 20)]
    [InlineData(100, -10)] // a quarter turn and ten degrees: ten back is the same box
    public void A_turned_rectangle_is_turned_back_to_lie_square(double turnedBy, double expected)
    {
        double a = turnedBy * Math.PI / 180;
        var corners = new[] { (0.0, 0.0), (120.0, 0.0), (120.0, 40.0), (0.0, 40.0), (60.0, 20.0) }
            .Select(c => new PrecisePoint(c.Item1 * Math.Cos(a) - c.Item2 * Math.Sin(a), c.Item1 * Math.Sin(a) + c.Item2 * Math.Cos(a)))
            .ToList();

        double turn = SmallestBox.Turn(corners) * 180 / Math.PI;

        // 45 degrees either way is the same box for a rectangle turned by 45.
        Assert.True(Math.Abs(turn - expected) < 1e-6 || Math.Abs(Math.Abs(turn) - 45) < 1e-6 && Math.Abs(expected) == 45, $"{turn}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(-33)]
    [InlineData(71)]
    public void A_fan_is_laid_in_its_thinnest_strip_along_one_of_its_straight_sides(double turnedBy)
    {
        // A fan of radius 100 and 100 degrees, its point at the origin: across its middle it is as thin as along a
        // side, but a side laid square makes the shortest strip, 117 long rather than 153.
        double a = turnedBy * Math.PI / 180;
        var fan = Enumerable.Range(0, 21).Select(k => (-50.0 + 5 * k) * Math.PI / 180).Select(t => (100 * Math.Cos(t), 100 * Math.Sin(t))).Prepend((0.0, 0.0))
            .Select(c => new PrecisePoint(c.Item1 * Math.Cos(a) - c.Item2 * Math.Sin(a), c.Item1 * Math.Sin(a) + c.Item2 * Math.Cos(a)))
            .ToList();

        double turn = SmallestBox.Narrowest(fan) * 180 / Math.PI;

        Assert.InRange(turn, -45, 45);
        // One side then runs along an axis: its direction, ±50 degrees, turned by both, is a whole number of quarter turns.
        double Off(double side) => Math.Abs(Math.IEEERemainder(side + turnedBy + turn, 90));
        Assert.True(Math.Min(Off(50), Off(-50)) < 1e-6, $"{turn}");
    }

    [Fact]
    public void A_rectangle_lying_square_stays_as_it_is_for_the_thinnest_strip()
    {
        var corners = new[] { (0.0, 0.0), (120.0, 0.0), (120.0, 40.0), (0.0, 40.0) }.Select(c => new PrecisePoint(c.Item1, c.Item2)).ToList();
        Assert.Equal(0, SmallestBox.Narrowest(corners));
    }

    [Fact]
    public void Fewer_than_three_distinct_points_need_no_turn()
    {
        Assert.Equal(0, SmallestBox.Turn([new PrecisePoint(0, 0), new PrecisePoint(10, 10), new PrecisePoint(10, 10)]));
    }
}
