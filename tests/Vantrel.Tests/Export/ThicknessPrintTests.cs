using System.Numerics;
using Vantrel.Geometry;
using Vantrel.Model;
using Vantrel.Print;
using Vantrel.Printing;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Foam;
using Vantrel.Workspace;

namespace Vantrel.Tests.Export;

/// <summary>A print for foam of a thickness: each seam's set-back on its piece and its bevel, each fold's V-groove.</summary>
public sealed class ThicknessPrintTests : FreshProcessState
{
    private static readonly SkiaPrintBackend Printer = new();

    private static List<SheetPage> Compose(CostumeFileData doc, FoamThickness? thickness)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(doc, foam: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        return PrintJob.Prepare(VantrelLoader.Workspaces[0], new ExportOptions { Foam = true, Thickness = thickness }, font).ComposePrinted();
    }

    private static List<SheetPage> ForCutting(CostumeFileData doc, FoamThickness thickness)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(doc, foam: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        return PrintJob.Prepare(VantrelLoader.Workspaces[0], new ExportOptions { Foam = true, Thickness = thickness }, font).ComposeForCutting();
    }

    /// <summary>How far <paramref name="p"/> lies from the line through the side, across it.</summary>
    private static float Across(Vector2 p, PaperSegment side)
    {
        var d = Vector2.Normalize(side.B - side.A);
        var w = p - side.A;
        return MathF.Abs(w.X * d.Y - w.Y * d.X);
    }

    private static bool Parallel(PaperSegment a, PaperSegment b)
    {
        Vector2 u = Vector2.Normalize(a.B - a.A), v = Vector2.Normalize(b.B - b.A);
        return MathF.Abs(u.X * v.Y - u.Y * v.X) < 1e-4f;
    }

    /// <summary>Whether the point lies across from the side itself, not beyond either end.</summary>
    private static bool Beside(Vector2 p, PaperSegment side)
    {
        var d = side.B - side.A;
        float t = Vector2.Dot(p - side.A, d) / d.LengthSquared();
        return t > 0 && t < 1;
    }

    private static List<PaperSegment> OutlineSides(SheetPage page) =>
        PaperPath.Sides(page.Cuts.SelectMany(c => c.Outline.Outlines)).ToList();

    private static List<string> Numbers(List<SheetPage> pages) => pages.SelectMany(p => p.EdgeNumbers).Select(t => t.Text).Order().ToList();

    [Theory]
    [InlineData(-90f, 6.0, "1 · 90° ∧ · back 6.0 mm")]
    [InlineData(-70.5288f, 6.0, "1 · 71° ∧ · back 4.2 mm")]
    [InlineData(-41.8103f, 6.0, "1 · 42° ∧ · back 2.3 mm")]
    [InlineData(90f, 6.0, "1 · 90° ∨ · back +6.0 mm")]   // the back reaches beyond the outline
    [InlineData(-90f, 3.0, "1 · 90° ∧ · back 3.0 mm")]
    public void Equal_gauges_print_each_seams_set_back_on_both_pieces(float degrees, double gauge, string label)
    {
        var pages = Compose(FoamFixtures.Hinge(degrees, onePiece: false), new FoamThickness(gauge));

        Assert.Equal([label, label], Numbers(pages));
        Assert.Contains(pages[0].Labels, l => l.Text == $"foam {gauge:0} mm: back = where the bevel leaves the back, from the outline; V = a fold's V-groove");
    }

    [Theory]
    [InlineData(-90f, "1 · 90° ∧ · front +6.0 mm")]   // the outer face reaches beyond the inner outline
    [InlineData(90f, "1 · 90° ∨ · front 6.0 mm")]
    public void With_the_model_on_the_wearers_side_the_front_is_where_each_bevel_ends(float degrees, string label)
    {
        var doc = FoamFixtures.Hinge(degrees, onePiece: false);
        var pages = Compose(doc, new FoamThickness(6, Inner: true));
        Assert.Equal([label, label], Numbers(pages));
    }

