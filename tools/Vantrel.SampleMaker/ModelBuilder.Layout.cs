/*
 * Turns the unfolded pieces into a printable arrangement. LayOut copies each face's flat corners
 * into per-triangle slots, takes an outline with tabs and an up direction for each piece, and from
 * these makes two candidate boxes a quarter turn apart. Pack is then run on two selections of
 * those boxes, and the one needing fewer sheets decides the final turn, position and sheet. The
 * edges must already know their tabs when LayOut runs, because the tabs enlarge the boxes that are
 * packed.
 */
using System.Numerics;

namespace Vantrel.SampleMaker;

public sealed partial class ModelBuilder
{
    private sealed class Layout
    {
        /// <summary>
        /// Three entries per triangle, at 3 * t + k, already turned and measured from the corner of
        /// the piece's own box; the place on the sheets is kept apart, in each piece's Placement.
        /// </summary>
        public required Vector2[] Flat { get; init; }
        public required SamplePiece[] Pieces { get; init; }
        public required int SheetCount { get; init; }
        public required int SheetColumns { get; init; }
    }

    /// <summary>One way of turning a piece: the turn and the box that holds the piece with its tabs.</summary>
    private readonly record struct Turn(double Angle, Vec2d Min, Vec2d Max)
    {
        /// <summary>
        /// Min and Max are taken after rotating by Angle (radians), so they only make sense for
        /// points rotated by that same angle.
        /// </summary>
        public double Width => Max.X - Min.X;
        public double Height => Max.Y - Min.Y;
    }

    /// <summary>
    /// X and Y locate the low corner of a piece's box and are measured from inside the sheet's
    /// inset, which LayOut adds back.
    /// </summary>
    private readonly record struct Spot(int Sheet, double X, double Y);

