using System.Numerics;

namespace Vantrel.SampleMaker;

public static partial class Models
{
    /// <summary>
    /// A kettle-hat helmet: a faceted dome on a drooping brim, cut into gores (one per facet around) and a
    /// flat crown. The brim meets the dome in a valley fold; the dome and the brim's droop are mountains.
    /// </summary>
    public static SampleModel Dome(int gores = 20, float radius = 95, PageSetup? page = null)
    {
        var m = new ModelBuilder("Dome", $"A kettle-hat helmet, {2 * radius:0} mm across the dome, in {gores} gores and a crown");
        int steel = m.AddMaterial(Printed("Hammered steel", Textures.BrushedSteel()));
        int brass = m.AddMaterial(Card("Brass", 0.78f, 0.62f, 0.28f));
        int crown = m.AddPiece("Crown");
        var gorePieces = Enumerable.Range(0, gores).Select(g => m.AddPiece($"Gore {g + 1}", tabRank: 1)).ToArray();

        const int brimBands = 8, domeBands = 42;
        const double brimWidth = 28, brimDrop = 14, crownRadius = 22;
        var profile = new List<(double Radius, double Y)>();
        for (int i = 0; i < brimBands; i++)
        {
            double t = (double)i / brimBands;
            profile.Add((radius + brimWidth * (1 - t), -brimDrop * (1 - t) * (1 - t)));
        }
        double topAngle = Math.Acos(crownRadius / radius);
        for (int i = 0; i <= domeBands; i++)
        {
            double a = topAngle * i / domeBands;
            profile.Add((radius * Math.Cos(a), radius * Math.Sin(a)));
        }

        var section = Enumerable.Range(0, gores).Select(g =>
        {
            double angle = -Math.PI / 2 + 2 * Math.PI * (g - 0.5) / gores;
            return new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
        }).ToArray();
        var grid = Gored(m, profile, section, closed: true, split: 1);
        int bands = profile.Count - 1;
        for (int i = 0; i < bands; i++)
        {
            for (int g = 0; g < gores; g++)
            {
                float v0 = 1 - (float)i / bands, v1 = 1 - (float)(i + 1) / bands;
                m.AddFace(gorePieces[g], steel, [grid[i][g], grid[i + 1][g], grid[i + 1][g + 1], grid[i][g + 1]],
                    [new(0, v0), new(0, v1), new(1, v1), new(1, v0)]);
            }
        }
        var rim = grid[bands].Take(gores).ToArray();
        Cap(m, crown, brass, rim, (float)profile[^1].Y, (float)crownRadius, facingUp: true);
        // The bands turn by a degree or two: only the brim's valley, the seams and the crown get fold lines.
        return m.Build(page ?? PageSetup.A4, edgeThreshold: 172);
    }

    /// <summary>
    /// The front of a cuirass, large enough to load a viewer: a shell over half a turn, flaring at the waist
    /// and at the neck, with a ridge down the middle, cut into gores that are split at mid-height. About
    /// <paramref name="triangles"/> triangles (60,000 by default).
    /// </summary>
    public static SampleModel ArmourShell(int triangles = 60_000, PageSetup? page = null)
    {
        // 30 gores of 100 bands make 6,000 triangles; more are had by splitting each facet across.
        double scale = Math.Min(1, Math.Sqrt(triangles / 6000.0));
        int gores = Math.Max(2, (int)Math.Round(30 * scale));
        int bands = Math.Max(2, 2 * (int)Math.Round(50 * scale));
        int split = Math.Max(1, (int)Math.Round(triangles / (2.0 * gores * bands)));

        var m = new ModelBuilder("Armour shell", $"A cuirass front in {gores * 2} pieces");
        int scales = m.AddMaterial(Printed("Scale mail", Textures.Scales()));
        int steel = m.AddMaterial(Card("Burnished steel", 0.55f, 0.58f, 0.62f));
        var lower = Enumerable.Range(0, gores).Select(g => m.AddPiece($"Lower plate {g + 1}")).ToArray();
        var upper = Enumerable.Range(0, gores).Select(g => m.AddPiece($"Upper plate {g + 1}", tabRank: 1)).ToArray();

        var profile = Enumerable.Range(0, bands + 1).Select(i =>
        {
            double t = (double)i / bands;
            // Waist, a chest swelling above the middle, shoulders drawn in, and a flared rim at both ends.
            double r = 120 + 50 * Math.Exp(-Math.Pow((t - 0.6) / 0.35, 2)) - 20 * Math.Pow(t, 6)
                + 12 * Math.Exp(-Math.Pow(t / 0.06, 2)) + 10 * Math.Exp(-Math.Pow((1 - t) / 0.05, 2));
            return (r, -190 + 390 * t);
        }).ToList();
        var section = Enumerable.Range(0, gores + 1).Select(g =>
        {
            double angle = -Math.PI + Math.PI * g / gores;
            double ridge = 1 + 0.1 * Math.Exp(-Math.Pow((angle + Math.PI / 2) / 0.25, 2));
            return new Vector2((float)(Math.Cos(angle) * ridge), (float)(0.72 * Math.Sin(angle) * ridge));
        }).ToArray();
        var grid = Gored(m, profile, section, closed: false, split);
        int columns = gores * split;
        for (int i = 0; i < bands; i++)
        {
            for (int c = 0; c < columns; c++)
            {
                int piece = i < bands / 2 ? lower[c / split] : upper[c / split];
                float u0 = (float)c / columns, u1 = (float)(c + 1) / columns;
                float v0 = 1 - (float)i / bands, v1 = 1 - (float)(i + 1) / bands;
                m.AddFace(piece, i < bands / 2 ? scales : steel,
                    [grid[i][c], grid[i + 1][c], grid[i + 1][c + 1], grid[i][c + 1]],
                    [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)]);
            }
        }
        return m.Build(page ?? PageSetup.A4, edgeThreshold: 179);
    }

    /// <summary>
    /// The vertices of a surface swept up a profile: ring i is the cross-section polygon scaled by the
    /// profile's radius at its height, each polygon side split into <paramref name="split"/> equal parts.
    /// Between two rings every facet is a flat trapezoid, since their polygons are alike and parallel; that
    /// makes each column of facets a strip that unfolds without stretching. Entry [i][c] is ring i, column c;
    /// a closed ring repeats its first column at the end.
    /// </summary>
    private static int[][] Gored(ModelBuilder m, List<(double Radius, double Y)> profile, Vector2[] section, bool closed, int split)
    {
        int sides = closed ? section.Length : section.Length - 1;
        int columns = sides * split;
        return profile.Select(ring =>
        {
            var row = new int[columns + 1];
            for (int c = 0; c < columns; c++)
            {
                var a = section[c / split];
                var b = section[(c / split + 1) % section.Length];
                var p = Vector2.Lerp(a, b, (float)(c % split) / split) * (float)ring.Radius;
                row[c] = m.AddVertex(new Vector3(p.X, (float)ring.Y, p.Y));
            }
            row[columns] = closed
                ? row[0]
                : m.AddVertex(new Vector3(section[^1].X * (float)ring.Radius, (float)ring.Y, section[^1].Y * (float)ring.Radius));
            return row;
        }).ToArray();
    }
}
