using System.Numerics;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;

namespace Vantrel.Tests.Aids;

public class ViewerAidsTests
{
    private static readonly PieceFixture.Piece Left = PieceFixture.At(20, 20, 60, new Vector3(-100, 0, 0));
    private static readonly PieceFixture.Piece Right = PieceFixture.At(120, 20, 60, new Vector3(100, 0, 0));

    private static MakersAids Aids => ViewerHarness.Object(MakersAids.ObjectName).GetComponent<MakersAids>()!;

    private static ViewerHarness WithDocument(params PieceFixture.Piece[] pieces)
    {
        var viewer = new ViewerHarness().CancelDialog();
        PieceFixture.Register(ViewerHarness.Opener, PieceFixture.Workspace("Front", pieces.Length > 0 ? pieces : [Left, Right]));
        viewer.Idle();
        return viewer;
    }

    [Fact]
    public void Every_aid_starts_off_and_draws_nothing()
    {
        using var viewer = WithDocument();
        viewer.Hover(ViewerHarness.OnScreen(ViewerHarness.PatternCamera, new Vector3(10050, 20, 0)));

        Assert.False(Aids.NumbersOn);
        Assert.False(Aids.OverlapsOn);
        Assert.False(Aids.SearchOpen);
        Assert.Empty(ViewerHarness.LabelsBesideSizes());
        Assert.Null(Aids.Hovered);
        // Only the workspace's own lines: the sheet lines and six sets per piece.
        Assert.Equal(1 + 6 * 2, Lines.DrawnThisFrame.Count);
    }

    [Fact]
    public void Key_N_and_the_check_box_show_piece_numbers_in_both_views()
    {
        using var viewer = WithDocument();
        viewer.Keys(Key.N);

        Assert.True(Aids.NumbersOn);
        Assert.True(ViewerHarness.Object(MakersAids.NumbersToggleName).GetComponent<Toggle>()!.isOn);
        var shown = ViewerHarness.LabelsBesideSizes().Select(l => (l.Label.text, l.Camera)).ToList();
        Assert.Equal(2, shown.Count(l => l.Camera == ViewerHarness.PatternCamera));
        // On the model the pieces face the camera at (0, 0, -600); both numbers are in sight.
        Assert.Equal(["1", "2"], shown.Where(l => l.Camera == ViewerHarness.ModelCamera).Select(l => l.text).Order());
        var first = ViewerHarness.LabelsBesideSizes().First(l => l.Camera == ViewerHarness.PatternCamera && l.Label.text == "1").Label;
        Assert.Equal(new Vector3(10050, 50, 0), first.position);

        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(MakersAids.NumbersToggleName).GetComponent<Toggle>()!.rect));
        viewer.Idle();
        Assert.False(Aids.NumbersOn);
        Assert.Empty(ViewerHarness.LabelsBesideSizes());
    }

    [Fact]
    public void A_number_on_the_far_side_of_the_model_is_hidden()
    {
        // The second piece stands behind the first, as seen from the model camera.
        using var viewer = WithDocument(PieceFixture.At(20, 20, 60, new Vector3(0, 0, 0)), PieceFixture.At(120, 20, 20, new Vector3(0, 0, 50)));
        viewer.Keys(Key.N);

        var model = ViewerHarness.LabelsBesideSizes().Where(l => l.Camera == ViewerHarness.ModelCamera).Select(l => l.Label.text);
        Assert.Equal(["1"], model);
    }

    [Fact]
    public void Overlap_warning_outlines_the_overlapping_pieces_and_counts_them()
    {
        using var viewer = WithDocument(Left, PieceFixture.At(70, 40, 60, new Vector3(100, 0, 0)), PieceFixture.At(20, 200, 30, Vector3.Zero));
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(MakersAids.OverlapsToggleName).GetComponent<Toggle>()!.rect));
        viewer.Idle();

        Assert.Equal([0, 1], Aids.Overlaps!.Pieces);
        var corner = Assert.Single(ViewerHarness.LabelsBesideSizes());
        Assert.Equal("2 pieces overlap", corner.Label.text);
        Assert.Same(ViewerHarness.PatternCamera, corner.Camera);
        var outlines = Lines.DrawnThisFrame.Where(l => l.Line.name == "Overlap Outline").ToList();
        Assert.Equal(2, outlines.Count);
        Assert.All(outlines, l => Assert.Same(ViewerHarness.PatternCamera, l.Camera));
    }
}
