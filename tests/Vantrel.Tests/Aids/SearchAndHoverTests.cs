using System.Numerics;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Tests.Aids;

public class SearchAndHoverTests
{
    private static readonly PieceFixture.Piece Left = PieceFixture.At(20, 20, 60, new Vector3(-100, 0, 0));
    private static readonly PieceFixture.Piece Right = PieceFixture.At(120, 20, 60, new Vector3(100, 0, 0));

    /// <summary>
    /// Edge 1 joins the left piece's right side (x = 60 in its own coordinates) to the right piece's left side
    /// (x = 0); edge 2 joins the left piece's top to its own bottom.
    /// </summary>
    private static EdgeJoints Joints(CostumeWorkspace workspace) => new(workspace,
    [
        new(0, 0, 1, 1, new Vector2(60, 0), new Vector2(60, 60), -Vector2.UnitX),
        new(1, 1, 2, 1, new Vector2(0, 60), new Vector2(0, 0), Vector2.UnitX),
        new(0, 1, 1, 2, new Vector2(60, 60), new Vector2(0, 60), -Vector2.UnitY),
        new(0, 0, 0, 2, new Vector2(0, 0), new Vector2(60, 0), Vector2.UnitY),
    ]);

    public static TheoryData<string, string[]> Queries => new()
    {
        // numbers name a piece and an edge
        { "1", ["piece 1 · Leather", "edge 1: piece 1 ↔ piece 2"] },
        { " 2 ", ["piece 2", "edge 2: piece 1 ↔ piece 1"] },
        { "piece 1", ["piece 1 · Leather"] },
        { "e2", ["edge 2: piece 1 ↔ piece 1"] },
        { "#2", ["piece 2", "edge 2: piece 1 ↔ piece 1"] },
        { "3", [] },
        { "0", [] },
        // text looks through material and workspace names, ignoring case
        { "leath", ["piece 1 · Leather"] },
        { "FRONT", ["workspace Front"] },
        { "a", ["piece 1 · Leather", "pair A: 1 and 2, mirrored", "cut 2: 2 and 3", "workspace Back"] },
        { "", [] },
        { "zzz", [] },
        // and through the groups of pieces cut alike or mirrored
        { "pair", ["pair A: 1 and 2, mirrored"] },
        { "Mirrored", ["pair A: 1 and 2, mirrored"] },
        { "pair b", [] },
        { "cut 2", ["cut 2: 2 and 3"] },
        { "cut", ["cut 2: 2 and 3"] },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Search_lists_what_the_query_names(string query, string[] expected)
    {
        using var viewer = new ViewerHarness().CancelDialog();
        var workspace = PieceFixture.Workspace("Front", Left, Right);
        SearchGroup[] groups = [new("pair A: 1 and 2, mirrored", [1, 2]), new("cut 2: 2 and 3", [2, 3])];
        var scope = new SearchScope(["Leather", null], Joints(workspace), ["Front", "Back"], groups);

        Assert.Equal(expected, PieceSearch.Find(query, scope).Select(m => m.Text));
    }

    [Fact]
    public void Hover_finds_the_edge_under_the_pointer_and_its_partner()
    {
        using var viewer = new ViewerHarness().CancelDialog();
        var workspace = PieceFixture.Workspace("Front", Left, Right);
        PieceFixture.Register(ViewerHarness.Opener, workspace);
        viewer.Idle();
        var joints = Joints(workspace);
        var camera = ViewerHarness.PatternCamera;
        // The left piece's right side runs from (10080, 20) to (10080, 80) on the paper.
        var onEdge = ViewerHarness.OnScreen(camera, new Vector3(10080, 50, 0));

        var (joint, side) = joints.Hover(camera, onEdge + new Vector2(4, 0), MakersAids.HoverPixels)!.Value;
        Assert.Equal(1, joint.Number);
        Assert.Equal((0, 1), (side.Piece, side.Side));
        Assert.Equal("edge 1: piece 1 ↔ piece 2", joint.Describe(side));
        var partner = Assert.Single(joint.Sides, s => s != side);
        Assert.Equal(new Vector3(10120, 80, 0), partner.PaperStart);
        // Source triangle 1 is (0, 2, 3) of the right piece's quad: its side 2 runs from corner 3 back to corner 0, lifted by the normal.
        Assert.Equal((new Vector3(70, 30, -1), new Vector3(70, -30, -1)), partner.ModelEnds);

        Assert.Null(joints.Hover(camera, onEdge + new Vector2(MakersAids.HoverPixels + 2, 0), MakersAids.HoverPixels));
        Assert.Equal("edge 2: piece 1 ↔ piece 1", joints.Hover(camera, ViewerHarness.OnScreen(camera, new Vector3(10050, 80, 0)), MakersAids.HoverPixels)!.Value.Joint.Describe(joints.Sides[2]));
    }

    [Fact]
    public void A_click_on_a_match_listed_over_a_toolbar_button_chooses_the_match_not_the_button()
    {
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), "dome.vantrel"));
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(FoamModeHandler.ObjectName).GetComponent<Toggle>()!.rect));
        var aids = ViewerHarness.Object(MakersAids.ObjectName).GetComponent<MakersAids>()!;
        var workspace = VantrelLoader.ActiveWorkspace!;
        viewer.Type("/");
        viewer.Type("piece 1");
        var box = ViewerHarness.Object(MakersAids.SearchBoxName).GetComponent<SearchBox>()!;
        // The search's list reaches down over the toolbar's second row at the top right of the window.
        var buttons = SceneManager.ActiveScene.FindAll<Button>().Where(b => b.IsShown && b.rect.width > 0).ToList();
        var (entry, under) = Enumerable.Range(0, box.shownRows)
            .SelectMany(i => buttons.Select(b => (Entry: i, Button: b)))
            .First(p => Overlap(box.EntryRect(p.Entry), p.Button.rect) is not null);
        bool buttonClicked = false;
        under.onClick += () => buttonClicked = true;
        var chosen = aids.Matches[entry];

        viewer.Click(Overlap(box.EntryRect(entry), under.rect)!.Value);

        Assert.False(buttonClicked, $"\"{under.label}\" took the click on \"{chosen.Text}\"");
        Assert.False(aids.SearchOpen);
        Assert.NotNull(workspace.Selection);
    }

    /// <summary>The middle of the part two rectangles share, or null when they share none.</summary>
    private static Vector2? Overlap(PixelRect a, PixelRect b)
    {
        float x0 = Math.Max(a.x, b.x), x1 = Math.Min(a.x + a.width, b.x + b.width);
        float y0 = Math.Max(a.y, b.y), y1 = Math.Min(a.y + a.height, b.y + b.height);
        return x1 - x0 > 2 && y1 - y0 > 2 ? new Vector2((x0 + x1) / 2, (y0 + y1) / 2) : null;
    }

    [Fact]
    public void Enter_on_a_piece_match_selects_it_and_brings_both_cameras_to_it()
    {
        using var viewer = new ViewerHarness().CancelDialog();
        var workspace = PieceFixture.Workspace("Front", Left, Right with { Normal0 = new Vector3(0.6f, 0, -0.8f), Normal1 = new Vector3(0.6f, 0, -0.8f) });
        PieceFixture.Register(ViewerHarness.Opener, workspace);
        viewer.Idle();
        var aids = ViewerHarness.Object(MakersAids.ObjectName).GetComponent<MakersAids>()!;

        viewer.Type("/");
        Assert.True(aids.SearchOpen);
        viewer.Type("2");
        Assert.Equal(["piece 2"], aids.Matches.Select(m => m.Text));
        viewer.Keys(Key.Enter);

        Assert.False(aids.SearchOpen);
        Assert.Same(workspace.Patterns[1], workspace.Selection);
        var pattern = ViewerHarness.Object("UnfoldCamera").transform.position;
        Assert.Equal((10150f, 50f), (pattern.X, pattern.Y));
        var model = ViewerHarness.Object("Main Camera").transform.position;
        Assert.True(Vector3.Distance(new Vector3(360, 0, -480), model) < 0.01f, $"model camera at {model}");
    }

    [Fact]
    public void Ctrl_F_finds_a_workspace_by_name_and_Enter_switches_to_it_as_the_drop_down_does()
    {
        using var viewer = new ViewerHarness().CancelDialog();
        var front = PieceFixture.Workspace("Front", Left);
        var back = PieceFixture.Workspace("Back", Right);
        PieceFixture.Register(ViewerHarness.Opener, front, back);
        viewer.Idle();
        var aids = ViewerHarness.Object(MakersAids.ObjectName).GetComponent<MakersAids>()!;

        var ctrlF = new InputSnapshot { Control = true, KeysPressed = [Key.F], TypedText = "" };
        viewer.Frame(ctrlF);
        viewer.Type("BAC");
        viewer.Keys(Key.Backspace);
        viewer.Type("ck");
        Assert.Equal("BAck", ViewerHarness.Object(MakersAids.SearchBoxName).GetComponent<SearchBox>()!.text);
        Assert.Equal(["workspace Back"], aids.Matches.Select(m => m.Text));
        viewer.Keys(Key.Enter);

        Assert.Same(back, VantrelLoader.ActiveWorkspace);
        Assert.Equal(1, ViewerHarness.Dropdown.value);
        Assert.False(front.Patterns[0].patternMesh!.activeSelf);
        Assert.True(back.Patterns[0].patternMesh!.activeSelf);
    }
}
