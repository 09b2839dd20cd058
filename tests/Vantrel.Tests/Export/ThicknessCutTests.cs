using System.Numerics;
using System.Xml.Linq;
using SkiaSharp;
using Vantrel.Geometry;
using Vantrel.Model;
using Vantrel.Output;
using Vantrel.Print;
using Vantrel.Printing;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Foam;

namespace Vantrel.Tests.Export;

/// <summary>Where the foam's other face reaches beyond the outline, that face's edge is the cut line, bevelled in to the outline.</summary>
public sealed class ThicknessCutTests : FreshProcessState, IDisposable
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private static readonly SkiaPrintBackend Printer = new();
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-thickness-cut-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Each piece's cut line in the SVG's cut layer, in piece order, as the corners of its one closed outline.</summary>
    private List<Vector2[]> SvgCutLines(CostumeFileData doc, FoamThickness? thickness)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(doc, foam: true);
        var target = Path.Combine(folder, Guid.NewGuid().ToString("N"));
        var svg = XDocument.Load(Assert.Single(PatternExport.WriteSvg(Printer, VantrelLoader.Workspaces[0], target, new ExportOptions { Foam = true, Thickness = thickness })));
        var cut = Assert.Single(svg.Root!.Elements(Svg + "g"), g => (string?)g.Attribute("id") == "cut");
        return cut.Elements(Svg + "path").Select(e =>
        {
            using var path = SKPath.ParseSvgPathData((string)e.Attribute("d")!);
            return path.Points.Select(p => new Vector2(p.X, p.Y)).ToArray();
        }).ToList();
    }

    private static SheetPage ForCutting(CostumeFileData doc, FoamThickness? thickness)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(doc, foam: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        return PrintJob.Prepare(VantrelLoader.Workspaces[0], new ExportOptions { Foam = true, Thickness = thickness }, font).ComposeForCutting().First();
    }

    public static TheoryData<bool, float[]> LPrismGrowth => new()
    {
        // Each face's left and right side, moved out by: the outer face printed, only the inside corner's two sides
        // reach out; the inner face printed, every outside corner's sides do and the inside corner's stay.
        { false, [0, 0, 0, 0, 0, 6, 6, 0, 0, 0, 0, 0] },
        { true, [6, 6, 6, 6, 6, 0, 0, 6, 6, 6, 6, 6] },
    };

    [Theory]
    [MemberData(nameof(LPrismGrowth))]
    public void On_the_svg_each_cut_line_lies_the_set_back_beyond_the_outline_where_the_other_face_reaches_out(bool inner, float[] growth)
    {
        var model = SvgCutLines(FoamFixtures.LPrism(), null);
        var cut = SvgCutLines(FoamFixtures.LPrism(), new FoamThickness(6, Inner: inner));

        Assert.Equal(6, cut.Count);
        for (int piece = 0; piece < 6; piece++)
        {
            // Every face stays a rectangle, its seam sides moved out and its rim sides lengthened to meet them.
            var (min, max) = PlaneMath.Bounds(model[piece]);
            var (cutMin, cutMax) = PlaneMath.Bounds(cut[piece]);
            Assert.Equal(4, cut[piece].Length);
            Assert.Equal(growth[2 * piece], min.X - cutMin.X, 0.05f);
            Assert.Equal(growth[2 * piece + 1], cutMax.X - max.X, 0.05f);
            Assert.Equal(min.Y, cutMin.Y, 0.05f);
            Assert.Equal(max.Y, cutMax.Y, 0.05f);
            Assert.All(cut[piece], p => Assert.True(MathF.Abs(p.X - cutMin.X) < 0.05f || MathF.Abs(p.X - cutMax.X) < 0.05f, $"{p} lies off the rectangle"));
        }
    }

    [Theory]
    [InlineData(-90f, false, 0f, 6f)]   // convex: the cut is the outline, the bevel leaves the back 6 mm inside
    [InlineData(90f, false, 6f, 0f)]    // concave: the back reaches 6 mm out, the cut runs there, the outline is the guide
    [InlineData(-90f, true, 6f, 0f)]    // the inner face printed: the outer face reaches out at a convex seam
    [InlineData(90f, true, 0f, 6f)]
    public void At_a_seam_the_cut_reaches_out_or_the_guide_lies_in(float degrees, bool inner, float reach, float guideInside)
    {
        var doc = FoamFixtures.Hinge(degrees, onePiece: false);
        var model = ForCutting(doc, null);
        var page = ForCutting(doc, new FoamThickness(6, Inner: inner, BevelGuides: true));

        Assert.Equal(2, page.Cuts.Count);
        Assert.Equal(2, page.BevelGuides.Count);
        for (int piece = 0; piece < 2; piece++)
        {
            var square = model.Cuts[piece].Outline.Outlines.Single().Points;
            var grown = page.Cuts[piece].Outline.Outlines.Single().Points;
            var (min, max) = PlaneMath.Bounds(square);
            var (cutMin, cutMax) = PlaneMath.Bounds(grown);
            // The 10 mm square grows across its seam side only: 10 + reach one way, 10 the other.
            Assert.Equal(10f + reach, MathF.Max(cutMax.X - cutMin.X, cutMax.Y - cutMin.Y), 0.05f);
            Assert.Equal(10f, MathF.Min(cutMax.X - cutMin.X, cutMax.Y - cutMin.Y), 0.05f);
            Assert.True(Inside(min, cutMin, cutMax) && Inside(max, cutMin, cutMax), "the cut line holds the model's outline");

            // The guide runs along the seam side, inside the model's outline by the set-back, or on it.
            var guide = page.BevelGuides.Single(g => Inside(g.A, min, max) && Inside(g.B, min, max));
            bool across = MathF.Abs(guide.A.Y - guide.B.Y) < 0.05f;
            float[] fromSides = across ? [guide.A.Y - min.Y, max.Y - guide.A.Y] : [guide.A.X - min.X, max.X - guide.A.X];
            Assert.Equal(Math.Min(guideInside, 10 - guideInside), fromSides.Min(), 0.05f);
            Assert.Equal(Math.Max(guideInside, 10 - guideInside), fromSides.Max(), 0.05f);
            Assert.Equal(10f, Vector2.Distance(guide.A, guide.B), 0.05f);
        }
    }

    [Fact]
    public void A_seam_allowance_is_measured_from_the_back_where_it_reaches_beyond_the_outline()
    {
        new VantrelLoader().CreateGeometryFromCostumeData(FoamFixtures.Hinge(90, onePiece: false), foam: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var options = new ExportOptions { Foam = true, Allowance = 3, Thickness = new FoamThickness(6) };
        var page = PrintJob.Prepare(VantrelLoader.Workspaces[0], options, font).ComposeForCutting().First();

        // Each 10 mm square, 6 mm longer across its concave seam, is what the 3 mm allowance runs round.
        Assert.Equal(2, page.Allowances.Count);
        Assert.Empty(page.Cuts);
        foreach (var outline in page.Allowances)
        {
            var (min, max) = PlaneMath.Bounds(outline.Runs.SelectMany(r => r.Points));
            Assert.Equal(16f, MathF.Max(max.X - min.X, max.Y - min.Y), 0.05f);
            Assert.Equal(10f, MathF.Min(max.X - min.X, max.Y - min.Y), 0.05f);
            Assert.Equal(3f, outline.Allowance);
        }
    }

    [Theory]
    [InlineData(false, true)]   // the document's own layout: the cone's fans lie near the sheet's edge
    [InlineData(true, false)]   // packed afresh with room for the cut lines reaching out
    public void A_cut_line_reaching_off_the_sheets_is_warned_of_and_packing_leaves_it_room(bool pack, bool warned)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(Vantrel.Tests.Samples.SampleFixtures.Load("cone.vantrel"), foam: true);
        var warnings = new List<string>();
        var options = new ExportOptions { Foam = true, PackAfresh = pack, Thickness = new FoamThickness(6, Inner: true) };
        var files = PatternExport.WriteSvg(Printer, VantrelLoader.Workspaces[0], Path.Combine(folder, "cone"), options, warnings);

        Assert.Equal(warned, warnings.Any(w => w.Contains("where the foam's other face reaches beyond its outline, runs up to", StringComparison.Ordinal)));
        if (!warned)
        {
            // Every cut line closes inside its sheet's printable area, nothing cut off at its edge.
            using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
            var job = PrintJob.Prepare(VantrelLoader.Workspaces[0], options, font);
            var (min, max) = (job.Margin + new Vector2(0.05f), job.Margin + job.Layout.Printable - new Vector2(0.05f));
            var cut = files.Select(f => XDocument.Load(f).Root!.Elements(Svg + "g").Single(g => (string?)g.Attribute("id") == "cut")).SelectMany(g => g.Elements(Svg + "path")).ToList();
            Assert.NotEmpty(cut);
            foreach (var element in cut)
            {
                using var path = SKPath.ParseSvgPathData((string)element.Attribute("d")!);
                Assert.All(path.Points, p => Assert.True(p.X > min.X && p.Y > min.Y && p.X < max.X && p.Y < max.Y, $"{p} lies on the printable area's edge"));
            }
        }
    }

    [Fact]
    public void A_print_without_numbers_still_cuts_where_the_back_reaches_out()
    {
        var doc = FoamFixtures.Hinge(90, onePiece: false);
        new VantrelLoader().CreateGeometryFromCostumeData(doc, foam: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var options = new ExportOptions { Foam = true, Numbers = false, Thickness = new FoamThickness(6) };
        var page = PrintJob.Prepare(VantrelLoader.Workspaces[0], options, font).ComposeForCutting().First();

        Assert.Empty(page.EdgeNumbers);
        Assert.All(page.Cuts, c =>
        {
            var (min, max) = PlaneMath.Bounds(c.Outline.Outlines.Single().Points);
            Assert.Equal(16f, MathF.Max(max.X - min.X, max.Y - min.Y), 0.05f);
        });
    }

    [Fact]
    public void A_print_whose_other_face_reaches_out_nowhere_cuts_the_models_outline()
    {
        var doc = FoamFixtures.Prism(4, onePiece: false);
        Assert.Equal(SvgCutLines(doc, null), SvgCutLines(doc, new FoamThickness(6)), new CornersAlike());
    }

    [Theory]
    [InlineData(18, true, null)]   // faces 10.35 wide turning 30° each side: the inside closes up at 19.3 mm
    [InlineData(22, true, "piece 1 curves more tightly than the foam is thick next to a fold turning 30°: its inside face would cross itself")]
    [InlineData(22, false, "pieces 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 and 12 curve more tightly than the foam is thick next to a seam turning 30°: their inside faces would cross themselves")]
    public void An_export_names_the_pieces_whose_inside_would_cross_itself_and_is_written_all_the_same(double gauge, bool onePiece, string? warning)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(FoamFixtures.Prism(12, onePiece), foam: true);
        var warnings = new List<string>();
        using var pdf = new MemoryStream();

        int pages = PatternExport.WritePdf(Printer, VantrelLoader.Workspaces[0], pdf, new ExportOptions { Foam = true, Thickness = new FoamThickness(gauge) }, warnings);

        Assert.True(pages > 0 && pdf.Length > 0);
        Assert.Equal(warning == null ? [] : [warning], warnings);
    }

    [Theory]
    // A lip narrower than the 6 mm the wall's grown face takes of it at the inside corner is buried by it.
    [InlineData(3.5f, true, true, "piece 1 curves more tightly than the foam is thick next to a fold turning 90°: its outside face would cross itself")]
    [InlineData(3.5f, false, true, "piece 2 curves more tightly than the foam is thick next to a seam turning 90°: its outside face would cross itself")]
    [InlineData(10f, true, true, null)]
    // Grown inward the same corner opens out: nothing crosses.
    [InlineData(3.5f, true, false, null)]
    [InlineData(3.5f, false, false, null)]
    public void A_narrow_lip_at_an_inside_corner_is_told_crossed_beside_its_fold_or_seam_on_the_face_grown_into_the_corner(float lip, bool onePiece, bool inner, string? warning)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(FoamFixtures.Brim(lip, onePiece), foam: true);
        var warnings = new List<string>();
        using var pdf = new MemoryStream();

        PatternExport.WritePdf(Printer, VantrelLoader.Workspaces[0], pdf, new ExportOptions { Foam = true, Thickness = new FoamThickness(6, Inner: inner) }, warnings);

        Assert.Equal(warning == null ? [] : [warning], warnings);
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max) =>
        p.X >= min.X - 0.05f && p.Y >= min.Y - 0.05f && p.X <= max.X + 0.05f && p.Y <= max.Y + 0.05f;

    private sealed class CornersAlike : IEqualityComparer<Vector2[]>
    {
        public bool Equals(Vector2[]? x, Vector2[]? y) => x != null && y != null && x.SequenceEqual(y);

        public int GetHashCode(Vector2[] obj) => obj.Length;
    }
}
