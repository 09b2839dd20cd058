namespace Vantrel.SampleMaker;

/// <summary>The glue tab the viewer draws on an outline side: a trapezoid on the left of the side's direction.</summary>
public static class Tabs
{
    /// <summary>Slope of both tab sides: 45 degrees.</summary>
    public const float DefaultAngle = MathF.PI / 4;

    /// <summary>Tab height in millimetres.</summary>
    public const float DefaultSize = 5;

    /// <summary>The tab's corners A, P1, P2, B for the side from A to B (P1 = P2 when the tab is a triangle).</summary>
    public static Vec2d[] Corners(Vec2d a, Vec2d b, double size, double leftAngle, double rightAngle)
    {
        var d = b - a;
        double len = d.Length;
        var dir = len > 0.00001 ? d * (1 / len) : new Vec2d(0, 0);
        var n = new Vec2d(-dir.Y, dir.X);
        double inA = size / Math.Tan(leftAngle);
        double inB = size / Math.Tan(rightAngle);
        if (inA + inB > len)
        {
            double s = len / (inA + inB);
            inA *= s;
            inB *= s;
        }
        var p1 = a + n * size + dir * inA;
        var p2 = b + n * size - dir * inB;
        return [a, p1, p2, b];
    }
}
