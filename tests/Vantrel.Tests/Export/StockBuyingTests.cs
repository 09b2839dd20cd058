using System.Text.RegularExpressions;
using Vantrel.Desktop;
using Vantrel.Printing;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Samples;

namespace Vantrel.Tests.Export;

/// <summary>What a cut plan on stock of several sizes, some only so many at hand, tells the maker to buy.</summary>
public sealed class StockBuyingTests : FreshProcessState, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-buying-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string[]> Plans => new()
    {
        // The small mat takes the cap and what else fits; the gores, too long for it, need a floor mat more than the one at hand.
        {
            "--stock 600x600x1 --stock 1000x2000x1",
            [@"^Dome on A4 on 600 × 600 mm mats: 1 mat, \d+ % used, \d+ % waste$",
             @"^Dome on A4 on 1000 × 2000 mm mats: 2 mats, \d+ % used, \d+ % waste, buy 1$",
             @"^Dome on A4: buy 1 more 1000 × 2000 mm mat$"]
        },
        // Given the other way round, the small mat at hand is still used for what fits it, not left aside.
        {
            "--stock 1000x2000x1 --stock 600x600x1",
            [@"^Dome on A4 on 1000 × 2000 mm mats: 2 mats, \d+ % used, \d+ % waste, buy 1$",
             @"^Dome on A4 on 600 × 600 mm mats: 1 mat, \d+ % used, \d+ % waste$",
             @"^Dome on A4: buy 1 more 1000 × 2000 mm mat$"]
        },
        // Enough at hand: nothing to buy, and no line saying so.
        {
            "--stock 600x600x1 --stock 1000x2000x2",
            [@"^Dome on A4 on 600 × 600 mm mats: 1 mat, \d+ % used, \d+ % waste$",
             @"^Dome on A4 on 1000 × 2000 mm mats: 2 mats, \d+ % used, \d+ % waste$"]
        },
        // As many floor mats as needed after the one small mat: those are had, not bought.
        {
            "--stock 600x600x1 --stock 1000x2000",
            [@"^Dome on A4 on 600 × 600 mm mats: 1 mat, \d+ % used, \d+ % waste$",
             @"^Dome on A4 on 1000 × 2000 mm mats: 2 mats, \d+ % used, \d+ % waste$"]
        },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Mixed_stock_says_which_stock_to_buy_how_many_of_and_cuts_every_piece_once(string stock, string[] lines)
    {
        var out_ = Path.Combine(folder, "mats");
        var output = new StringWriter();
        var errors = new StringWriter();
        var file = Path.Combine(SampleFixtures.SamplesFolder(), "dome.vantrel");

        int exit = ExportCommand.Run([file, "--svg", out_, "--foam", "--scale", "500", .. stock.Split(' ')], output, errors);

        Assert.True(exit == 0, errors.ToString());
        var plan = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("Dome on A4", StringComparison.Ordinal)).ToList();
        Assert.Equal(lines.Length, plan.Count);
        Assert.All(lines.Zip(plan), pair => Assert.Matches(pair.First, pair.Second));
        // A sheet for every mat the plan counts, the bought ones among them.
        int mats = plan.Select(l => Regex.Match(l, @": (\d+) mats?,")).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        Assert.Equal(mats, Directory.GetFiles(out_, "*.svg").Length);
    }

    [Fact]
    public void Of_two_gauges_both_short_the_last_line_names_each_stock_with_its_gauge_and_count()
    {
        StockUse Short(float gauge, int sheets, int toBuy) => new(new CutStock(600, 600, 1, gauge, Roll: false), sheets, 1, 1, toBuy, 0);

        var lines = StockSummary.Text("Gauntlet", [Short(2, 2, 1), Short(6, 3, 2)]).Split(Environment.NewLine);

        Assert.Equal("Gauntlet: buy 1 more 600 × 600 mm mat of 2 mm and 2 more 600 × 600 mm mats of 6 mm", lines[^1]);
        Assert.Equal(3, lines.Length);
        // A plan on one stock says it in its own line alone.
        Assert.Single(StockSummary.Text("Gauntlet", [Short(2, 2, 1)]).Split(Environment.NewLine));
    }
}
