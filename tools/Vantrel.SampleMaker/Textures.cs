namespace Vantrel.SampleMaker;

/// <summary>
/// Small procedural images. Every pixel is a function of its position alone (the grain comes from an integer
/// hash), so the images, and the files that carry them, come out the same on every run.
/// </summary>
public static class Textures
{
    /// <summary>Cream card with a printed frame and an arrow pointing to the top of the image.</summary>
    public static SampleImage PrintedCard(int size = 64)
    {
        return Paint(size, (x, y) =>
        {
            double u = (x + 0.5) / size, v = (y + 0.5) / size;
            double grain = Grain(x, y, 11) * 10;
            var rgb = (R: 238 + grain, G: 226 + grain, B: 196 + grain);
            double edge = Math.Min(Math.Min(u, 1 - u), Math.Min(v, 1 - v));
            if (edge > 0.06 && edge < 0.1)
            {
                rgb = (40, 70, 140);
            }
            // A mark in the top left corner, so that a mirrored print shows.
            if (u > 0.16 && u < 0.28 && v > 0.16 && v < 0.28)
            {
                rgb = (40, 70, 140);
            }
            // Arrow: a triangle above a stem, pointing at v = 0.
            bool head = v > 0.2 && v < 0.5 && Math.Abs(u - 0.5) < (v - 0.2) * 0.8;
            bool stem = v >= 0.5 && v < 0.8 && Math.Abs(u - 0.5) < 0.07;
            if (head || stem)
            {
                rgb = (190, 50, 40);
            }
            return rgb;
        });
    }

    /// <summary>Brushed steel: horizontal streaks with a rivet near each corner.</summary>
    public static SampleImage BrushedSteel(int size = 64)
    {
        return Paint(size, (x, y) =>
        {
            double streak = Grain(0, y, 23) * 28 + Grain(x / 8, y, 29) * 10;
            double shade = 150 + streak + 30 * (double)y / size;
            var rgb = (R: shade, G: shade + 4, B: shade + 10);
            foreach (var (cx, cy) in new[] { (0.15, 0.15), (0.85, 0.15), (0.15, 0.85), (0.85, 0.85) })
            {
                double dx = (x + 0.5) / size - cx, dy = (y + 0.5) / size - cy;
                double r = Math.Sqrt(dx * dx + dy * dy);
                if (r < 0.06)
                {
                    double light = 215 - 600 * (dx + dy);
                    rgb = (light, light, light + 5);
                }
            }
            return rgb;
        });
    }

    /// <summary>Dark leather with a stitched border.</summary>
    public static SampleImage StitchedLeather(int size = 64)
    {
        return Paint(size, (x, y) =>
        {
            double grain = Grain(x / 2, y / 2, 37) * 22 + Grain(x, y, 41) * 8;
            var rgb = (R: 112 + grain, G: 66 + grain * 0.6, B: 36 + grain * 0.3);
            int inset = size / 10;
            bool onLine = x == inset || y == inset || x == size - 1 - inset || y == size - 1 - inset;
            bool inside = x >= inset && y >= inset && x <= size - 1 - inset && y <= size - 1 - inset;
            if (onLine && inside && (x + y) / 3 % 2 == 0)
            {
                rgb = (235, 215, 170);
            }
            return rgb;
        });
    }

    /// <summary>Overlapping scales, for armour.</summary>
    public static SampleImage Scales(int size = 64)
    {
        // Each scale hangs from the middle of its top edge; a lower row lies over the row above it.
        double cell = size / 4.0;
        return Paint(size, (x, y) =>
        {
            double px = x + 0.5, py = y + 0.5;
            double shade = 60;
            for (int row = (int)Math.Floor(py / cell); row >= (int)Math.Floor(py / cell) - 2; row--)
            {
                double offset = row % 2 == 0 ? 0 : cell / 2;
                double cx = Math.Round((px - offset) / cell) * cell + offset;
                double dx = (px - cx) / cell, dy = (py - row * cell) / cell * 0.55;
                double r = Math.Sqrt(dx * dx + dy * dy);
                if (dy >= 0 && r < 0.62)
                {
                    shade = r > 0.56 ? 70 : 200 - 110 * r;
                    break;
                }
            }
            shade += Grain(x, y, 53) * 8;
            return (shade * 0.85, shade * 0.95, shade * 0.8);
        });
    }

    private static SampleImage Paint(int size, Func<int, int, (double R, double G, double B)> pixel)
    {
        var rgb = new byte[size * size * 3];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var (r, g, b) = pixel(x, y);
                int i = (y * size + x) * 3;
                rgb[i] = ToByte(r);
                rgb[i + 1] = ToByte(g);
                rgb[i + 2] = ToByte(b);
            }
        }
        return new SampleImage(size, size, rgb);
    }

    private static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v), 0, 255);

    /// <summary>A value from -0.5 to 0.5 that depends only on its arguments.</summary>
    private static double Grain(int x, int y, int salt)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)salt * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535.0 - 0.5;
    }
}
