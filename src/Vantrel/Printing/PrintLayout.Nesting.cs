using System.Globalization;
using System.Numerics;
using Vantrel.Geometry;
using Vantrel.Nesting;

namespace Vantrel.Printing;

/// <summary>What one stock of a cut plan takes: its sheets, the pieces' area on them, and the sheets missing from those at hand.</summary>
internal sealed record StockUse(CutStock Stock, int Sheets, double PiecesArea, double StockArea, int ToBuy, double RollLength)
{
    public double UsedPercent => StockArea > 0 ? 100 * PiecesArea / StockArea : 0;
}

internal sealed partial class PrintLayout
{
    /// <summary>What each stock of a cut plan takes, in the order the stocks were given; empty for a print on paper.</summary>
    public IReadOnlyList<StockUse> StockUses { get; private init; } = [];

    /// <summary>
    /// Nests the pieces at <paramref name="factor"/> times their laid-out size by their cut outlines (tabs included),
    /// the blade's line lying <paramref name="reach"/> out from them (a foam piece's seam allowance, half a laser's kerf), onto the stocks, each piece onto the first
    /// stock of its gauge that has room, in <paramref name="turns"/> turns (1, 2, 4 or any), with <paramref name="flip"/> also
    /// mirrored (cut face down) where that nests better, at least <paramref name="gap"/> apart; a stock's sheets hold
    /// <paramref name="printableOf"/> it inside their margins. A stock of which only some are at hand passes the pieces that do not fit them to the next stock of
    /// their gauge; the last one takes them all and says how many more to buy. A piece that fits no stock is an
    /// <see cref="ExportException"/> naming its size, as is one whose gauge no stock has.
    /// </summary>
    public static PrintLayout Nest(List<PrintedPiece> laidOut, IReadOnlyList<float?> gauges, float factor, Func<CutStock, Vector2> printableOf, IReadOnlyList<CutStock> stocks,
        float gap, int turns, bool flip, float reach, CancellationToken stop = default)
    {
        reach = MathF.Max(0f, reach);
        var shapes = new NestShape?[laidOut.Count];
        var ways = new PrintPlacement[laidOut.Count][];
        for (int i = 0; i < laidOut.Count; i++)
        {
            if (laidOut[i].HasBounds && laidOut[i].Layout is { } layout)
            {
                ways[i] = Ways(layout, factor, turns, flip);
                shapes[i] = new NestShape(ways[i].Select(w => OutlineTurned(layout, w)).ToArray(), reach) { Plain = ways[i].Count(w => w.Angle == 0f) };
            }
        }
        RefuseMisfits(laidOut, gauges, shapes, printableOf, stocks, reach);

        var left = Enumerable.Range(0, laidOut.Count).Where(i => shapes[i] != null).ToList();
        var placements = Enumerable.Repeat(PrintPlacement.Identity, laidOut.Count).ToArray();
        var sheetPlaces = new List<(int Stock, Vector2 Used)>();
        var pieceSheet = Enumerable.Repeat(-1, laidOut.Count).ToArray();
        var uses = new List<StockUse>();
        for (int s = 0; s < stocks.Count && left.Count > 0; s++)
        {
            var stock = stocks[s];
            var printable = printableOf(stock);
            // A piece larger than this stock's sheets waits for a later stock of its gauge that holds it.
            var taken = left.Where(i => stock.Takes(gauges[i]) && FitsSheet(shapes[i]!, reach, printable)).ToList();
            if (taken.Count == 0)
            {
                continue;
            }
            var plan = TrueShapeNest.Place(taken.Select(i => shapes[i]!).ToList(), printable, gap, TrueShapeNest.CellFor(printable), rowsOnly: stock.Roll, stop: stop);
            int kept = plan.SheetCount, toBuy = 0;
            var sheetsOf = new List<(NestPlan Plan, List<int> Pieces, int First)> { (plan, taken, 0) };
            if (stock.Count is { } have && plan.SheetCount > have)
            {
                // Of the pieces beyond the sheets at hand, those a later stock of their gauge holds go on to it; only
                // the others are cut from more of these, bought, so that no stock at hand lies unused for want of a few.
                var over = taken.Where((_, j) => plan.Places[j].Sheet >= have).ToList();
                var stuck = over.Where(i => !stocks.Skip(s + 1).Any(t => t.Takes(gauges[i]) && FitsSheet(shapes[i]!, reach, printableOf(t)))).ToList();
                if (stuck.Count < over.Count)
                {
                    kept = have;
                    if (stuck.Count > 0)
                    {
                        var bought = TrueShapeNest.Place(stuck.Select(i => shapes[i]!).ToList(), printable, gap, TrueShapeNest.CellFor(printable), rowsOnly: false, stop: stop);
                        sheetsOf.Add((bought, stuck, have));
                        toBuy = bought.SheetCount;
                    }
                }
                else
                {
                    toBuy = plan.SheetCount - have;
                }
            }
            int first = sheetPlaces.Count;
            double area = 0;
            foreach (var (part, pieces, from) in sheetsOf)
            {
                int limit = from == 0 ? kept : part.SheetCount;
                for (int k = 0; k < limit; k++)
                {
                    sheetPlaces.Add((s, part.Used[k]));
                }
                for (int j = 0; j < pieces.Count; j++)
                {
                    var place = part.Places[j];
                    int piece = pieces[j];
                    if (place.Sheet < 0)
                    {
                        throw Misfit(laidOut[piece].Layout!.Number, shapes[piece]!, reach, printable, stock);
                    }
                    if (place.Sheet >= limit)
                    {
                        continue;
                    }
                    left.Remove(piece);
                    placements[piece] = ways[piece][place.Turn] with { Offset = place.Offset };
                    pieceSheet[piece] = first + from + place.Sheet;
                    area += laidOut[piece].Layout!.Outline.Area * factor * factor;
                }
            }
            kept = sheetPlaces.Count - first;
            double rollLength = stock.Roll ? (kept - 1) * (double)printable.Y + plan.Used[kept - 1].Y : 0;
            double stockArea = stock.Roll ? rollLength * stock.Width : kept * (double)stock.Width * stock.Height;
            uses.Add(new StockUse(stock, kept, area, stockArea, toBuy, rollLength));
        }
        var sizes = sheetPlaces.Select(p => printableOf(stocks[p.Stock])).ToList();
        bool roll = stocks.Any(s => s.Roll);
        if (roll && sheetPlaces.Count == 1)
        {
            // A roll cut on one page is cut off where its pieces end.
            sizes[0] = sizes[0] with { Y = MathF.Min(sizes[0].Y, MathF.Ceiling(sheetPlaces[0].Used.Y + 1f)) };
        }
        // Sheets of another size than the first stock's print on pages of their own size.
        var papers = sheetPlaces.Select(p => stocks[p.Stock]).Select(t => t.Size == stocks[0].Size ? null : (PaperSize?)new PaperSize(null, t.Width, t.Height)).ToList();
        return Arrange(laidOut, placements, pieceSheet, sizes, papers, factor, roll, uses);
    }

