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

    [Fact]
    public void Fewer_than_three_distinct_points_need_no_turn()
    {
        Assert.Equal(0, SmallestBox.Turn([new PrecisePoint(0, 0), new PrecisePoint(10, 10), new PrecisePoint(10, 10)]));
    }
}
