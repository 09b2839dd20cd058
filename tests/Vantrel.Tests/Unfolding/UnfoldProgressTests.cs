using Vantrel.Import;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Writers;
using Vantrel.Unfolding;

namespace Vantrel.Tests.Unfolding;

/// <summary>An import tells how far it has come, step by step, and a cancelled one stops where it is.</summary>
public class UnfoldProgressTests : FreshProcessState
{
    // 2 × 60 × 39 = 4,680 triangles: enough for several reports while pieces grow.
    private static readonly ImportedModel Sphere = ImportFixtures.Read(MeshShape.Sphere(100, 40, 60));

    [Fact]
    public void The_share_done_only_grows_through_the_steps_in_order_and_ends_whole()
    {
        var heard = new List<(UnfoldStage Stage, double Done)>();
        var progress = new UnfoldProgress(reported: (stage, done) => heard.Add((stage, done)));
        ModelUnfolding.Unfold(Sphere, new UnfoldOptions(), progress);

        Assert.Equal([UnfoldStage.Repairing, UnfoldStage.Unfolding, UnfoldStage.LayingOut], heard.Select(h => h.Stage).Distinct());
        for (int i = 1; i < heard.Count; i++)
        {
            Assert.True(heard[i].Stage >= heard[i - 1].Stage && heard[i].Done >= heard[i - 1].Done, $"report {i}: {heard[i]} after {heard[i - 1]}");
        }
        // The bar moves while pieces grow, not only between the steps.
        var unfolding = heard.Where(h => h.Stage == UnfoldStage.Unfolding).Select(h => h.Done).Distinct().ToList();
        Assert.True(unfolding.Count >= 4, $"{unfolding.Count} distinct shares while unfolding");
        Assert.Equal(1, progress.Done);
        Assert.Equal(1, heard[^1].Done);
    }

    [Theory]
    [InlineData(nameof(UnfoldStage.Repairing))]
    [InlineData(nameof(UnfoldStage.Unfolding))]
    [InlineData(nameof(UnfoldStage.LayingOut))]
    public void A_cancelled_import_stops_at_its_next_report_in_any_step(string step)
    {
        var cancelIn = Enum.Parse<UnfoldStage>(step);
        using var cancel = new CancellationTokenSource();
        var last = UnfoldStage.Reading;
        var progress = new UnfoldProgress(cancel.Token, (stage, _) =>
        {
            last = stage;
            if (stage == cancelIn)
            {
                cancel.Cancel();
            }
        });
        Assert.ThrowsAny<OperationCanceledException>(() => ModelUnfolding.Unfold(Sphere, new UnfoldOptions(), progress));
        Assert.Equal(cancelIn, last);
    }
}