    /// <summary>Turns every piece upright (or on its side where that saves sheets) and packs them on sheets.</summary>
    private Layout LayOut(PageSetup page, List<StoredFace> stored, SampleTriangle[] triangles, SampleEdge[] edges, Unfolding unfolded)
    {
        var flat = new Vec2d[3 * triangles.Length];
        var pieceTriangles = new int[pieces.Count][];
        var upright = new Turn[pieces.Count];
        var sideways = new Turn[pieces.Count];
        for (int p = 0; p < pieces.Count; p++)
        {
            var list = new List<int>();
            foreach (int f in unfolded.PieceFaces[p])
            {
                var face = stored[f];
                var q = unfolded.FaceFlat[f];
                // A face of n corners gives n - 2 triangles fanned from corner 0: a quad yields
                // corners 0, 1, 2 and then 0, 2, 3. The numbering must agree with FaceSideIndex,
                // since flat and edges are read with the same 3 * t + k.
                for (int i = 0; i + 2 < face.Corners.Length; i++)
                {
                    int t = face.FirstTriangle + i;
                    (flat[3 * t], flat[3 * t + 1], flat[3 * t + 2]) = (q[0], q[i + 1], q[i + 2]);
                    list.Add(t);
                }
            }
            // An empty piece has no points to bound, so Bounds would return its extreme starting
            // values as a box.
            if (list.Count == 0)
            {
                throw new InvalidOperationException($"{Name}: piece \"{pieces[p].Name}\" has no faces");
            }
            pieceTriangles[p] = [.. list];
            var outline = Outline(list, flat, edges);
            var up = FlatUp(list, flat, triangles);
            // Rotates the up direction onto -y, which is up the page: an up of (1, 0) gives -90
            // degrees. When the up vectors cancel or the piece lies level there is no direction to
            // follow, and the piece stays as unfolded.
            double angle = up.Length > 1e-6 ? -Math.PI / 2 - Math.Atan2(up.Y, up.X) : 0;
            upright[p] = Bounds(outline, angle);
            sideways[p] = Bounds(outline, angle + Math.PI / 2);
        }

        // Half the gap is kept free on each side of a sheet, so pieces on neighbouring sheets are
        // still a full Gap apart. With a Gap of 4, each side loses 2.
        double inset = Gap / 2;
        double width = page.PrintableWidth - 2 * inset;
        double height = page.PrintableHeight - 2 * inset;
        bool Fits(Turn t) => t.Width <= width && t.Height <= height;
        var standing = new Turn[pieces.Count];
        var lying = new Turn[pieces.Count];
        for (int p = 0; p < pieces.Count; p++)
        {
            if (!Fits(upright[p]) && !Fits(sideways[p]))
            {
                throw new InvalidOperationException(
                    $"{Name}: piece \"{pieces[p].Name}\" ({upright[p].Width:F0} x {upright[p].Height:F0} mm) does not fit a {page.Name} sheet");
            }
            standing[p] = Fits(upright[p]) ? upright[p] : sideways[p];
            // The lower of the turns that fit, upright on a tie: a piece 50 wide and 120 high lies
            // down as 120 by 50 if the sheet is wide enough. Lower pieces make lower shelves,
            // which may save a sheet.
            lying[p] = !Fits(sideways[p]) || (Fits(upright[p]) && upright[p].Height <= sideways[p].Height) ? upright[p] : sideways[p];
        }
        var turns = standing;
        var spots = Pack(standing, width, height, out int sheets);
        var lyingSpots = Pack(lying, width, height, out int lyingSheets);
        // Strictly fewer, so pieces stay upright when lying down gains nothing.
        if (lyingSheets < sheets)
        {
            (turns, spots, sheets) = (lying, lyingSpots, lyingSheets);
        }

        // Sheets are set out row by row in a nearly square grid: 5 sheets give 3 columns, and
        // sheet 4 lands in column 1 of row 1.
        int columns = (int)Math.Ceiling(Math.Sqrt(sheets));
        var result = new Vector2[flat.Length];
        var placed = new SamplePiece[pieces.Count];
        for (int p = 0; p < pieces.Count; p++)
        {
            var turn = turns[p];
            foreach (int t in pieceTriangles[p])
            {
                for (int k = 0; k < 3; k++)
                {
                    // Subtracting Min after the turn puts the box's low corner, tabs included, at
                    // the origin, which is the point that Placement moves.
                    result[3 * t + k] = (flat[3 * t + k].Rotated(turn.Angle) - turn.Min).ToVector2();
                }
            }
            var spot = spots[p];
            var origin = new Vector2(
                spot.Sheet % columns * page.PrintableWidth, spot.Sheet / columns * page.PrintableHeight);
            placed[p] = new SamplePiece
            {
                Name = pieces[p].Name,
                Triangles = pieceTriangles[p],
                Faces = [.. unfolded.PieceFaces[p]],
                Placement = origin + new Vector2((float)(inset + spot.X), (float)(inset + spot.Y)),
                Size = new Vector2((float)turn.Width, (float)turn.Height),
                Sheet = spot.Sheet,
            };
        }
        return new Layout { Flat = result, Pieces = placed, SheetCount = sheets, SheetColumns = columns };
    }

    /// <summary>The corners of the piece's flat triangles and of its tabs.</summary>
    private static List<Vec2d> Outline(List<int> pieceTriangles, Vec2d[] flat, SampleEdge[] edges)
    {
        var points = new List<Vec2d>();
        foreach (int t in pieceTriangles)
        {
            for (int k = 0; k < 3; k++)
            {
                points.Add(flat[3 * t + k]);
                var edge = edges[3 * t + k];
                // A tab reaches beyond its triangle, so its corners must count in the box or it
                // could overlap a neighbour or leave the sheet.
                if (edge.HasTab != 0 && edge.IsExterior != 0)
                {
                    points.AddRange(Tabs.Corners(flat[3 * t + k], flat[3 * t + (k + 1) % 3],
                        edge.EdgeSize, edge.LeftAngle, edge.RightAngle));
                }
            }
        }
        return points;
    }

