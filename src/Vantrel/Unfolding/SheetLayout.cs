using Vantrel.Geometry;

namespace Vantrel.Unfolding;

/// <summary>
/// Lays the grown pieces on the paper: each in the paper's frame (y down), a tab on one side of every seam,
/// turned a quarter when it fits the printable area only that way, then packed onto shelves of sheets whose
/// printable areas tile the plane in a grid, as the document's paper shows them.
/// </summary>
internal sealed class SheetLayout
{
    /// <summary>How high a tab stands off its edge, at most; shorter edges get lower tabs.</summary>
    public const double TabHeight = 5;

    /// <summary>A tab is never higher than this share of its edge, so its two slanted sides never cross.</summary>
    private const double TabShare = 0.4;

    /// <summary>How many of the last sheets a piece may still be packed onto.</summary>
    private const int OpenSheets = 16;

    /// <summary>Room kept between pieces on a sheet.</summary>
    public const double PieceGap = 3;

    private SheetLayout(PrecisePoint[] flat, TabShape[] tabs, PrecisePoint[] placeOf, int sheets)
    {
        Flat = flat;
        TabOf = tabs;
        PlaceOf = placeOf;
        SheetCount = sheets;
    }

    /// <summary>Each triangle's corners in its piece's own frame on the paper, the piece's box (tabs included) from the origin.</summary>
    public PrecisePoint[] Flat { get; }

    /// <summary>Per side: its tab's shape; a height of 0 for none.</summary>
    public TabShape[] TabOf { get; }

    /// <summary>Per piece: where its frame's origin lies on the paper grid.</summary>
    public PrecisePoint[] PlaceOf { get; }

    public int SheetCount { get; }

    public static SheetLayout Lay(UnfoldedMesh unfolded, double printableWidth, double printableHeight)
    {
        var flat = new PrecisePoint[unfolded.Flat.Length];
        for (int i = 0; i < flat.Length; i++)
        {
            flat[i] = new PrecisePoint(unfolded.Flat[i].X, -unfolded.Flat[i].Y);
        }
        var tabs = Tabs(unfolded, flat);
        var sizes = new List<(double W, double H)>();
        foreach (var piece in unfolded.Pieces)
        {
            LaySquare(piece, flat, tabs, printableWidth, printableHeight);
            var box = BoxOf(piece, flat, tabs);
            bool turn = box.Width > printableWidth || box.Height > printableHeight;
            foreach (int t in piece)
            {
                for (int k = 0; k < 3; k++)
                {
                    var p = flat[3 * t + k];
                    flat[3 * t + k] = turn ? new PrecisePoint(-p.Y, p.X) : p;
                }
            }
            box = BoxOf(piece, flat, tabs);
            var origin = new PrecisePoint(box.MinX, box.MinY);
            foreach (int t in piece)
            {
                for (int k = 0; k < 3; k++)
                {
                    flat[3 * t + k] -= origin;
                }
            }
            sizes.Add((box.Width, box.Height));
        }
        var (places, sheets) = Pack(sizes, printableWidth, printableHeight);
        return new SheetLayout(flat, tabs, places, sheets);
    }

