using System.Numerics;
using Vantrel.Foam;
using Vantrel.Model;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Samples;

namespace Vantrel.Tests.Foam;

/// <summary>Pieces cut alike (repeats) and mirror images of each other (pairs), from their flat outlines.</summary>
public sealed class PieceGroupTests : FreshProcessState
{
    /// <summary>A lopsided quadrilateral, clockwise: no turn lays it onto its mirror image.</summary>
    private static readonly Vector2[] Lopsided = [new(0, 0), new(4, 30), new(22, 41), new(27, 6)];

    /// <summary>An isosceles trapezoid, clockwise: its own mirror image.</summary>
    private static readonly Vector2[] Symmetric = [new(0, 0), new(6, 30), new(24, 30), new(30, 0)];

    private static Vector2 Place(Vector2 p, float degrees, Vector2 shift) =>
        Vector2.Transform(p, Matrix3x2.CreateRotation(degrees * MathF.PI / 180)) + shift;

    public static TheoryData<string, string[]> Seconds => new()
    {
        // case: the second piece is the first ...              expected groups
        { "turned and moved", ["cut 2: 1 and 2"] },
        { "mirrored", ["pair A: 1 and 2, mirrored"] },
        { "mirrored, symmetric", ["cut 2: 1 and 2"] },          // its own mirror image: cut twice, not a pair
        { "a corner 0.05 mm off", ["cut 2: 1 and 2"] },         // within the tolerance
        { "a corner 0.2 mm off", [] },                          // a different piece
        { "one per cent larger", [] },
        { "mirrored, a corner 0.2 mm off", [] },
    };

    [Theory]
    [MemberData(nameof(Seconds))]
    public void A_second_piece_is_a_repeat_or_a_mirrored_partner_only_within_a_tenth_of_a_millimetre(string second, string[] expected)
    {
        var first = second.Contains("symmetric") ? Symmetric : Lopsided;
        var other = first.Select(p => Place(p, 37, new Vector2(60, 5))).ToArray();
        if (second.StartsWith("mirrored"))
        {
            other = first.Select(p => Place(new Vector2(-p.X, p.Y), -65, new Vector2(80, 40))).Reverse().ToArray();
        }
        if (second.Contains("off"))
        {
            float off = second.Contains("0.05") ? 0.05f : 0.2f;
            other[2] += Vector2.Normalize(other[2] - other[1]) * off;
        }
        if (second.Contains("larger"))
        {
            other = other.Select(p => p * 1.01f).ToArray();
        }
        var groups = Groups(FoamFixtures.FromFaces(
        [
            new FoamFace(0, first, first.Select(p => new Vector3(p, 0)).ToArray()),
            new FoamFace(1, other, other.Select(p => new Vector3(p, 50)).ToArray()),
        ]));
        Assert.Equal(expected, Labels(groups));
    }