    /// <summary>Where the model's up direction points on the flat piece, weighted by triangle area.</summary>
    private Vec2d FlatUp(List<int> pieceTriangles, Vec2d[] flat, SampleTriangle[] triangles)
    {
        var up = new Vec3d(Up);
        var sum = new Vec2d(0, 0);
        foreach (int t in pieceTriangles)
        {
            var p0 = new Vec3d(vertices[triangles[t].A]);
            var a = new Vec3d(vertices[triangles[t].B]) - p0;
            var b = new Vec3d(vertices[triangles[t].C]) - p0;
            double aa = Vec3d.Dot(a, a), ab = Vec3d.Dot(a, b), bb = Vec3d.Dot(b, b);
            // This is four times the squared area of the triangle; slivers near zero are skipped
            // because the divisions below would blow up.
            double det = aa * bb - ab * ab;
            if (det < 1e-12)
            {
                continue;
            }
            double ua = Vec3d.Dot(up, a), ub = Vec3d.Dot(up, b);
            // Solves for the mix alpha * a + beta * b closest to up within the triangle's plane.
            // With up (0, 1, 0), a = (2, 0, 0) and b = (0, 3, 0), alpha is 0 and beta 3 * 4 / 36 =
            // 1/3. The same mix of the flat sides carries that direction onto the page, provided
            // the flat corners follow the order A, B, C.
            double alpha = (ua * bb - ub * ab) / det;
            double beta = (ub * aa - ua * ab) / det;
            var q0 = flat[3 * t];
            double area = Math.Sqrt(det) / 2;
            sum += ((flat[3 * t + 1] - q0) * alpha + (flat[3 * t + 2] - q0) * beta) * area;
        }
        return sum;
    }

    private static Turn Bounds(List<Vec2d> points, double angle)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var p in points)
        {
            var r = p.Rotated(angle);
            minX = Math.Min(minX, r.X);
            minY = Math.Min(minY, r.Y);
            maxX = Math.Max(maxX, r.X);
            maxY = Math.Max(maxY, r.Y);
        }
        return new Turn(angle, new Vec2d(minX, minY), new Vec2d(maxX, maxY));
    }

    /// <summary>Shelf packing, tallest pieces first: each piece goes on the first shelf of any sheet with room.</summary>
    private Spot[] Pack(Turn[] turns, double width, double height, out int sheetCount)
    {
        // The index breaks ties, so equal input gives an equal layout.
        var order = Enumerable.Range(0, turns.Length).OrderByDescending(p => turns[p].Height).ThenBy(p => p).ToArray();
        var shelves = new List<(int Sheet, double Y, double Height, double Used)>();
        var sheetUsed = new List<double>();
        var spots = new Spot[turns.Length];
        foreach (int p in order)
        {
            var turn = turns[p];
            // Heights only fall along the order, so each open shelf is already tall enough and the
            // width decides. Used includes the gap after the last piece: at width 100 and Gap 4,
            // two pieces of 48 fit, as 52 + 48 = 100.
            int found = shelves.FindIndex(s => turn.Height <= s.Height && s.Used + turn.Width <= width);
            if (found < 0)
            {
                int sheet = sheetUsed.FindIndex(used => used + turn.Height <= height);
                if (sheet < 0)
                {
                    // A new sheet takes the piece unchecked; LayOut passes only turns that fit an
                    // empty one.
                    sheetUsed.Add(0);
                    sheet = sheetUsed.Count - 1;
                }
                shelves.Add((sheet, sheetUsed[sheet], turn.Height, 0));
                sheetUsed[sheet] += turn.Height + Gap;
                found = shelves.Count - 1;
            }
            var shelf = shelves[found];
            spots[p] = new Spot(shelf.Sheet, shelf.Used, shelf.Y);
            // The shelf is a value tuple, so the changed copy has to be written back to the list.
            shelves[found] = shelf with { Used = shelf.Used + turn.Width + Gap };
        }
        sheetCount = sheetUsed.Count;
        return spots;
    }
}