    /// <summary>
    /// One tab per seam, by a fixed rule: on the side of the triangle that comes first in the model, unless there
    /// it would lie over its own piece (where the outline turns inwards, or across a narrow gap) and on the other
    /// side it would not. Where both would, each side is tried with its ends drawn in more steeply, then at half
    /// the height; when nothing helps the tab stays on the first side, low and steep.
    /// </summary>
    private static TabShape[] Tabs(UnfoldedMesh unfolded, PrecisePoint[] flat)
    {
        var tabs = new TabShape[flat.Length];
        double sides = 0;
        for (int side = 0; side < flat.Length; side++)
        {
            sides += (flat[Next(side)] - flat[side]).Length;
        }
        double cell = Math.Max(flat.Length > 0 ? 2 * sides / flat.Length : 1, 1e-6);
        var grids = unfolded.Pieces.Select(piece =>
        {
            var grid = new FlatGrid(cell);
            foreach (int t in piece)
            {
                grid.Add(flat[3 * t], flat[3 * t + 1], flat[3 * t + 2]);
            }
            return grid;
        }).ToList();
        var neighbour = unfolded.Mesh.Neighbour;
        for (int side = 0; side < flat.Length; side++)
        {
            int other = neighbour[side];
            if (unfolded.KindOf(side) != SideKind.Seam || other < side)
            {
                continue;
            }
            TabShape Shape(int s, double share, double start, double end) =>
                new(Math.Min(TabHeight, TabShare * (flat[Next(s)] - flat[s]).Length) * share, start, end);
            bool Clear(int s, TabShape tab)
            {
                var a = flat[s];
                var b = flat[Next(s)];
                var top = TabCorners(a, b, tab);
                var grid = grids[unfolded.PieceOf[s / 3]];
                return top.Length < 2 || !grid.Overlaps(a, top[0], top[1]) && !grid.Overlaps(a, top[1], b);
            }
            var (chosen, shape) = (side, Shape(side, 0.5, SteepAngle, SteepAngle));
            foreach (var (share, start, end) in Tries)
            {
                if (Clear(side, Shape(side, share, start, end)))
                {
                    (chosen, shape) = (side, Shape(side, share, start, end));
                    break;
                }
                if (Clear(other, Shape(other, share, start, end)))
                {
                    (chosen, shape) = (other, Shape(other, share, start, end));
                    break;
                }
            }
            tabs[chosen] = shape;
        }
        return tabs;
    }

    /// <summary>A tab's usual slant at either end, and the steeper one it takes beside a narrow gap.</summary>
    public const double TabAngle = Math.PI / 4;
    private const double SteepAngle = Math.PI / 9;

    /// <summary>The shapes a seam's tab is tried in, in order: share of its height, slant at its start and at its end.</summary>
    private static readonly (double Share, double Start, double End)[] Tries =
    [
        (1, TabAngle, TabAngle),
        (1, TabAngle, SteepAngle),
        (1, SteepAngle, TabAngle),
        (1, SteepAngle, SteepAngle),
        (0.5, SteepAngle, SteepAngle),
    ];

    private static int Next(int side) => side - side % 3 + (side % 3 + 1) % 3;

