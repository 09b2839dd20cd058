using System.Numerics;
using Vantrel.Assembling;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Tests.Steps;

public sealed class AssemblyOrderTests : FreshProcessState
{
    public static TheoryData<string> Samples => new(Directory.GetFiles(SampleFixtures.SamplesFolder())
        .Select(Path.GetFileName).Where(f => f!.EndsWith(".vantrel") || f.EndsWith(".pdo")).Order().Select(f => f!));

    private static CostumeWorkspace LoadSample(string name)
    {
        var document = DocumentFile.Load(Path.Combine(SampleFixtures.SamplesFolder(), name), out var refusal, logTextLoad: false);
        Assert.True(document != null, refusal);
        Build(document);
        return VantrelLoader.Workspaces[0];
    }

    /// <summary>Each step as piece, then "&lt;" and the pieces it joins, or "*" and the group it starts.</summary>
    private static string Outline(AssemblyOrder order) => string.Join(" ", order.Steps.Select(s =>
        s.StartsGroup ? (s.Group > 1 ? $"{s.Piece}*{s.Group}" : $"{s.Piece}") : $"{s.Piece}<{string.Join(",", s.Joins)}"));

    /// <summary>
    /// Every piece once; a group's first step joins nothing, every other step joins pieces placed before it,
    /// and its edges are exactly the numbered seams between it and the pieces placed before it.
    /// </summary>
    private static void AssertSound(CostumeWorkspace workspace, AssemblyOrder order)
    {
        var numbering = EdgeNumbering.Compute(workspace);
        var piecesOnEdge = numbering.Edges.GroupBy(e => e.Number).ToDictionary(g => g.Key, g => g.Select(e => e.PieceIndex + 1).ToHashSet());
        Assert.Equal(Enumerable.Range(1, workspace.Patterns.Count), order.Steps.Select(s => s.Piece).Order());
        Assert.Equal(Enumerable.Range(1, order.Steps.Count), order.Steps.Select(s => s.Number));
        var placed = new HashSet<int>();
        int group = 0;
        foreach (var step in order.Steps)
        {
            var seams = piecesOnEdge.Where(e => e.Value.Contains(step.Piece) && e.Value.Overlaps(placed)).Select(e => e.Key).Order();
            Assert.Equal(seams, step.Edges);
            Assert.Equal(piecesOnEdge.Where(e => step.Edges.Contains(e.Key)).SelectMany(e => e.Value).Where(placed.Contains).Distinct().Order(), step.Joins);
            if (step.StartsGroup)
            {
                Assert.Equal(++group, step.Group);
                // A new group starts only when no piece left shares a seam with a placed one.
                Assert.DoesNotContain(piecesOnEdge.Values, pieces => pieces.Overlaps(placed) && pieces.Any(p => !placed.Contains(p)));
            }
            else
            {
                Assert.Equal(group, step.Group);
            }
            placed.Add(step.Piece);
            Assert.Same(step, order.StepOf(step.Piece));
        }
        Assert.Equal(group, order.GroupCount);
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_order_of_every_sample_places_each_piece_once_onto_pieces_placed_before_it(string sample)
    {
        var workspace = LoadSample(sample);
        var order = AssemblyOrder.Of(workspace);

        AssertSound(workspace, order);
        // Each sample is one closed model, every later piece glued on, but the greaves, a left and a right leg apart.
        Assert.Equal(sample.StartsWith("greaves", StringComparison.Ordinal) ? 2 : 1, order.GroupCount);
        for (int start = 1; start <= workspace.Patterns.Count; start++)
        {
            var from = AssemblyOrder.Of(workspace, start);
            Assert.Equal(start, from.Steps[0].Piece);
            AssertSound(workspace, from);
        }
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_same_document_gives_the_same_order_when_loaded_again(string sample)
    {
        var first = AssemblyOrder.Of(LoadSample(sample)).Steps.Select(StepText.Line).ToList();
        var again = AssemblyOrder.Of(LoadSample(sample)).Steps.Select(StepText.Line).ToList();

        Assert.Equal(first, again);
    }

    [Fact]
    public void The_box_is_its_walls_then_the_lid_on_the_four_seams_between_them()
    {
        var workspace = LoadSample("box.vantrel");
        var across = EdgeNumbering.Compute(workspace).Edges.GroupBy(e => e.Number)
            .Where(g => g.Select(e => e.PieceIndex).Distinct().Count() == 2).Select(g => g.Key).Order().ToList();

        var order = AssemblyOrder.Of(workspace);

        Assert.Equal("1 2<1", Outline(order));
        Assert.Equal(4, across.Count);
        Assert.Equal(across, order.Steps[1].Edges);
        Assert.Equal($"step 2: piece 2 joins piece 1 at edges {string.Join(", ", across)}", StepText.Line(order.Steps[1]));
        Assert.Equal("2 1<2", Outline(AssemblyOrder.Of(workspace, start: 2)));
    }

    [Theory]
    // the larger of two equal largest pieces is the lower number; equal seams go by number; then most seam
    [InlineData(new[] { "AAB", "CDD" }, null, "1 2<1 4<1,2 3<1,4")]
    // more seam beats a lower number
    [InlineData(new[] { "CAA.", "CAAB" }, null, "1 3<1 2<1")]
    // the largest piece starts, whatever its number
    [InlineData(new[] { "ABBB" }, null, "2 1<2")]
    // a chosen piece starts
    [InlineData(new[] { "CAA.", "CAAB" }, 2, "2 1<2 3<1")]
    // two separate parts: the second starts a group of its own
    [InlineData(new[] { "AB.CD" }, null, "1 2<1 3*2 4<3")]
    // a chosen start in the second part: that part first, the other part after
    [InlineData(new[] { "AB.CCD" }, 4, "4 3<4 1*2 2<1")]
    public void Pieces_follow_the_most_shared_seam(string[] rows, int? start, string expected)
    {
        Build(TileDocuments.Of(rows));
        var workspace = VantrelLoader.Workspaces[0];

        var order = AssemblyOrder.Of(workspace, start);

        Assert.Equal(expected, Outline(order));
        AssertSound(workspace, order);
    }

    [Fact]
    public void Two_separate_parts_give_two_groups_and_say_so()
    {
        Build(TileDocuments.Of("AAB.C", "...DC"));
        var order = AssemblyOrder.Of(VantrelLoader.Workspaces[0]);

        Assert.Equal(2, order.GroupCount);
        Assert.Equal(["1", "2<1", "3*2", "4<3"], Outline(order).Split(' '));
        Assert.Equal("step 3: piece 3 starts group 2", StepText.Line(order.Steps[2]));
        Assert.Equal("step 3 of 4: piece 3, starts group 2", StepText.Status(order.Steps[2], 4));
        Assert.Equal("step 1 of 4: piece 1", StepText.Status(order.Steps[0], 4));
    }

    [Fact]
    public void Pieces_without_seams_each_start_a_group_largest_first()
    {
        // Hand-made pieces carry no document, so nothing pairs their edges.
        using var viewer = new ViewerHarness().CancelDialog();
        PieceFixture.Register(ViewerHarness.Opener, PieceFixture.Workspace("Loose",
            PieceFixture.At(0, 0, 20, Vector3.Zero), PieceFixture.At(40, 0, 60, Vector3.Zero), PieceFixture.At(120, 0, 40, Vector3.Zero)));

        var order = AssemblyOrder.Of(VantrelLoader.ActiveWorkspace!);

        Assert.Equal("2 3*2 1*3", Outline(order));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_start_outside_the_pieces_is_refused(int start)
    {
        Build(TileDocuments.Of("AB", "CD"));

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => AssemblyOrder.Of(VantrelLoader.Workspaces[0], start));
        Assert.Contains("pieces 1 to 4", error.Message);
    }

    [Theory]
    // one piece, one edge
    [InlineData(new[] { 5 }, new[] { 4 }, "step 2: piece 3 joins piece 5 at edge 4", "step 2 of 9: piece 3, joins 5 at edge 4")]
    // two pieces, three edges
    [InlineData(new[] { 3, 5 }, new[] { 11, 12, 19 }, "step 2: piece 3 joins pieces 3 and 5 at edges 11, 12, 19", "step 2 of 9: piece 3, joins 3 and 5 at edges 11, 12, 19")]
    // three pieces
    [InlineData(new[] { 1, 2, 7 }, new[] { 1, 2, 3 }, "step 2: piece 3 joins pieces 1, 2 and 7 at edges 1, 2, 3", "step 2 of 9: piece 3, joins 1, 2 and 7 at edges 1–3")]
    // three or more in a row read as a run in the status line, two stay apart
    [InlineData(new[] { 2, 3, 4, 5, 6 }, new[] { 1, 2, 3, 4, 5, 9 }, "step 2: piece 3 joins pieces 2, 3, 4, 5 and 6 at edges 1, 2, 3, 4, 5, 9", "step 2 of 9: piece 3, joins 2–6 at edges 1–5, 9")]
    [InlineData(new[] { 4, 5, 8, 9, 10 }, new[] { 6, 7 }, "step 2: piece 3 joins pieces 4, 5, 8, 9 and 10 at edges 6, 7", "step 2 of 9: piece 3, joins 4, 5 and 8–10 at edges 6, 7")]
    public void A_step_reads_as_the_pieces_and_edges_it_joins(int[] joins, int[] edges, string line, string status)
    {
        var step = new AssemblyStep(2, 3, 1, joins, edges);

        Assert.Equal(line, StepText.Line(step));
        Assert.Equal(status, StepText.Status(step, 9));
    }
}
