using System.Numerics;
using System.Xml.Linq;
using SkiaSharp;
using Vantrel.Desktop;
using Vantrel.Geometry;
using Vantrel.Output;
using Vantrel.Print;
using Vantrel.Printing;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Samples;
using Vantrel.Workspace;

namespace Vantrel.Tests.Export;

/// <summary>Pieces nested by their cut outlines on stock: apart by the gap, on their sheets, each once, alike every time.</summary>
public sealed class NestingTests : FreshProcessState, IDisposable
{
    /// <summary>How far a measured distance may fall short: the cut lines are read back in steps of a millimetre.</summary>
    private const float Tolerance = 0.1f;

    private const float Margin = 5f;

    private static readonly SkiaPrintBackend Printer = new();
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-nesting-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static CostumeWorkspace Build(string sample, bool foam)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(SampleFixtures.Load(sample + ".vantrel"), foam);
        var workspace = VantrelLoader.Workspaces[0];
        VantrelLoader.ActiveWorkspace = workspace;
        return workspace;
    }

    private static ExportOptions Mats(bool foam, double scale, float allowance, int turns, float gap, params CutStock[] stocks) => Mats(foam, scale, allowance, turns, gap, 0f, false, stocks);

    private static ExportOptions Mats(bool foam, double scale, float allowance, int turns, float gap, float kerf, bool flip, params CutStock[] stocks) => new()
    {
        Kerf = kerf,
        Flip = flip,
        Foam = foam,
        Scale = scale,
        Allowance = allowance,
        Turns = turns,
        Gap = gap,
        Margins = PageMargins.All(Margin),
        Stock = stocks.Length > 0 ? stocks : [new CutStock(600, 600, null, null, Roll: false)],
    };

    /// <summary>One piece's cut line read back from a sheet: points a millimetre apart, and the closed shape for inside tests.</summary>
    private sealed record Cut(int Piece, List<List<Vector2>> Lines, SKPath Shape);

    /// <summary>The cut lines of every piece on one SVG sheet, in page millimetres.</summary>
    private static List<Cut> Cuts(string file)
    {
        var svg = new SvgSheet(file);
        var cuts = new List<Cut>();
        foreach (var element in svg.Layers["Cut"].Elements(SvgSheet.Svg + "path"))
        {
            int piece = int.Parse(((string)element.Attribute("id")!)["cut-piece-".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var shape = SKPath.ParseSvgPathData((string)element.Attribute("d")!);
            shape.FillType = SKPathFillType.EvenOdd;
            var lines = new List<List<Vector2>>();
            using var measure = new SKPathMeasure(shape, false, 1);
            do
            {
                var points = new List<Vector2>();
                for (float at = 0; at <= measure.Length; at += 1f)
                {
                    var p = measure.GetPosition(at);
                    points.Add(new Vector2(p.X, p.Y));
                }
                if (points.Count > 1)
                {
                    lines.Add(points);
                }
            }
            while (measure.NextContour());
            cuts.Add(new Cut(piece, lines, shape));
        }
        return cuts;
    }

    private static float Distance(Cut a, Cut b)
    {
        float best = float.MaxValue;
        foreach (var p in a.Lines.SelectMany(l => l))
        {
            foreach (var line in b.Lines)
            {
                for (int i = 1; i < line.Count; i++)
                {
                    best = MathF.Min(best, PlaneMath.DistanceToSegment(p, line[i - 1], line[i]));
                }
            }
        }
        return best;
    }

    private static (Vector2 Min, Vector2 Max) Box(Cut cut) => PlaneMath.Bounds(cut.Lines.SelectMany(l => l));

    public static TheoryData<string, bool, double, float, int, float, float, bool> Prints => new()
    {
        // sample    foam   scale  allowance  turns  gap  kerf  flip
        { "dome", true, 250, 5f, 4, 3f, 0f, false },       // long gores and a cap, with their seam allowance
        { "greaves", true, 200, 0f, 4, 3f, 0f, false },    // curved pieces cut on their outlines
        { "greaves", true, 250, 0f, 4, 3f, 0f, true },     // some cut face down, printed mirrored at another size
        { "greaves", true, 200, 0f, 4, 3f, 2f, false },    // the gap lies between the lines the beam follows, a kerf's half out
        { "cone", true, 300, 5f, 1, 6f, 0f, false },       // a crescent kept as it lies, a wider gap
        { "cone", true, 300, 5f, ExportOptions.AnyTurn, 3f, 0f, false }, // a fan laid along its straight side
        { "box", false, 150, 0f, 2, 2f, 0f, false },       // glue tabs, which are cut with the piece
    };

    [Theory]
    [MemberData(nameof(Prints))]
    public void Nested_cut_lines_keep_the_gap_lie_inside_the_margins_and_cut_every_piece_once(string sample, bool foam, double scale, float allowance, int turns, float gap, float kerf, bool flip)
    {
        var workspace = Build(sample, foam);
        var options = Mats(foam, scale, allowance, turns, gap, kerf, flip);
        var files = PatternExport.WriteSvg(Printer, workspace, folder, options);

        var seen = new List<int>();
        foreach (var file in files)
        {
            var cuts = Cuts(file);
            seen.AddRange(cuts.Select(c => c.Piece));
            foreach (var p in cuts.SelectMany(c => c.Lines).SelectMany(l => l))
            {
                Assert.InRange(p.X, Margin - Tolerance, 600 - Margin + Tolerance);
                Assert.InRange(p.Y, Margin - Tolerance, 600 - Margin + Tolerance);
            }
            for (int i = 0; i < cuts.Count; i++)
            {
                for (int j = i + 1; j < cuts.Count; j++)
                {
                    var (a, b) = (Box(cuts[i]), Box(cuts[j]));
                    if (a.Min.X > b.Max.X + gap || b.Min.X > a.Max.X + gap || a.Min.Y > b.Max.Y + gap || b.Min.Y > a.Max.Y + gap)
                    {
                        continue;
                    }
                    Assert.True(Distance(cuts[i], cuts[j]) >= gap - Tolerance, $"{Path.GetFileName(file)}: pieces {cuts[i].Piece} and {cuts[j].Piece} closer than {gap} mm");
                    // Apart is not enough: one may not lie inside the other, but for a hole.
                    var inside = cuts[i].Lines[0][0];
                    Assert.False(cuts[j].Shape.Contains(inside.X, inside.Y), $"piece {cuts[i].Piece} lies inside piece {cuts[j].Piece}");
                    inside = cuts[j].Lines[0][0];
                    Assert.False(cuts[i].Shape.Contains(inside.X, inside.Y), $"piece {cuts[j].Piece} lies inside piece {cuts[i].Piece}");
                }
            }
        }
        var numbers = workspace.Patterns.Where(p => p.Layout != null).Select(p => p.Layout!.Number).Order().ToList();
        Assert.Equal(numbers, seen.Order().ToList());

        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var layout = PrintJob.Prepare(workspace, options, font).Layout;
        var quarterTurns = layout.Pieces.Where(p => p.HasBounds).Select(p => p.Placement.QuarterTurns).ToList();
        Assert.All(quarterTurns, t => Assert.Contains(t, turns switch { 1 => [0], 2 => new[] { 0, 2 }, _ => [0, 1, 2, 3] }));
        if (!flip)
        {
            Assert.DoesNotContain(layout.Pieces, p => p.Placement.Mirrored);
        }
        if (turns != ExportOptions.AnyTurn)
        {
            Assert.DoesNotContain(layout.Pieces, p => p.Placement.Angle != 0f);
        }
        // Nesting by the outlines takes no more sheets than packing the pieces' boxes on shelves.
        var shelf = PrintJob.Prepare(workspace, new ExportOptions { Foam = foam, Scale = scale, Allowance = allowance, Margins = PageMargins.All(Margin), Paper = new PaperSize(null, 600, 600) }, font);
        Assert.True(layout.Sheets.Count <= shelf.SheetCount, $"{layout.Sheets.Count} mats nested, {shelf.SheetCount} on shelves");
    }

    [Theory]
    [InlineData(3, "")]         // three mats at hand: two are cut
    [InlineData(1, ", buy 1")]  // one at hand: one more to buy
    public void The_dome_at_250_percent_nests_on_two_mats_and_says_how_much_is_used_and_what_to_buy(int atHand, string buy)
    {
        var workspace = Build("dome", foam: true);
        string? said = null;
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var options = Mats(true, 250, 0, 4, 3, new CutStock(600, 600, atHand, null, Roll: false));
        var job = PrintJob.Prepare(workspace, new ExportOptions
        {
            Foam = true,
            Scale = 250,
            Margins = options.Margins,
            Stock = options.Stock,
            PlanReport = text => said = text,
        }, font);

        // The shelf packer takes four mats for these gores; their outlines fill two.
        Assert.Equal(2, job.SheetCount);
        Assert.NotNull(said);
        Assert.Matches($@"^Dome on A4 on 600 × 600 mm mats: 2 mats, (6|7)\d % used, (3|2)\d % waste{buy}$", said);
    }

    [Fact]
    public void Any_turn_lays_the_cone_s_fan_along_its_straight_side_leaving_a_larger_offcut()
    {
        var workspace = Build("cone", foam: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        // How far down or across its mat the plan reaches, whichever leaves the larger offcut.
        static float Strip(PrintLayout layout)
        {
            var sheet = Assert.Single(layout.Sheets);
            var placed = layout.Pieces.Where(p => p.HasBounds).ToList();
            return MathF.Min(placed.Max(p => p.Max.Y) - sheet.Min.Y, placed.Max(p => p.Max.X) - sheet.Min.X);
        }

        var quarter = PrintJob.Prepare(workspace, Mats(true, 300, 0, 4, 3), font).Layout;
        var any = PrintJob.Prepare(workspace, Mats(true, 300, 0, ExportOptions.AnyTurn, 3), font).Layout;

        // Laid on its curve or its point the fan leaves no room beside it for the cone's base; along a side it does.
        Assert.Contains(any.Pieces, p => p.Placement.Angle != 0f);
        Assert.True(Strip(any) < Strip(quarter) - 10, $"{Strip(any)} mm with any turn, {Strip(quarter)} mm in quarter turns");
    }

    [Fact]
    public void The_last_mat_s_pieces_are_nested_again_into_the_thinnest_strip_they_fit()
    {
        var workspace = Build("greaves", foam: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var layout = PrintJob.Prepare(workspace, Mats(true, 200, 0, 4, 3), font).Layout;

        // Filled once, the greaves reach 498 mm across their mat; nested again into a strip, about 410 mm down it.
        var sheet = Assert.Single(layout.Sheets);
        var placed = layout.Pieces.Where(p => p.HasBounds).ToList();
        float strip = MathF.Min(placed.Max(p => p.Max.Y) - sheet.Min.Y, placed.Max(p => p.Max.X) - sheet.Min.X);
        Assert.True(strip < 450, $"the greaves reach {strip} mm into their mat");
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("4", 4)]
    [InlineData("any", ExportOptions.AnyTurn)]
    [InlineData(" Any ", ExportOptions.AnyTurn)]
    public void Turns_are_read_as_steps_or_any(string text, int turns)
    {
        Assert.True(ExportCommand.TryParse(["doc.vantrel", "--svg", folder, "--stock", "600x600", "--turns", text], out var options, out var why), why);
        Assert.Equal(turns, options.Turns);
    }

    public static TheoryData<int?, int, (float, float)[]> TwoSizes => new()
    {
        // mats of 600 at hand  on 400 × 400 mm  page sizes
        { 1, 600, [(600, 600), (1000, 2000)] },     // one at hand holds half the dome, the floor mat the rest
        { null, 400, [(400, 400), (1000, 2000)] },  // the gores are too long for the small mats: only the cap goes there
    };

    [Theory]
    [MemberData(nameof(TwoSizes))]
    public void Mats_of_two_sizes_print_on_pages_of_their_own_size_in_every_format(int? atHand, int small, (float, float)[] sizes)
    {
        var workspace = Build("dome", foam: true);
        var options = Mats(true, 250, 0, 4, 3, new CutStock(small, small, atHand, null, Roll: false), new CutStock(1000, 2000, null, null, Roll: false));

        using var pdfStream = new MemoryStream();
        PatternExport.WritePdf(Printer, workspace, pdfStream, options);
        using var pdf = UglyToad.PdfPig.PdfDocument.Open(pdfStream.ToArray());
        static float Mm(double points) => (float)Math.Round(points / PdfReading.PointsPerMillimetre);
        Assert.Equal(sizes, pdf.GetPages().Select(p => (Mm(p.Width), Mm(p.Height))).ToArray());

        var svgs = PatternExport.WriteSvg(Printer, workspace, Path.Combine(folder, "svg"), options);
        Assert.Equal(sizes, svgs.Select(f => new SvgSheet(f)).Select(s => (SvgSheet.F(s.Width.TrimEnd('m')), SvgSheet.F(s.Height.TrimEnd('m')))).ToArray());
        // Every cut lies inside its own page's margins, and every piece is cut once over the pages.
        var seen = new List<int>();
        foreach (var (file, (width, height)) in svgs.Zip(sizes))
        {
            var cuts = Cuts(file);
            seen.AddRange(cuts.Select(c => c.Piece));
            Assert.All(cuts.SelectMany(c => c.Lines).SelectMany(l => l), p =>
            {
                Assert.InRange(p.X, Margin - Tolerance, width - Margin + Tolerance);
                Assert.InRange(p.Y, Margin - Tolerance, height - Margin + Tolerance);
            });
        }
        Assert.Equal(workspace.Patterns.Count(p => p.Layout != null), seen.Distinct().Count());
        Assert.Equal(seen.Count, seen.Distinct().Count());

        var dxfs = PatternExport.WriteDxf(Printer, workspace, Path.Combine(folder, "dxf"), options);
        Assert.Equal(sizes, dxfs.Select((f, i) => new DxfDrawing(f, sizes[i].Item2).Header["$EXTMAX"].Split(',').Select(SvgSheet.F).ToArray()).Select(xy => (xy[0], xy[1])).ToArray());
    }

    [Fact]
    public void The_same_plan_twice_gives_the_same_bytes()
    {
        var workspace = Build("dome", foam: true);
        var options = Mats(true, 250, 5, 4, 3);
        var first = PatternExport.WriteDxf(Printer, workspace, Path.Combine(folder, "a"), options).Select(File.ReadAllBytes).ToList();
        var second = PatternExport.WriteDxf(Printer, workspace, Path.Combine(folder, "b"), options).Select(File.ReadAllBytes).ToList();
        Assert.Equal(first.Count, second.Count);
        Assert.All(first.Zip(second), pair => Assert.Equal(pair.First, pair.Second));
    }

    [Fact]
    public void A_piece_larger_than_every_stock_is_refused_with_its_size_before_anything_is_written()
    {
        var out_ = Path.Combine(folder, "mats");
        var output = new StringWriter();
        var errors = new StringWriter();
        var file = Path.Combine(SampleFixtures.SamplesFolder(), "dome.vantrel");

        int exit = ExportCommand.Run([file, "--svg", out_, "--foam", "--scale", "250", "--stock", "300x300"], output, errors);

        Assert.NotEqual(0, exit);
        Assert.Matches(@"piece \d+ is \d+ × \d+ mm as it is cut, larger than every stock: 300 × 300 mm mats hold 290 × 290 mm", errors.ToString());
        Assert.False(Directory.Exists(out_) && Directory.EnumerateFileSystemEntries(out_).Any());
    }

    [Fact]
    public void A_roll_is_printed_on_pages_of_at_most_five_metres_joined_in_order()
    {
        var workspace = Build("dome", foam: true);
        var roll = new CutStock(400, CutStock.RollPage, null, null, Roll: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        // Large enough to need several pages of the roll.
        var options = Mats(true, 500, 0, 4, 3, roll);
        var job = PrintJob.Prepare(workspace, options, font);

        Assert.True(job.SheetCount > 1, $"{job.SheetCount} pages");
        Assert.True(job.PageHeight <= CutStock.RollPage);
        Assert.Equal(400, job.PageWidth);
        var pages = job.ComposePrinted();
        for (int k = 0; k + 1 < pages.Count; k++)
        {
            Assert.Contains(pages[k].Labels, l => l.Text.Contains($"bottom edge to sheet {k + 2}"));
        }
        // A plan that takes less than a page is cut off where its pieces end.
        var short_ = PrintJob.Prepare(workspace, Mats(true, 150, 0, 4, 3, roll), font);
        Assert.Equal(1, short_.SheetCount);
        Assert.True(short_.PageHeight < 2000, $"{short_.PageHeight} mm");
    }

    [Fact]
    public void Pieces_go_onto_stock_of_their_own_gauge_and_a_gauge_without_stock_is_refused()
    {
        var document = SampleFixtures.Load("greaves.vantrel");
        for (int i = 0; i < document.PatternData.Count; i++)
        {
            document.PatternData[i].FoamGauge = i % 2 == 0 ? 6 : 2;
        }
        new VantrelLoader().CreateGeometryFromCostumeData(document, foam: true);
        var workspace = VantrelLoader.Workspaces[0];
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var thick = new CutStock(600, 600, null, 6, Roll: false);
        var thin = new CutStock(600, 600, null, 2, Roll: false);

        var layout = PrintJob.Prepare(workspace, Mats(true, 200, 0, 4, 3, thick, thin), font).Layout;

        for (int s = 0; s < layout.Sheets.Count; s++)
        {
            var sheet = layout.Sheets[s];
            var gauges = workspace.Patterns.Where((p, i) => layout.Pieces[i].HasBounds && layout.Pieces[i].Touches(sheet.Min, sheet.Max)).Select(p => p.sourceRecord!.FoamGauge).Distinct().ToList();
            Assert.Single(gauges);
        }
        Assert.Equal(2, layout.StockUses.Count);
        var e = Assert.Throws<ExportException>(() => PrintJob.Prepare(workspace, Mats(true, 200, 0, 4, 3, thick), font));
        Assert.Contains("of 2 mm foam, and no stock given is", e.Message);
    }

    /// <summary>Flat square frames for foam, each 30 on a side around a hole of 10, with a slit-free outline, one beside the other.</summary>
    private static CostumeWorkspace Frame(int count = 1)
    {
        static Foam.FoamFace Flat(int piece, float x0, float y0, float x1, float y1)
        {
            Vector2[] corners = [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];
            return new Foam.FoamFace(piece, corners, corners.Select(c => new Vector3(c, 10 * piece)).ToArray());
        }
        var doc = Foam.FoamFixtures.FromFaces([.. from k in Enumerable.Range(0, count) from i in Enumerable.Range(0, 3) from j in Enumerable.Range(0, 3) where i != 1 || j != 1 select Flat(k, 40 * k + 10 * i, 10 * j, 40 * k + 10 * i + 10, 10 * j + 10)]);
        new VantrelLoader().CreateGeometryFromCostumeData(doc, foam: true);
        VantrelLoader.ActiveWorkspace = VantrelLoader.Workspaces[0];
        return VantrelLoader.Workspaces[0];
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(2f, 0f, false)]
    [InlineData(2f, 1f, false)]
    [InlineData(0f, 0f, true)]  // nested on a mat, each frame turned and moved to its place
    [InlineData(2f, 1f, true)]
    public void The_cutter_files_cut_each_piece_s_hole_before_its_outline(float allowance, float kerf, bool nested)
    {
        var workspace = Frame(count: 3);
        var options = new ExportOptions
        {
            Foam = true,
            Allowance = allowance,
            Kerf = kerf,
            Stock = nested ? [new CutStock(600, 600, null, null, Roll: false)] : null,
            Flip = nested,
        };
        var svg = new SvgSheet(Assert.Single(PatternExport.WriteSvg(Printer, workspace, Path.Combine(folder, "svg"), options)));
        var pieces = svg.Cuts();
        Assert.Equal(3, pieces.Count);
        foreach (var (piece, runs) in pieces)
        {
            Assert.Equal(2, runs.Count);
            // The hole is the small square inside; the outline, cut last, holds it.
            Assert.True(Math.Abs(runs[0].SignedArea) < Math.Abs(runs[1].SignedArea), $"piece {piece}'s outline is cut before its hole in the SVG");
        }

        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        float height = PrintJob.Prepare(workspace, options, font).PageHeight;
        var dxf = new DxfDrawing(Assert.Single(PatternExport.WriteDxf(Printer, workspace, Path.Combine(folder, "dxf"), options)), height);
        var cuts = dxf.Polylines.Where(p => p.Layer == "CUT").ToList();
        Assert.Equal(6, cuts.Count);
        // Piece by piece: its hole, then its outline round that hole, before the next piece's.
        foreach (var pair in cuts.Chunk(2))
        {
            var (hole, outline) = (pair[0].Path, pair[1].Path);
            Assert.True(Math.Abs(hole.SignedArea) < Math.Abs(outline.SignedArea), "an outline is cut before its hole in the DXF");
            var (min, max) = PlaneMath.Bounds(outline.Points);
            Assert.All(hole.Points, p => Assert.True(p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y, "a hole is cut before another piece's outline"));
        }
    }

    /// <summary>
    /// Two four-sided flat pieces for foam, one above the other in the layout: the second, mirrored, fills what the
    /// first leaves of an 80 × 50 mm box; unmirrored it fills the first's own place.
    /// </summary>
    private static CostumeWorkspace Wedges(bool folded = false)
    {
        Vector2[] first = [new(0, 0), new(0, 50), new(20, 50), new(60, 0)];
        Vector2[] second = [new(0, 60), new(0, 110), new(60, 110), new(20, 60)];
        // Folded, the second is two faces meeting at x = 10, the wider one turned a quarter turn about that line.
        Vector2[] near = [new(0, 60), new(0, 110), new(10, 110), new(10, 60)];
        Vector2[] far = [new(10, 60), new(10, 110), new(60, 110), new(20, 60)];
        Foam.FoamFace[] faces = folded
            ?
            [
                new Foam.FoamFace(0, first, first.Select(c => new Vector3(c, 0)).ToArray()),
                new Foam.FoamFace(1, near, near.Select(c => new Vector3(c, 10)).ToArray()),
                new Foam.FoamFace(1, far, far.Select(c => new Vector3(10, c.Y, 10 + c.X - 10)).ToArray()),
            ]
            :
            [
                new Foam.FoamFace(0, first, first.Select(c => new Vector3(c, 0)).ToArray()),
                new Foam.FoamFace(1, second, second.Select(c => new Vector3(c, 10)).ToArray()),
            ];
        var doc = Foam.FoamFixtures.FromFaces(faces);
        new VantrelLoader().CreateGeometryFromCostumeData(doc, foam: true);
        VantrelLoader.ActiveWorkspace = VantrelLoader.Workspaces[0];
        return VantrelLoader.Workspaces[0];
    }

    /// <summary>
    /// The two wedges of <see cref="Wedges"/>, four times the size for their seams' notes to fit beside them, as two
    /// pieces meeting at a seam along their slanted sides: the second stands square on the first, away from the first's
    /// printed side (an outside corner) or towards it (an inside one).
    /// </summary>
    private static CostumeWorkspace SeamedWedges(bool inside)
    {
        Vector2[] first = [new(0, 0), new(0, 200), new(80, 200), new(240, 0)];
        Vector2[] second = [new(0, 240), new(0, 440), new(240, 440), new(80, 240)];
        // The second, mirrored top to bottom, lies on the first; mirrored again about the slant it lies beyond it.
        Vector2 from = new(80, 200), along = Vector2.Normalize(new Vector2(240, 0) - from), beyond = new(along.Y, -along.X);
        Vector3 Stood(Vector2 p)
        {
            var d = new Vector2(p.X, 440 - p.Y) - from;
            var foot = from + Vector2.Dot(d, along) * along;
            float height = -Vector2.Dot(d, beyond);
            return new Vector3(foot, (inside ? -1 : 1) * height);
        }
        var doc = Foam.FoamFixtures.FromFaces(
        [
            new Foam.FoamFace(0, first, first.Select(c => new Vector3(c, 0)).ToArray()),
            new Foam.FoamFace(1, second, second.Select(Stood).ToArray()),
        ]);
        new VantrelLoader().CreateGeometryFromCostumeData(doc, foam: true);
        VantrelLoader.ActiveWorkspace = VantrelLoader.Workspaces[0];
        return VantrelLoader.Workspaces[0];
    }

    /// <summary>Mats that hold the wedges' box with a few millimetres to spare across, too small for two of either side by side.</summary>
    private static ExportOptions WedgeMats(bool flip, FoamThickness? thickness = null) => new()
    {
        Thickness = thickness,
        Foam = true,
        Turns = 1,
        Flip = flip,
        Margins = PageMargins.All(Margin),
        Stock = [new CutStock(92 + 2 * Margin, 54 + 2 * Margin, null, null, Roll: false)],
    };

    [Theory]
    [InlineData(false, 2)]  // kept face up, the second wedge needs a mat of its own
    [InlineData(true, 1)]   // cut face down, it fills what the first leaves
    public void Only_flip_lets_a_piece_be_cut_face_down_and_it_prints_mirrored_saying_so(bool flip, int mats)
    {
        var workspace = Wedges();
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var job = PrintJob.Prepare(workspace, WedgeMats(flip), font);

        Assert.Equal(mats, job.SheetCount);
        var flipped = job.Layout.Pieces.Where(p => p.Placement.Mirrored).Select(p => p.Layout!.Number).ToList();
        Assert.Equal(flip ? [2] : [], flipped);
        var captions = job.ComposePrinted().SelectMany(p => p.EdgeNumbers).Where(t => t.Text.Contains("flipped")).ToList();
        Assert.Equal(flip ? 1 : 0, captions.Count);
        if (!flip)
        {
            return;
        }

        // The cut line is the exact mirror of the piece's outline, cut the way round an unflipped piece's is.
        var file = Assert.Single(PatternExport.WriteSvg(Printer, workspace, folder, WedgeMats(flip)));
        var svg = new SvgSheet(file);
        var cut = Assert.Single(svg.Cuts()[2]);
        var outline = workspace.Patterns.Single(p => p.Layout?.Number == 2).Layout!.Outline.Outlines.Single().Points.Select(p => new Vector2(-p.X, p.Y)).ToList();
        var shift = PlaneMath.Bounds(cut.Points).Min - PlaneMath.Bounds(outline).Min;
        Assert.Equal(outline.Count, cut.Points.Count);
        Assert.All(outline, p => Assert.Contains(cut.Points, q => Vector2.Distance(p + shift, q) < 0.01f));
        Assert.True(cut.SignedArea > 0, "the flipped piece's outline is cut the other way round");
        // Its words are placed where their marks land, never drawn mirrored: nothing in the file goes through a transform.
        Assert.DoesNotContain("transform", File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Contains(svg.Document.Descendants(SvgSheet.Svg + "text"), t => t.Value == "· flipped");
    }

    [Fact]
    public void A_flipped_piece_s_fold_groove_is_cut_from_the_sheet_s_other_face_and_its_fold_is_seen_turned_the_other_way()
    {
        var workspace = Wedges(folded: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        (int Front, int Back, bool SeenMountain, int MountainDashes, int ValleyDashes) Grooves(bool flip)
        {
            var options = WedgeMats(flip, new FoamThickness(6, Back: true));
            var pages = PrintJob.Prepare(workspace, options, font).ComposeForCutting();
            var fronts = pages.Where(p => p.BackOf == 0).ToList();
            return (fronts.Sum(p => p.Grooves.Count), pages.Where(p => p.BackOf > 0).Sum(p => p.Grooves.Count),
                fronts.SelectMany(p => p.Folds).Single().Mountain, fronts.Sum(p => p.Mountain.Count), fronts.Sum(p => p.Valley.Count));
        }

        var kept = Grooves(flip: false);
        var flipped = Grooves(flip: true);

        // The fold's groove is on one face of the foam; the piece cut face down has that face on the sheet's other side.
        Assert.Equal(2, kept.Front + kept.Back);
        Assert.Equal((kept.Back, kept.Front), (flipped.Front, flipped.Back));
        // Seen from the sheet the fold turns the other way: a mountain of the piece is a valley of its back, dashed as one.
        Assert.Equal(!kept.SeenMountain, flipped.SeenMountain);
        foreach (var (seenMountain, mountain, valley) in new[] { (kept.SeenMountain, kept.MountainDashes, kept.ValleyDashes), (flipped.SeenMountain, flipped.MountainDashes, flipped.ValleyDashes) })
        {
            Assert.True(seenMountain ? mountain > 0 && valley == 0 : valley > 0 && mountain == 0);
        }
    }

    [Theory]
    [InlineData(false, false, "back 6.0 mm", "front 6.0 mm")]
    [InlineData(false, true, "front +6.0 mm", "back +6.0 mm")]
    [InlineData(true, false, "back +6.0 mm", "front +6.0 mm")]
    public void A_flipped_piece_s_notes_name_the_sheet_s_face_its_back_being_up_and_its_bevel_guide_follows_it_mirrored(bool inside, bool inner, string kept, string turned)
    {
        var workspace = SeamedWedges(inside);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var thickness = new FoamThickness(6, Inner: inner, BevelGuides: true, Back: true);
        var options = new ExportOptions
        {
            Thickness = thickness,
            Foam = true,
            Turns = 1,
            Flip = true,
            Margins = PageMargins.All(Margin),
            // Room for the cut lines standing out beside an inside corner, not for two wedges side by side.
            Stock = [new CutStock(4 * 92 + 24 + 2 * Margin, 4 * 54 + 24 + 2 * Margin, null, null, Roll: false)],
        };
        var job = PrintJob.Prepare(workspace, options, font);
        // One wedge is cut face down to fill what the other leaves.
        Assert.Single(job.Layout.Pieces, p => p.Placement.Mirrored);
        var pages = job.ComposeForCutting();
        var front = pages.Single(p => p.BackOf == 0);
        var back = pages.Single(p => p.BackOf > 0);

        // The piece kept face up says where its bevel leaves the face it names; the one cut face down has that face up.
        var notes = front.EdgeNumbers.Select(t => t.Text).Where(t => t.StartsWith("1 · ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, notes.Count);
        Assert.Single(notes, t => t.EndsWith(kept, StringComparison.Ordinal));
        Assert.Single(notes, t => t.EndsWith(turned, StringComparison.Ordinal));
        Assert.Contains(front.Labels, l => l.Text.Contains($"{turned.Split(' ')[0]} on a flipped piece", StringComparison.Ordinal));

        // Flipping moves no line within its piece: each piece's guide runs along its seam side 6 mm inside its cut line
        // (where the bevel leaves the other face, or the outline where that face reaches out and the cut stands out from
        // it), on the sheet's front and on its back alike.
        foreach (var page in new[] { front, back })
        {
            Assert.Equal(2, page.BevelGuides.Count);
            var outlines = page.Cuts.SelectMany(c => c.Outline.Outlines).ToList();
            foreach (var guide in page.BevelGuides)
            {
                var middle = (guide.A + guide.B) / 2;
                var side = outlines.SelectMany(Sides).Where(s => Parallel(s, guide)).MinBy(s => Across(middle, s))!;
                Assert.Equal(6, Across(middle, side), 0.05f);
                Assert.Single(outlines, o => Within(middle, o.Points));
            }
        }
    }

    /// <summary>Whether a point lies inside a closed run of corners, by the number of its sides a ray to the right crosses.</summary>
    private static bool Within(Vector2 p, IReadOnlyList<Vector2> corners)
    {
        bool inside = false;
        for (int i = 0, j = corners.Count - 1; i < corners.Count; j = i++)
        {
            var (a, b) = (corners[i], corners[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y))
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private static IEnumerable<PaperSegment> Sides(PaperPath path) =>
        path.Points.Select((p, i) => new PaperSegment(p, path.Points[(i + 1) % path.Points.Count]));

    private static bool Parallel(PaperSegment a, PaperSegment b)
    {
        var (u, v) = (Vector2.Normalize(a.B - a.A), Vector2.Normalize(b.B - b.A));
        return MathF.Abs(u.X * v.Y - u.Y * v.X) < 1e-3f;
    }

    private static float Across(Vector2 p, PaperSegment line)
    {
        var along = Vector2.Normalize(line.B - line.A);
        var d = p - line.A;
        return MathF.Abs(d.X * along.Y - d.Y * along.X);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "--gap 3", "--gap sets how pieces are nested; add --stock WxH or --roll W" },
        { "--flip", "--flip sets how pieces are nested; add --stock WxH or --roll W" },
        { "--paper A4 --stock 600x600", "give --paper or --stock/--roll, not both" },
        { "--stock 600x0", "--stock: \"600x0\" is not a stock" },
        { "--stock 600x600x0", "the count after the size must be a whole number" },
        { "--stock 600x600@x", "the gauge after @ must be a thickness" },
        { "--stock 600x600 --turns 3", "--turns: \"3\" is not 1, 2, 4 or any" },
        { "--stock 600x600 --roll 900", "give --stock or --roll, not both" },
        { "--roll wide", "--roll: \"wide\" is not a roll's width" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Stock_options_that_mean_nothing_are_refused_before_loading(string args, string problem)
    {
        bool parsed = ExportCommand.TryParse(["doc.vantrel", "--svg", folder, .. args.Split(' ')], out _, out var why);
        Assert.False(parsed);
        Assert.Contains(problem, why);
    }

    [Fact]
    public void Stock_may_be_given_again_and_is_used_in_order()
    {
        Assert.True(ExportCommand.TryParse(["doc.vantrel", "--svg", folder, "--stock", "600x600x3@6", "--stock", "1000x2000@2", "--gap", "4.5", "--turns", "1", "--flip"], out var options, out var why), why);
        Assert.Equal([new CutStock(600, 600, 3, 6, false), new CutStock(1000, 2000, null, 2, false)], options.Stock);
        Assert.Equal(4.5f, options.Gap);
        Assert.Equal(1, options.Turns);
        Assert.True(options.Flip);
    }
}
