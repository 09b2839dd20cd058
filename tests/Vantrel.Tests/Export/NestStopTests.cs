using Vantrel.Geometry;
using Vantrel.Print;
using Vantrel.Printing;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Samples;

namespace Vantrel.Tests.Export;

/// <summary>A stop asked for while the pieces are still being nested ends the print there, before any page is drawn.</summary>
public sealed class NestStopTests : FreshProcessState
{
    private sealed class Pages : IProgress<PrintProgress>
    {
        public int Reported { get; private set; }

        public void Report(PrintProgress value) => Reported++;
    }

    [Theory]
    [InlineData(false)] // mats
    [InlineData(true)]  // a roll
    public void A_stop_asked_for_ends_the_nest_before_the_first_page(bool roll)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(SampleFixtures.Load("dome.vantrel"), true);
        var workspace = VantrelLoader.Workspaces[0];
        using var font = new SkiaPrintBackend().LoadFont(ExportOptions.DefaultFontPath);
        var stock = roll ? new CutStock(1000, CutStock.RollPage, null, null, Roll: true) : new CutStock(600, 600, 1, null, Roll: false);
        var options = new ExportOptions { Foam = true, Scale = roll ? 400 : 250, Margins = PageMargins.All(5), Stock = [stock], Turns = ExportOptions.AnyTurn };
        var pages = new Pages();
        using var stop = new CancellationTokenSource();
        stop.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => PrintJob.Prepare(workspace, options.ReportingTo(pages, stop.Token), font).ComposePrinted());
        Assert.Equal(0, pages.Reported);
        // Not stopped, the same print nests and draws its pages.
        var job = PrintJob.Prepare(workspace, options.ReportingTo(pages), font);
        Assert.True(job.SheetCount > 0);
    }
}