    /// <summary>
    /// Lays the nested sheets out in the print plane and moves each piece onto its sheet: mats in a square of
    /// rows and columns, as far apart as the largest, a roll's pages one under the other, each page's bottom edge
    /// marked as the next one's join. The layout's printable area is the first sheet's.
    /// </summary>
    private static PrintLayout Arrange(List<PrintedPiece> laidOut, PrintPlacement[] placements, int[] pieceSheet, List<Vector2> sizes, List<PaperSize?> papers, float factor, bool roll, List<StockUse> uses)
    {
        int sheetCount = sizes.Count;
        int columns = roll ? 1 : Math.Max(1, (int)Math.Ceiling(Math.Sqrt(sheetCount)));
        var largest = sizes.Aggregate(Vector2.Zero, Vector2.Max);
        var sheets = new List<PlannedSheet>(sheetCount);
        for (int k = 0; k < sheetCount; k++)
        {
            var origin = new Vector2(k % columns * (largest.X + SheetGap), k / columns * (largest.Y + SheetGap));
            sheets.Add(new PlannedSheet(origin, origin + sizes[k]) { Paper = papers[k] });
        }
        var joins = new List<SheetJoin>();
        for (int k = 0; roll && k + 1 < sheetCount; k++)
        {
            var (above, below) = (sheets[k], sheets[k + 1]);
            var bottom = new PaperSegment(new Vector2(above.Min.X, above.Max.Y), above.Max);
            var top = new PaperSegment(below.Min, new Vector2(below.Max.X, below.Min.Y));
            joins.Add(new SheetJoin(k, k + 1, Across: false, [], bottom, top));
        }
        var pieces = new List<PrintedPiece>(laidOut.Count);
        for (int i = 0; i < laidOut.Count; i++)
        {
            if (pieceSheet[i] < 0)
            {
                pieces.Add(laidOut[i]);
                continue;
            }
            var placement = placements[i] with { Offset = placements[i].Offset + sheets[pieceSheet[i]].Min };
            pieces.Add(laidOut[i].Placed(placement));
        }
        return new PrintLayout(pieces, sheets, joins, null, factor, sizes.Count > 0 ? sizes[0] : Vector2.Zero) { StockUses = uses };
    }