    [Fact]
    public void Unequal_gauges_print_each_pieces_own_set_back_and_bevel_from_the_documents_gauges()
    {
        var doc = FoamFixtures.Hinge(-90, onePiece: false);
        doc.PatternData[0].FoamGauge = 6;
        doc.PatternData[1].FoamGauge = 2;

        // The document's gauges print without a thickness asked for, and one asked for leaves them as they are.
        foreach (var thickness in new[] { null, new FoamThickness(10) })
        {
            var pages = Compose(doc, thickness);
            Assert.Equal(["1 · 90° ∧ · back 2.0 mm · bevel 18.4°", "1 · 90° ∧ · back 6.0 mm · bevel 71.6°"], Numbers(pages));
            // The legend names the gauges and what the figures measure.
            Assert.Contains(pages[0].Labels, l => l.Text.StartsWith("foam 2–6 mm, each piece its own", StringComparison.Ordinal));
            // Half the turn is no piece's bevel here: the rule says where it holds.
            Assert.Contains(pages[0].Labels, l => l.Text.StartsWith("between pieces of one gauge, bevel each edge by half the turn", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(-14f, "1 · 14° ∧ · back 0.5 mm · bevel 14.0°", 0f)]
    [InlineData(14f, "1 · 14° ∨ · back +0.5 mm · bevel 14.0°", 0.4987f)]   // the thin piece's back reaches beyond: its cut line
    public void At_a_shallow_seam_a_thick_piece_is_cut_square_on_its_outline_and_the_thin_one_bevelled_by_the_whole_turn(float degrees, string thin, float beyond)
    {
        var doc = FoamFixtures.Hinge(degrees, onePiece: false);
        doc.PatternData[0].FoamGauge = 6;
        doc.PatternData[1].FoamGauge = 2;

        var pages = Compose(doc, null);
        Assert.Equal([thin, $"1 · 14° {(degrees < 0 ? "∧" : "∨")} · cut square"], Numbers(pages));

        // Neither piece's cut reaches out past its 10 mm square but by the thin one's back at a concave seam.
        var page = ForCutting(doc, new FoamThickness(6, BevelGuides: true)).Single();
        var reach = page.Cuts.OrderBy(c => c.Piece).Select(c =>
        {
            var points = c.Outline.Outlines.SelectMany(o => o.Points).ToList();
            return MathF.Max(points.Max(p => p.X) - points.Min(p => p.X), points.Max(p => p.Y) - points.Min(p => p.Y)) - 10;
        }).ToList();
        Assert.Equal([0f, beyond], reach, (a, b) => MathF.Abs(a - b) < 0.01f);
        // No guide stands outside the outline: the thick piece's lies on it, the thin one's 0.5 mm in at a convex seam.
        var sides = OutlineSides(page);
        Assert.All(page.BevelGuides, g => Assert.Contains(sides, side => Parallel(side, g) && Across(g.A, side) < (degrees < 0 ? 0.51f : 0.01f)));
    }

    [Fact]
    public void The_documents_own_gauge_is_the_gauge_of_every_piece_without_one_unless_a_thickness_is_asked_for()
    {
        var doc = FoamFixtures.Hinge(-90, onePiece: false);
        doc.FoamGauge = 6;
        Assert.Equal(["1 · 90° ∧ · back 6.0 mm", "1 · 90° ∧ · back 6.0 mm"], Numbers(Compose(doc, null)));

        doc.PatternData[1].FoamGauge = 2;
        Assert.Equal(["1 · 90° ∧ · back 2.0 mm · bevel 18.4°", "1 · 90° ∧ · back 6.0 mm · bevel 71.6°"], Numbers(Compose(doc, null)));
        // A thickness asked for is the gauge of the pieces without their own in the document's place.
        Assert.Equal(["1 · 90° ∧ · back 10.0 mm · bevel 78.7°", "1 · 90° ∧ · back 2.0 mm · bevel 11.3°"], Numbers(Compose(doc, new FoamThickness(10))));
    }

    [Theory]
    [InlineData(4, null, "90° ∧ · V 10.0 mm")]
    [InlineData(4, 2.0, "90° ∧ · V 8.0 mm")]
    [InlineData(6, null, "60° ∧ · V 5.8 mm")]
    public void A_folds_label_carries_its_v_groove(int sides, double? skin, string label)
    {
        var pages = Compose(FoamFixtures.Prism(sides, onePiece: true), new FoamThickness(6, skin));

        Assert.All(pages.SelectMany(p => p.FoldAngles), t => Assert.Equal(label, t.Text));
        Assert.Equal(sides - 1, pages.Sum(p => p.FoldAngles.Count));
    }

    [Fact]
    public void Without_a_thickness_the_marks_are_the_turns_alone()
    {
        Assert.Equal(["1 · 90° ∧", "1 · 90° ∧"], Numbers(Compose(FoamFixtures.Hinge(-90, onePiece: false), null)));
    }

    [Theory]
    [InlineData("--thickness 6", "--thickness needs --foam")]
    [InlineData("--foam --thickness 0", "--thickness wants the foam's thickness in millimetres, from 0.5 to 50, not \"0\"")]
    [InlineData("--foam --thickness 6mm", "not \"6mm\"")]
    [InlineData("--foam --thickness 6 --skin 6", "--skin must be thinner than the foam: 6 mm is not below 6 mm")]
    [InlineData("--foam --thickness 6 --skin -1", "--skin wants the foam left under a fold's groove in millimetres, 0 or more, not \"-1\"")]
    [InlineData("--foam --skin 1", "--skin needs --thickness")]
    [InlineData("--foam --back", "--back needs --thickness")]
    [InlineData("--foam --bevel-guides", "--bevel-guides needs --thickness")]
    public void Bad_thickness_options_are_refused_before_anything_is_written(string options, string problem)
    {
        Assert.False(Vantrel.Desktop.ExportCommand.TryParse(["box.vantrel", "--pdf", Path.Combine(Path.GetTempPath(), "thickness.pdf"), .. options.Split(' ')], out _, out var why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void Bevel_guides_lie_each_pieces_set_back_inside_its_outline_all_along_the_seam()
    {
        var doc = FoamFixtures.Hinge(-90, onePiece: false);
        doc.PatternData[0].FoamGauge = 6;
        doc.PatternData[1].FoamGauge = 2;
        var page = ForCutting(doc, new FoamThickness(6, BevelGuides: true)).Single();
        var sides = OutlineSides(page);

        Assert.Equal(2, page.BevelGuides.Count);
        var found = new List<float>();
        foreach (var guide in page.BevelGuides)
        {
            // Between the 10 mm square's seam side and the one across from it, the guide lies its set-back from one
            // of them, as far at both its ends, and runs the seam's whole length.
            var middle = (guide.A + guide.B) / 2;
            var nearest = sides.Where(s => Parallel(s, guide) && Beside(middle, s)).OrderBy(s => Across(middle, s)).Take(2).ToList();
            Assert.Equal(10f, Across(guide.A, nearest[0]) + Across(guide.A, nearest[1]), 0.05f);
            Assert.Equal(Across(guide.A, nearest[0]), Across(guide.B, nearest[0]), 0.05f);
            Assert.Equal(10f, Vector2.Distance(guide.A, guide.B), 0.05f);
            found.Add(Across(guide.A, nearest[0]));
        }
        found.Sort();
        // 2.0 mm on the 6 mm piece, 6.0 mm (4.0 from the side across) on the 2 mm one.
        Assert.Equal(2.0f, found[0], 0.05f);
        Assert.Equal(4.0f, found[1], 0.05f);
        // Without guides asked for, none.
        Assert.Empty(ForCutting(doc, new FoamThickness(6)).Single().BevelGuides);
    }

    [Fact]
    public void A_mountain_folds_groove_is_on_the_back_its_width_apart_and_the_back_mirrors_the_fronts_outlines()
    {
        var pages = ForCutting(FoamFixtures.Prism(4, onePiece: true), new FoamThickness(6, Back: true, BevelGuides: true));

        Assert.Equal(2, pages.Count);
        var (front, back) = (pages[0], pages[1]);
        Assert.Equal(0, front.BackOf);
        Assert.Equal(1, back.BackOf);
        Assert.Contains(back.Labels, l => l.Text == "page 2 of 2 · back of sheet 1");
        Assert.Empty(front.Grooves);
        Assert.Equal(2 * 3, back.Grooves.Count);
        foreach (var pair in back.Grooves.Chunk(2))
        {
            Assert.True(Parallel(pair[0], pair[1]));
            Assert.Equal(10.0f, Across(pair[0].A, pair[1]), 0.01f);
        }

        // Every corner of the front's cut outlines has its mirror about the sheet's upright middle on the back, and no other.
        Vector2 Mirrored(Vector2 p) => new(front.Width - p.X, p.Y);
        var frontCorners = front.Cuts.SelectMany(c => c.Outline.Paths).SelectMany(p => p.Points).Select(Mirrored).ToList();
        var backCorners = back.Cuts.SelectMany(c => c.Outline.Paths).SelectMany(p => p.Points).ToList();
        Assert.Equal(frontCorners.Count, backCorners.Count);
        Assert.All(frontCorners, p => Assert.Contains(backCorners, q => Vector2.Distance(p, q) < 0.01f));
        Assert.All(front.BevelGuides.Select(g => new PaperSegment(Mirrored(g.A), Mirrored(g.B))), g => Assert.Contains(back.BevelGuides, h => Vector2.Distance(g.A, h.A) < 0.01f && Vector2.Distance(g.B, h.B) < 0.01f));
        // Its numbers read the right way round, each over the mirror of its place on the front.
        Assert.Equal(front.EdgeNumbers.Select(t => t.Text).Order(), back.EdgeNumbers.Select(t => t.Text).Order());
        Assert.Empty(back.Fills);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_back_counts_as_a_page_of_the_print(bool sheetMap)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(Vantrel.Tests.Samples.SampleFixtures.Load("dome.vantrel"), foam: true);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var options = new ExportOptions { Foam = true, SheetMap = sheetMap, Thickness = new FoamThickness(6, Back: true) };
        var pages = PrintJob.Prepare(VantrelLoader.Workspaces[0], options, font).ComposeForCutting();

        // Every sheet's front, then its back, each saying which page of the whole print it is.
        var sheets = pages.Where(p => !p.IsMap).ToList();
        Assert.True(sheets.Count >= 4);
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].IsMap)
            {
                continue;
            }
            string pageText = $"page {i + 1} of {pages.Count} · ";
            Assert.Contains(pages[i].Labels, l => l.Text.StartsWith(pageText, StringComparison.Ordinal));
            Assert.Equal(i % 2 == (sheetMap ? 1 : 0) ? 0 : pages[i - 1].Number, pages[i].BackOf);
        }
        Assert.Contains(pages[^1].Labels, l => l.Text == $"page {pages.Count} of {pages.Count} · back of sheet {pages[^2].Number}");
    }

    [Fact]
    public void Seam_numbers_crowded_on_the_domes_small_cap_are_shortened_to_stand_apart_beside_their_edges()
    {
        var pages = Compose(Vantrel.Tests.Samples.SampleFixtures.Load("dome.vantrel"), new FoamThickness(6));

        foreach (var page in pages)
        {
            var boxes = page.EdgeNumbers.Concat(page.FoldAngles).Select(t => t.Backing).ToList();
            for (int i = 0; i < boxes.Count; i++)
            {
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    bool apart = boxes[i].Max.X <= boxes[j].Min.X || boxes[j].Max.X <= boxes[i].Min.X || boxes[i].Max.Y <= boxes[j].Min.Y || boxes[j].Max.Y <= boxes[i].Min.Y;
                    Assert.True(apart, $"\"{Text(i)}\" overlaps \"{Text(j)}\" on sheet {page.Number}");
                }
            }

            string Text(int k) => k < page.EdgeNumbers.Count ? page.EdgeNumbers[k].Text : page.FoldAngles[k - page.EdgeNumbers.Count].Text;
        }
        // The cap's twenty seams each keep their number, some with their turn; the gores' sides carry the rest.
        var numbers = pages.SelectMany(p => p.EdgeNumbers).Select(t => t.Text).ToList();
        Assert.Contains(numbers, t => t.All(char.IsDigit));
        Assert.All(numbers.Where(t => t.All(char.IsDigit)), n => Assert.Contains(numbers, t => t.StartsWith(n + " · ", StringComparison.Ordinal) && t.Contains("back", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_valley_folds_groove_is_on_the_front()
    {
        var doc = FoamFixtures.Hinge(90, onePiece: true);
        doc.WorkspaceData[0].EdgeThreshold = 179;
        var pages = ForCutting(doc, new FoamThickness(6, Back: true));

        Assert.Equal(2, pages[0].Grooves.Count);
        Assert.Empty(pages[1].Grooves);
        Assert.Equal(10.0f, Across(pages[0].Grooves[0].A, pages[0].Grooves[1]), 0.01f);
    }
}
