using System.Numerics;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Foam;
using Vantrel.Layout;
using Vantrel.Print;
using Vantrel.Printing;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Tests.Aids;

/// <summary>The pattern view's numbers stand where the print's placement puts them: every numbered side labelled beside its own edge, none on another.</summary>
public class PrintedLabelTests
{
    private static MakersAids Aids => ViewerHarness.Object(MakersAids.ObjectName).GetComponent<MakersAids>()!;

    private static List<Label> EdgeLabels() => Labels.DrawnThisFrame
        .Where(l => l.Camera == ViewerHarness.PatternCamera && !l.Label.onScreen && l.Label.text.Contains(" · ", StringComparison.Ordinal))
        .Select(l => l.Label).ToList();

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    [Theory]
    [InlineData("box.vantrel", 1f)]    // the start view: the lid's four seams and the walls' sides
    [InlineData("box.vantrel", 2.5f)]  // zoomed in: placed again at the larger scale
    [InlineData("greaves.vantrel", 1f)]
    public void In_foam_every_seam_side_in_view_carries_its_number_beside_its_own_edge_and_none_overlap(string sample, float zoom)
    {
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), sample));
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(FoamModeHandler.ObjectName).GetComponent<Toggle>()!.rect));
        var active = VantrelLoader.ActiveWorkspace!;
        var camera = ViewerHarness.PatternCamera;
        var grid = VantrelLoader.Registry.Paper.Grid;
        // Over the sheets, near enough that every piece is in view and its numbers read.
        camera.transform.position = new Vector3(10000 + grid.GridWidth / 2, grid.GridHeight / 2, 380 / zoom);
        Aids.SetNumbers(true);
        viewer.Idle();

        var numbering = EdgeNumbering.Compute(active);
        var labels = EdgeLabels();
        // Every side well inside the view is labelled (at the start zoom that is every side of the workspace).
        var view = camera.pixelRect;
        bool WellInView(Vector2 p) => p.X > view.x + 60 && p.X < view.xMax - 60 && p.Y > view.y + 60 && p.Y < view.yMax - 60;
        var sides = numbering.Marks.Where(m => active.Patterns[m.PieceIndex].Layout != null &&
            WellInView(ViewerHarness.OnScreen(camera, active.Patterns[m.PieceIndex].Layout!.FlatToWorld(m.Midpoint)))).ToList();
        var shownNumbers = labels.Select(l => int.Parse(l.text.Split(' ')[0])).ToList();
        Assert.NotEmpty(sides);
        foreach (var group in sides.GroupBy(s => s.Number))
        {
            Assert.True(shownNumbers.Count(n => n == group.Key) >= group.Count(), $"a side of seam {group.Key} is not labelled");
        }
        if (zoom == 1)
        {
            Assert.Equal(numbering.Marks.Count(m => active.Patterns[m.PieceIndex].Layout != null), labels.Count);
        }

        float perMm = PrintedLabels.PixelsPerMillimetre(camera);
        var boxes = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var label in labels)
        {
            int number = int.Parse(label.text.Split(' ')[0]);
            var centre = new Vector2(label.position.X - 10000, label.position.Y);
            // The label's own box (the print's, at the size shown) stays clear of every other one.
            var half = LabelSpace.HalfBox(label.text, label.size) / perMm * 0.8f;
            Assert.DoesNotContain(boxes, b => centre.X - half.X < b.Max.X && b.Min.X < centre.X + half.X && centre.Y - half.Y < b.Max.Y && b.Min.Y < centre.Y + half.Y);
            boxes.Add((centre - half, centre + half));
            // Beside its own side: nearer to one stretch of its seam than a few text heights.
            float nearest = numbering.Edges.Where(e => e.Number == number)
                .Min(e => Distance(centre, ToLayout(active, e.PieceIndex, e.Start), ToLayout(active, e.PieceIndex, e.End)));
            Assert.True(nearest < 4 * label.size / perMm, $"\"{label.text}\" stands {nearest:0.0} mm from its edge");
        }
    }

    [Fact]
    public void At_the_printed_size_the_view_places_the_numbers_exactly_as_the_foam_print()
    {
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), "dome.vantrel"));
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(FoamModeHandler.ObjectName).GetComponent<Toggle>()!.rect));
        var active = VantrelLoader.ActiveWorkspace!;
        var numbering = EdgeNumbering.Compute(active);
        using var font = new SkiaPrintBackend().LoadFont(ExportOptions.DefaultFontPath);
        var pieces = PrintedPiece.Collect(active);
        var printed = PrintNumbers.Place(pieces, font, numbering, null, FoamTurns.Measure(active, numbering, pieces), new MarkSpace(pieces));
        var shown = LayoutMarks.Of(active, numbering, font, foam: true, textScale: 1).Numbers;
        Assert.NotEmpty(printed.EdgeNumbers);
        Assert.Equal(printed.EdgeNumbers, shown.EdgeNumbers);
        Assert.Equal(printed.PieceNumbers, shown.PieceNumbers);
    }

    [Theory]
    [InlineData("dome.vantrel")]
    [InlineData("cone.vantrel")]
    [InlineData("greaves.vantrel")]
    public void At_the_printed_size_the_view_places_every_fold_turn_exactly_where_the_foam_print_does(string sample)
    {
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), sample));
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(FoamModeHandler.ObjectName).GetComponent<Toggle>()!.rect));
        var active = VantrelLoader.ActiveWorkspace!;
        using var font = new SkiaPrintBackend().LoadFont(ExportOptions.DefaultFontPath);
        var job = PrintJob.Prepare(active, new ExportOptions { Foam = true }, font);
        // Every sheet's turns, moved back from its page into the print plane.
        var printed = Enumerable.Range(0, job.SheetCount)
            .SelectMany(i => job.Compose(i).FoldAngles.Select(t => t.Moved(job.Layout.Sheets[i].Min - job.Margin)))
            .OrderBy(t => t.Text, StringComparer.Ordinal).ThenBy(t => t.Baseline.X).ThenBy(t => t.Baseline.Y).ToList();
        var shown = LayoutMarks.Of(active, EdgeNumbering.Compute(active), font, foam: true, textScale: 1).FoldAngles.Marks
            .Select(m => m.Text).OrderBy(t => t.Text, StringComparer.Ordinal).ThenBy(t => t.Baseline.X).ThenBy(t => t.Baseline.Y).ToList();

        Assert.NotEmpty(printed);
        Assert.Equal(printed.Select(t => t.Text), shown.Select(t => t.Text));
        foreach (var (print, view) in printed.Zip(shown))
        {
            Assert.True(Vector2.Distance(print.Baseline, view.Baseline) < 1e-3f, $"\"{view.Text}\" stands at {view.Baseline}, printed at {print.Baseline}");
            Assert.Equal(print.Size, view.Size);
        }
    }

    [Theory]
    [InlineData("dome.vantrel", 1f)]   // the start view
    [InlineData("dome.vantrel", 3f)]   // zoomed in over a fold: placed again at the larger scale
    [InlineData("cone.vantrel", 1.5f)]
    [InlineData("greaves.vantrel", 2f)]
    public void In_foam_the_views_fold_turns_are_the_prints_placement_at_the_size_shown_each_beside_its_own_fold(string sample, float zoom)
    {
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), sample));
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(FoamModeHandler.ObjectName).GetComponent<Toggle>()!.rect));
        var active = VantrelLoader.ActiveWorkspace!;
        var numbering = EdgeNumbering.Compute(active);
        var lines = SeamAngles.Of(active, numbering).FoldLines.Where(l => l.Turn != null).ToList();
        var camera = ViewerHarness.PatternCamera;
        var grid = VantrelLoader.Registry.Paper.Grid;
        // Over the sheets at the start zoom, else over the middle of a fold line.
        var over = zoom == 1 ? new Vector2(grid.GridWidth / 2, grid.GridHeight / 2)
            : (FoldEnds(active, lines[0].Piece, lines[0].Middle).A + FoldEnds(active, lines[0].Piece, lines[0].Middle).B) / 2;
        camera.transform.position = new Vector3(10000 + over.X, over.Y, 380 / zoom);
        Aids.SetNumbers(true);
        viewer.Idle();

        var folds = Labels.DrawnThisFrame
            .Where(l => l.Camera == camera && !l.Label.onScreen && l.Label.color.Equals(NumberLabels.FoldAngleText))
            .Select(l => l.Label).ToList();
        Assert.NotEmpty(folds);
        // The texts are drawn at the size of the edge numbers, which is the print's at the view's scale.
        float perMm = PrintedLabels.PixelsPerMillimetre(camera);
        float textScale = folds[0].size / (PrintNumbers.NumberSize * perMm);
        using var font = new SkiaPrintBackend().LoadFont(ExportOptions.DefaultFontPath);
        var placed = LayoutMarks.Of(active, numbering, font, foam: true, textScale).FoldAngles.Marks;
        foreach (var label in folds)
        {
            var centre = new Vector2(label.position.X - 10000, label.position.Y);
            Assert.Contains(placed, m => m.Text.Text == label.text && Vector2.Distance(m.Centre, centre) < 1e-2f);
            // Beside a fold of its own line, within a few text heights.
            float nearest = lines.Where(l => l.Turn!.Value.Text == label.text)
                .SelectMany(l => l.Folds.Select(f => FoldEnds(active, l.Piece, f))).Min(f => Distance(centre, f.A, f.B));
            Assert.True(nearest < 4 * label.size / perMm, $"\"{label.text}\" stands {nearest:0.0} mm from its fold");
        }
        // The placement keeps them apart, so nothing crowds out a turn well inside the view.
        var view = camera.pixelRect;
        var inView = placed.Select(m => ViewerHarness.OnScreen(camera, PrintedLabels.ToWorld(m.Centre)))
            .Count(p => p.X > view.x + 40 && p.X < view.xMax - 40 && p.Y > view.y + 40 && p.Y < view.yMax - 40);
        Assert.True(folds.Count >= inView, $"{folds.Count} turns drawn of the {inView} well inside the view");
    }

    /// <summary>A fold's ends in the print plane.</summary>
    private static (Vector2 A, Vector2 B) FoldEnds(CostumeWorkspace workspace, int piece, FoldEdge fold)
    {
        var flat = workspace.Patterns[piece].Layout!.FlatCorners;
        int first = 3 * fold.Triangle;
        var a = new Vector2(flat[first + fold.Side].X, flat[first + fold.Side].Y);
        var b = new Vector2(flat[first + (fold.Side + 1) % 3].X, flat[first + (fold.Side + 1) % 3].Y);
        return (ToLayout(workspace, piece, a), ToLayout(workspace, piece, b));
    }

    private static Vector2 ToLayout(CostumeWorkspace workspace, int piece, Vector2 flat)
    {
        var w = workspace.Patterns[piece].Layout!.FlatToWorld(flat);
        return new Vector2(w.X - 10000, w.Y);
    }
}