    [Fact]
    public void Pieces_with_kilometres_of_outline_are_not_compared_and_cost_little_memory()
    {
        // Two squares 2 km on a side, as damaged coordinates make them: sampled every half millimetre their outlines
        // would take sixteen million points each.
        Vector2[] huge = [new(0, 0), new(0, 2e6f), new(2e6f, 2e6f), new(2e6f, 0)];
        var document = FoamFixtures.FromFaces(
        [
            new FoamFace(0, huge, huge.Select(p => new Vector3(p, 0)).ToArray()),
            new FoamFace(1, huge, huge.Select(p => new Vector3(p, 50)).ToArray()),
        ]);
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Empty(Labels(Groups(document)));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64L << 20);
    }

    /// <summary>Five pieces: a lopsided one twice, its mirror image twice, and a symmetric one.</summary>
    internal static CostumeFileData PairOfRepeats()
    {
        var mirrored = Lopsided.Select(p => new Vector2(-p.X, p.Y)).Reverse().ToArray();
        var faces = new[] { Lopsided, mirrored, Lopsided, Symmetric, mirrored }
            .Select((shape, i) => new FoamFace(i, shape.Select(p => Place(p, 20 * i, new Vector2(40 * i, 0))).ToArray(),
                shape.Select(p => new Vector3(p, 40 * i)).ToArray()))
            .ToList();
        return FoamFixtures.FromFaces(faces);
    }

    [Fact]
    public void Several_of_each_side_make_one_pair_of_repeats()
    {
        var groups = Groups(PairOfRepeats());
        Assert.Equal(["cut 2: 1 and 3", "cut 2: 2 and 5", "pair A: 1+3 and 2+5, mirrored"], Labels(groups));
        Assert.Equal(["cut 2: 1 and 3", "cut 2: 2 and 5", "pair A: 1+3 and 2+5, mirrored"], [.. groups.Repeats.Select(r => r.ShortLabel), .. groups.Pairs.Select(p => p.ShortLabel)]);
    }

    [Theory]
    [InlineData(new[] { 7 }, "7", "7")]
    [InlineData(new[] { 3, 9 }, "3 and 9", "3+9")]
    [InlineData(new[] { 4, 2, 3 }, "2–4", "2–4")]                       // a run of three, in any order
    [InlineData(new[] { 1, 2, 4, 5, 6, 9 }, "1, 2, 4–6 and 9", "1+2+4–6+9")] // two in a row stay apart
    public void Printed_labels_shorten_runs_of_three_or_more_numbers(int[] pieces, string listed, string joined)
    {
        Assert.Equal(listed, PieceGroups.Runs(pieces));
        Assert.Equal(joined, PieceGroups.Runs(pieces, "+"));
    }

    [Fact]
    public void A_round_piece_of_many_corners_with_a_hole_is_found_again_turned()
    {
        // Two rings of 720 facets each, the second turned by a little under a facet and moved away.
        const int facets = 720;
        Vector2 Round(float radius, int i, float turn) =>
            new Vector2(MathF.Cos(2 * MathF.PI * i / facets + turn), MathF.Sin(2 * MathF.PI * i / facets + turn)) * radius;
        var faces = new List<FoamFace>();
        foreach (var (piece, turn, shift) in new[] { (0, 0f, Vector2.Zero), (1, 0.0073f, new Vector2(90, 10)) })
        {
            for (int i = 0; i < facets; i++)
            {
                Vector2[] quad = [Round(10, i + 1, turn), Round(30, i + 1, turn), Round(30, i, turn), Round(10, i, turn)];
                faces.Add(new FoamFace(piece, quad.Select(p => p + shift).ToArray(), quad.Select(p => new Vector3(p, 20 * piece)).ToArray()));
            }
        }
        Assert.Equal(["cut 2: 1 and 2"], Labels(Groups(FoamFixtures.FromFaces(faces))));
    }

    public static TheoryData<string, string[]> SampleGroups => new()
    {
        { "greaves.vantrel", ["pair A: 1 and 3, mirrored", "pair B: 2 and 4, mirrored"] },
        { "greaves-v2.pdo", ["pair A: 1 and 3, mirrored", "pair B: 2 and 4, mirrored"] },
        { "greaves-v6.pdo", ["pair A: 1 and 3, mirrored", "pair B: 2 and 4, mirrored"] },
        // The helmet's gores are alike and each its own mirror image: cut twenty times, no pair.
        { "dome.vantrel", ["cut 20: " + string.Join(", ", Enumerable.Range(2, 19)) + " and 21"] },
        { "dome-v6.pdo", ["cut 20: " + string.Join(", ", Enumerable.Range(2, 19)) + " and 21"] },
        { "cylinder.vantrel", ["cut 2: 2 and 3"] }, // the two caps
        { "cone-v2.pdo", [] },
        { "box.vantrel", [] },
    };

    [Theory]
    [MemberData(nameof(SampleGroups))]
    public void The_samples_pairs_and_repeats_are_found_in_every_workspace(string file, string[] expected)
    {
        var doc = SampleFixtures.Load(file);
        Build(doc);
        foreach (var workspace in VantrelLoader.Workspaces)
        {
            Assert.Equal(expected, Labels(PieceGroups.Of(workspace)));
        }
    }

    private static PieceGroups Groups(CostumeFileData doc)
    {
        Build(doc);
        return PieceGroups.Of(VantrelLoader.Workspaces[0]);
    }

    private static string[] Labels(PieceGroups groups) =>
        [.. groups.Repeats.Select(r => r.Label), .. groups.Pairs.Select(p => p.Label)];
}