    /// <summary>
    /// The ways a nested piece may lie, unmoved: the turns allowed, and with <paramref name="flip"/> each of them
    /// mirrored after them, so that of two places alike the piece lies face up. Any turn adds, after those, the
    /// quarter turns of the turn that lays the piece in its thinnest strip (a gore or a fan along a straight side)
    /// and of the one that gives it its smallest box.
    /// </summary>
    private static PrintPlacement[] Ways(Layout.PieceLayout layout, float factor, int turns, bool flip)
    {
        int[] quarterTurns = turns switch { 1 => [0], 2 => [0, 2], _ => [0, 1, 2, 3] };
        var angles = new List<float> { 0f };
        if (turns == ExportOptions.AnyTurn)
        {
            var points = layout.Outline.Paths.SelectMany(p => p.Points).Select(p => new PrecisePoint(p)).ToList();
            foreach (double turn in (double[])[SmallestBox.Narrowest(points), SmallestBox.Turn(points)])
            {
                // Both lie within an eighth of a turn; an eighth either way, a quarter apart, give the same ways.
                float angle = (float)turn <= -MathF.PI / 4 + 1e-4f ? (float)turn + MathF.PI / 2 : (float)turn;
                if (!angles.Any(a => MathF.Abs(a - angle) < 1e-4f))
                {
                    angles.Add(angle);
                }
            }
        }
        bool[] faces = flip ? [false, true] : [false];
        return angles.SelectMany(a => faces.SelectMany(m => quarterTurns.Select(t => new PrintPlacement(factor, t, Vector2.Zero, m, a)))).ToArray();
    }

    /// <summary>The piece's cut outline as <paramref name="placement"/> prints it: its outlines, holes and slits; its box where it has none.</summary>
    private static IReadOnlyList<PaperPath> OutlineTurned(Layout.PieceLayout layout, PrintPlacement placement)
    {
        var paths = layout.Outline.Paths.Select(placement.Map).ToList();
        if (paths.Count > 0)
        {
            return paths;
        }
        var (min, max) = placement.TurnBox(layout.PaperMin * placement.Scale, layout.PaperMax * placement.Scale);
        return [new PaperPath([min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)], closed: true)];
    }

    /// <summary>Refuses, before anything is nested or written, a piece that no stock of its gauge could hold in any turn.</summary>
    private static void RefuseMisfits(List<PrintedPiece> laidOut, IReadOnlyList<float?> gauges, NestShape?[] shapes, Func<CutStock, Vector2> printableOf, IReadOnlyList<CutStock> stocks, float reach)
    {
        for (int i = 0; i < shapes.Length; i++)
        {
            if (shapes[i] is not { } shape)
            {
                continue;
            }
            int number = laidOut[i].Layout!.Number;
            if (!stocks.Any(s => s.Takes(gauges[i])))
            {
                throw new ExportException(F($"piece {number} is of {gauges[i]:0.##} mm foam, and no stock given is: add --stock WxH@{gauges[i]:0.##}"));
            }
            var own = stocks.Where(s => s.Takes(gauges[i])).ToList();
            if (!own.Any(s => FitsSheet(shape, reach, printableOf(s))))
            {
                var largest = own.MaxBy(s => printableOf(s).X * printableOf(s).Y)!;
                throw Misfit(number, shape, reach, printableOf(largest), largest);
            }
        }
    }

    /// <summary>Whether some turn of the piece's cut fits a sheet whose printable area is <paramref name="printable"/>.</summary>
    private static bool FitsSheet(NestShape shape, float reach, Vector2 printable) =>
        CutSizes(shape, reach).Any(s => s.X < printable.X && s.Y < printable.Y);

    /// <summary>The size of a piece's cut in each of its turns: its outline's box, and the allowance round it.</summary>
    private static IEnumerable<Vector2> CutSizes(NestShape shape, float reach) =>
        shape.Turns.Select(t => PlaneMath.Bounds(t.SelectMany(p => p.Points))).Select(b => b.Max - b.Min + new Vector2(2f * reach));

    private static ExportException Misfit(int number, NestShape shape, float reach, Vector2 printable, CutStock stock)
    {
        var size = CutSizes(shape, reach).First();
        return new ExportException(F($"piece {number} is {size.X:0} × {size.Y:0} mm as it is cut, larger than every stock: {stock.Text} hold {printable.X:0} × {printable.Y:0} mm inside their margins"));
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
