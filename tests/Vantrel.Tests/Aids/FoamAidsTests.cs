using System.Numerics;
using System.Text.RegularExpressions;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;

namespace Vantrel.Tests.Aids;

/// <summary>In foam mode the numbers carry the seams' and folds' angles, and the search finds pairs and repeats.</summary>
public partial class FoamAidsTests
{
    private static MakersAids Aids => ViewerHarness.Object(MakersAids.ObjectName).GetComponent<MakersAids>()!;

    private static ViewerHarness Open(string sample, bool foam)
    {
        var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), sample));
        if (foam)
        {
            viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(FoamModeHandler.ObjectName).GetComponent<Toggle>()!.rect));
        }
        return viewer;
    }

    private static List<string> PatternLabels() =>
        Labels.DrawnThisFrame.Where(l => l.Camera == ViewerHarness.PatternCamera && !l.Label.onScreen).Select(l => l.Label.text).ToList();

    [GeneratedRegex(@"^\d+ · \d+(–\d+)?° [∧∨]+$")]
    private static partial Regex SeamLabel();

    [GeneratedRegex(@"^\d+(–\d+)?° [∧∨]+$")]
    private static partial Regex FoldLabel();

    [Theory]
    [InlineData(false)] // card: the numbers alone
    [InlineData(true)]  // foam: "17 · 90° ∧" at the seams, "90° ∧" at the folds
    public void Numbers_carry_the_angles_only_in_foam_mode(bool foam)
    {
        using var viewer = Open("box.vantrel", foam);
        viewer.Keys(Key.N);
        var shown = PatternLabels();
        var edges = shown.Where(t => t != "1" && t != "2").ToList(); // the piece numbers
        Assert.NotEmpty(edges);
        if (!foam)
        {
            Assert.All(edges, t => Assert.Matches(@"^\d+$", t));
            return;
        }
        Assert.Contains(edges, t => SeamLabel().IsMatch(t));
        Assert.Contains(edges, t => FoldLabel().IsMatch(t));
        Assert.All(edges, t => Assert.True(SeamLabel().IsMatch(t) || FoldLabel().IsMatch(t), t));
        Assert.Contains("90° ∧", edges);

        // "Edge numbers" alone shows them as printed: numbers only.
        viewer.Keys(Key.N);
        Aids.SetEdgeNumbers(true);
        viewer.Idle();
        Assert.All(PatternLabels(), t => Assert.Matches(@"^\d+$", t));
    }

    [Fact]
    public void The_tooltip_of_a_seam_in_foam_mode_tells_its_turn_and_bevel()
    {
        using var viewer = Open("box.vantrel", foam: true);
        Aids.SetNumbers(true);
        var camera = ViewerHarness.PatternCamera;
        var mark = EdgeNumbers.Of(VantrelLoader.ActiveWorkspace!).Joints[0].Sides.First(s => s.IsMark);
        camera.transform.position = mark.PaperMidpoint + new Vector3(0, 0, 80);
        viewer.Hover(ViewerHarness.OnScreen(camera, mark.PaperMidpoint));

        var tip = Assert.Single(ViewerHarness.LabelsBesideSizes(), l => l.Label.onScreen).Label.text;
        Assert.Matches(@"^edge 1: piece \d ↔ piece \d · turns \d+°, convex, bevel [\d.]+° on each edge$", tip);
    }

    [Fact]
    public void The_tooltip_of_a_seam_between_two_gauges_tells_each_pieces_own_bevel()
    {
        // The dome's 2 mm cap (piece 1) on 6 mm gores: the gores end square, the cap takes the whole turn.
        using var viewer = Open("dome.vantrel", foam: true);
        var active = VantrelLoader.ActiveWorkspace!;
        active.tempCostumeData!.FoamGauge = 6;
        active.Patterns[0].sourceRecord!.FoamGauge = 2;
        Aids.SetNumbers(true);
        var camera = ViewerHarness.PatternCamera;
        var mark = EdgeNumbers.Of(active).Joints.First(j => j.Sides.Any(s => s.Piece == 0) && j.Sides.Any(s => s.Piece != 0)).Sides.First(s => s.IsMark);
        camera.transform.position = mark.PaperMidpoint + new Vector3(0, 0, 80);
        viewer.Hover(ViewerHarness.OnScreen(camera, mark.PaperMidpoint));

        var tip = Assert.Single(ViewerHarness.LabelsBesideSizes(), l => l.Label.onScreen).Label.text;
        var cap = @"bevel 1[34]\.\d(–1[45]\.\d)?° on piece 1 \(2 mm\)";
        var gore = @"square on piece \d+ \(6 mm\)";
        Assert.Matches($@"^edge \d+: piece \d+ ↔ piece \d+ · turns 1[45]°, convex, ({cap}, {gore}|{gore}, {cap})$", tip);
    }

    [Fact]
    public void Search_finds_the_mirrored_pairs_and_Enter_selects_the_first_piece_of_one()
    {
        using var viewer = Open("greaves.vantrel", foam: false);
        viewer.Type("/");
        viewer.Type("pair");
        Assert.Equal(["pair A: 1 and 3, mirrored", "pair B: 2 and 4, mirrored"], Aids.Matches.Select(m => m.Text));
        viewer.Keys(Key.Down);
        viewer.Keys(Key.Enter);
        Assert.Same(VantrelLoader.ActiveWorkspace!.Patterns[1], VantrelLoader.ActiveWorkspace.Selection);

        viewer.Type("/");
        viewer.Type("cut");
        Assert.Empty(Aids.Matches);
    }
}
