using System.Numerics;

namespace Vantrel.SampleMaker;

public static partial class Models
{
    /// <summary>
    /// A pair of shin guards, right and left: each a shell over the front of the shin, widening towards the
    /// knee, with a ridge down the middle between two grooves, and a wing over the outer ankle bone glued on as
    /// a piece of its own. The shell's facets are narrower towards the outside of the leg, so no piece is its
    /// own mirror image: the left guard, which is the right one mirrored, gives each of its pieces a mirrored
    /// partner. The ridge and the facets are mountain folds, the grooves valley folds.
    /// </summary>
    public static SampleModel Greaves(float scale = 1, PageSetup? page = null)
    {
        var m = new ModelBuilder("Greaves", $"A pair of shin guards, {200 * scale:0} mm tall, left and right");
        int steel = m.AddMaterial(Printed("Scaled steel", Textures.Scales()));
        int leather = m.AddMaterial(Card("Brown leather", 0.45f, 0.28f, 0.16f));

        // Up the leg, radius and height on one straight slope, so that the shell unfolds flat; the ring at 70
        // only ends the wing.
        (float Radius, float Y)[] profile = [(40, 0), (44.2f, 70), (52, 200)];
        const int wingTop = 1;
        // Round the leg from the inside (towards the other leg) through the front to the outside: the angle in
        // degrees and how far out from the round; the wing goes on round the outside, standing out a little.
        (float Angle, float Out)[] plate = [(-80, 1), (-52, 1), (-26, 1), (-12, 0.97f), (0, 1.06f), (12, 0.97f), (24, 1), (46, 1), (66, 1)];
        (float Angle, float Out)[] wing = [(66, 1), (86, 1.06f), (104, 1.1f)];

        foreach (var (side, name) in new[] { (1f, "Right"), (-1f, "Left") })
        {
            int plateId = m.AddPiece($"{name} shin plate");
            int wingId = m.AddPiece($"{name} ankle wing", tabRank: 1);
            var centre = new Vector3(side * 75 * scale, 0, 0);
            int Vertex(float angle, float outwards, int ring)
            {
                double a = angle * Math.PI / 180;
                var across = new Vector3(side * (float)Math.Sin(a), 0, -(float)Math.Cos(a));
                return m.AddVertex(centre + (across * profile[ring].Radius * outwards + new Vector3(0, profile[ring].Y, 0)) * scale);
            }
            var plateGrid = Enumerable.Range(0, profile.Length).Select(r => plate.Select(p => Vertex(p.Angle, p.Out, r)).ToArray()).ToArray();
            // The wing starts on the plate's outer edge: its first column is the plate's last.
            var wingGrid = Enumerable.Range(0, wingTop + 1).Select(r =>
                wing.Select((w, c) => c == 0 ? plateGrid[r][^1] : Vertex(w.Angle, w.Out, r)).ToArray()).ToArray();
            Shell(m, plateId, steel, plateGrid, side < 0);
            Shell(m, wingId, leather, wingGrid, side < 0);
        }
        return m.Build(page ?? PageSetup.A4, edgeThreshold: 170);
    }

    /// <summary>
    /// The facets between rings of a grid (rows up the leg, columns round it), wound outwards; a mirrored grid
    /// runs round the other way, so its facets are wound the other way too.
    /// </summary>
    private static void Shell(ModelBuilder m, int piece, int material, int[][] grid, bool mirrored)
    {
        int rows = grid.Length - 1, columns = grid[0].Length - 1;
        for (int i = 0; i < rows; i++)
        {
            for (int c = 0; c < columns; c++)
            {
                float u0 = (float)c / columns, u1 = (float)(c + 1) / columns;
                float v0 = 1 - (float)i / rows, v1 = 1 - (float)(i + 1) / rows;
                int[] corners = [grid[i][c], grid[i + 1][c], grid[i + 1][c + 1], grid[i][c + 1]];
                Vector2[] uvs = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
                if (mirrored)
                {
                    Array.Reverse(corners);
                    Array.Reverse(uvs);
                }
                m.AddFace(piece, material, corners, uvs);
            }
        }
    }
}