    /// <summary>
    /// Turns a piece, tabs and all, to its smallest upright box, so the paper around it is least and its straight
    /// sides lie along the sheet. Tabs stay as they were chosen: a turn moves the whole piece alike. A piece grown
    /// to fit the paper only as it lies (a long piece across the sheet's diagonal) keeps its place.
    /// </summary>
    private static void LaySquare(List<int> piece, PrecisePoint[] flat, TabShape[] tabs, double width, double height)
    {
        var points = new List<PrecisePoint>(piece.Count * 5);
        foreach (int t in piece)
        {
            for (int k = 0; k < 3; k++)
            {
                int side = 3 * t + k;
                points.Add(flat[side]);
                if (tabs[side].Height > 0)
                {
                    points.AddRange(TabCorners(flat[side], flat[Next(side)], tabs[side]));
                }
            }
        }
        double turn = SmallestBox.Turn(points);
        if (turn == 0)
        {
            return;
        }
        bool Fits(FlatBox box) => box.Width <= width && box.Height <= height || box.Height <= width && box.Width <= height;
        bool fitted = Fits(BoxOf(piece, flat, tabs));
        var before = piece.Select(t => (flat[3 * t], flat[3 * t + 1], flat[3 * t + 2])).ToArray();
        double cos = Math.Cos(turn), sin = Math.Sin(turn);
        foreach (int t in piece)
        {
            for (int k = 0; k < 3; k++)
            {
                var p = flat[3 * t + k];
                flat[3 * t + k] = new PrecisePoint(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            }
        }
        if (fitted && !Fits(BoxOf(piece, flat, tabs)))
        {
            for (int i = 0; i < piece.Count; i++)
            {
                int t = piece[i];
                (flat[3 * t], flat[3 * t + 1], flat[3 * t + 2]) = before[i];
            }
        }
    }

    /// <summary>The box of a piece's triangles and of the top corners of its tabs, which stand off each edge on the side away from its triangle.</summary>
    private static FlatBox BoxOf(List<int> piece, PrecisePoint[] flat, TabShape[] tabs)
    {
        var box = FlatBox.Empty;
        foreach (int t in piece)
        {
            for (int k = 0; k < 3; k++)
            {
                int side = 3 * t + k;
                var a = flat[side];
                box = box.With(a);
                if (tabs[side].Height > 0)
                {
                    foreach (var corner in TabCorners(a, flat[Next(side)], tabs[side]))
                    {
                        box = box.With(corner);
                    }
                }
            }
        }
        return box;
    }

    /// <summary>
    /// The two top corners of a tab as the builder draws it: its height off the edge, each top corner in from its
    /// end as far as the height over the tangent of that end's angle, both drawn in alike where they would cross.
    /// </summary>
    public static PrecisePoint[] TabCorners(PrecisePoint a, PrecisePoint b, TabShape tab)
    {
        var along = b - a;
        double length = along.Length;
        if (!(length > 0))
        {
            return [];
        }
        var dir = along / length;
        var n = new PrecisePoint(-dir.Y, dir.X);
        double inA = tab.Height / Math.Tan(tab.StartAngle), inB = tab.Height / Math.Tan(tab.EndAngle);
        if (inA + inB > length)
        {
            double shrink = length / (inA + inB);
            (inA, inB) = (inA * shrink, inB * shrink);
        }
        return [a + n * tab.Height + dir * inA, b + n * tab.Height - dir * inB];
    }

    /// <summary>
    /// First fit onto shelves, the highest pieces first: each open sheet's shelves top to bottom, each shelf a row
    /// as high as its first piece. Sheet k lies at column k mod c, row k div c of a grid c sheets wide.
    /// </summary>
    private static (PrecisePoint[] Places, int Sheets) Pack(List<(double W, double H)> sizes, double width, double height)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i);
        var sheets = new List<List<(double Y, double H, double X)>>();
        var at = new (int Sheet, double X, double Y)[sizes.Count];
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            bool placed = false;
            // Only the last few sheets stay open, so a model of a million small pieces packs in time in proportion to it.
            for (int s = Math.Max(0, sheets.Count - OpenSheets); s < sheets.Count && !placed; s++)
            {
                placed = TryPlace(sheets[s], s, w, h, width, height, out at[i]);
            }
            if (!placed)
            {
                sheets.Add(new List<(double, double, double)>());
                TryPlace(sheets[^1], sheets.Count - 1, w, h, width, height, out at[i]);
            }
        }
        int columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(sheets.Count)));
        var places = new PrecisePoint[sizes.Count];
        for (int i = 0; i < sizes.Count; i++)
        {
            var (sheet, x, y) = at[i];
            places[i] = new PrecisePoint(sheet % columns * width + x, sheet / columns * height + y);
        }
        return (places, sheets.Count);
    }

    private static bool TryPlace(List<(double Y, double H, double X)> shelves, int sheet, double w, double h, double width, double height,
        out (int, double, double) at)
    {
        for (int s = 0; s < shelves.Count; s++)
        {
            var (y, shelfHeight, x) = shelves[s];
            double left = x == 0 ? 0 : x + PieceGap;
            if (h <= shelfHeight && left + w <= width)
            {
                shelves[s] = (y, shelfHeight, left + w);
                at = (sheet, left, y);
                return true;
            }
        }
        double top = shelves.Count == 0 ? 0 : shelves[^1].Y + shelves[^1].H + PieceGap;
        if (top + h <= height && w <= width)
        {
            shelves.Add((top, h, w));
            at = (sheet, 0, top);
            return true;
        }
        // An empty sheet takes the piece whatever its size; the unfolder keeps every piece within the printable area.
        at = (sheet, 0, 0);
        if (shelves.Count == 0)
        {
            shelves.Add((0, h, w));
            return true;
        }
        return false;
    }
}

/// <summary>A glue tab's height off its edge and the slant of its sides at the edge's start and end, in radians.</summary>
internal readonly record struct TabShape(double Height, double StartAngle, double EndAngle);
