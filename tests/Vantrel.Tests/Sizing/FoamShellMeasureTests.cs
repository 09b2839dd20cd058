using Vantrel.Desktop;
using Vantrel.Measures;
using Vantrel.Model;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Desktop;
using Vantrel.Tests.Samples;

namespace Vantrel.Tests.Sizing;

/// <summary>Measures inside and outside foam of a thickness: a built model's sections and size, and fitting the inside.</summary>
public sealed class FoamShellMeasureTests : FreshProcessState
{
    private static WorkspaceMeasure Built(CostumeFileData doc)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(doc, 1f);
        return WorkspaceMeasure.Of(VantrelLoader.Workspaces[0]);
    }

    private static string Sample(string name) => Path.Combine(SampleFixtures.SamplesFolder(), name);

    [Theory]
    [InlineData(64, 15f)]
    [InlineData(72, 25f)]
    public void A_built_round_section_reads_two_pi_times_the_gauge_less_inside_and_its_size_twice_the_gauge_less(int sides, float side)
    {
        var measure = Built(FoldedFixtures.Document(FoldedFixtures.Prism(sides, side, 60)));
        var section = measure.SectionAt(30);

        var shell = ShellSection.Of(Assert.Single(section.Loops), 6, inner: false, measure.ModelToPaper);
        Assert.Equal(shell.OutsideMm - 2 * Math.PI * 6, shell.InsideMm, 0.1);
        Assert.Equal(measure.SizeMm.X - 12, measure.ShellSizeMm(6, inner: false).X, 0.1);
        Assert.Equal(measure.SizeMm.X + 12, measure.ShellSizeMm(6, inner: true).X, 0.1);

        var lines = MeasureReport.Section(section, 30, measure, 6, inner: false).ToList();
        Assert.Matches(@"^circumference [\d.]+ mm outside, [\d.]+ mm inside at height 30$", lines[0]);
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void Each_piece_moves_by_its_own_gauge_the_document_keeps()
    {
        var round = FoldedFixtures.Prism(64, 15f, 60);
        var doc = FoldedFixtures.Document(round.Take(64).ToList(), round.Skip(64).ToList());
        doc.PatternData[0].FoamGauge = 6;
        doc.PatternData[1].FoamGauge = 2;
        var measure = Built(doc);

        // Half the loop 6 mm in and half 2 mm: each half loses its gauge times the turn of the corners inside it (half
        // a turn less one corner's, its 31 of the 64), and the inside steps by the 4 mm between the two at both seams.
        var lines = MeasureReport.Section(measure.SectionAt(30), 30, measure, 10, inner: false).ToList();
        var loop = Assert.Single(measure.SectionAt(30).Loops);
        var figures = System.Text.RegularExpressions.Regex.Match(lines[0], @"^circumference ([\d.]+) mm outside, ([\d.]+) mm inside");
        Assert.True(figures.Success, lines[0]);
        double outside = double.Parse(figures.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double inside = double.Parse(figures.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(loop.LengthMm, outside, 0.1);
        Assert.Equal(outside - (6 + 2) * (Math.PI - 2 * Math.PI / 64) + 2 * (6 - 2), inside, 0.1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shells_size_moves_each_face_by_its_own_pieces_gauge(bool inner)
    {
        // A square prism standing on a corner: its widest corners, across x and across z, each lie where two faces meet,
        // so each moves by both faces' gauges over root 2: one face 6 mm thick and the other three 2 mm.
        var square = FoldedFixtures.Prism(4, 40f, 60);
        var doc = FoldedFixtures.Document(square.Take(2).ToList(), square.Skip(2).ToList());
        doc.PatternData[0].FoamGauge = 6;
        doc.PatternData[1].FoamGauge = 2;
        var measure = Built(doc);

        var shell = measure.ShellSizeMm(10, inner);
        float moved = (6 + 2 + 2 + 2) / MathF.Sqrt(2) * (inner ? -1 : 1);
        Assert.Equal(measure.SizeMm.X - moved, shell.X, 0.05f);
        Assert.Equal(measure.SizeMm.Z - moved, shell.Z, 0.05f);
        Assert.Equal(measure.SizeMm.Y, shell.Y, 0.05f);
        var text = MeasureReport.Size(measure, 10, inner).First();
        Assert.Equal(inner ? "size 65.1 x 60 x 65.1 mm outside, 56.6 x 60 x 56.6 mm inside" : "size 56.6 x 60 x 56.6 mm outside, 48.1 x 60 x 48.1 mm inside", text);
    }

    [Fact]
    public void A_curve_tighter_than_the_foam_is_named_in_a_warning()
    {
        var measure = Built(FoldedFixtures.Document(FoldedFixtures.Prism(64, 0.5f, 60)));

        var lines = MeasureReport.Section(measure.SectionAt(30), 30, measure, 12, inner: false).ToList();

        Assert.Contains("warning: loop 1 curves more tightly than the foam is thick: its inside face would cross itself", lines);
    }

    [Fact]
    public void Fitting_the_inside_of_the_domes_brim_to_580_plus_10_holds_the_gauge_and_reads_590_inside()
    {
        var (exit, lines, errors) = CommandRun.Run(MeasureCommand.Run, [Sample("dome.vantrel"), "--thickness", "6", "--section-at", "5", "--fit-inside", "590"]);

        Assert.True(exit == 0, errors);
        var match = System.Text.RegularExpressions.Regex.Match(lines[0], @"^circumference ([\d.]+) mm outside, 590 mm inside at height 5$");
        Assert.True(match.Success, lines[0]);
        // Not a linear rescale: the outside grows by what 6 mm of foam takes off a loop of that shape, about 2 pi 6.
        Assert.InRange(double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) - 590, 40, 50);
        Assert.Equal(590, ScaleFitInside(600, 560, 580, 10) * 600 - 40, 1e-3);
    }

    /// <summary>The factor the scale grows by to bring an inside loop measuring <paramref name="inside"/> to target plus allowance.</summary>
    private static double ScaleFitInside(double model, double inside, double target, double allowance) =>
        ScaleFit.ToInsideLength(1, model, inside, target, allowance).Scale!.Value;

    [Theory]
    [InlineData("--thickness 0.4", "--thickness wants the foam's thickness in millimetres, from 0.5 to 50, not \"0.4\"")]
    [InlineData("--thickness 51", "from 0.5 to 50, not \"51\"")]
    [InlineData("--thickness -6", "not \"-6\"")]
    [InlineData("--thickness thick", "not \"thick\"")]
    [InlineData("--thickness 6 --surface middle", "--surface is outer (the model is the costume's outside) or inner (the wearer's side), not \"middle\"")]
    [InlineData("--surface inner", "--surface needs --thickness")]
    [InlineData("--thickness 6 --fit-inside 590", "--fit-inside needs --section-at and --thickness")]
    [InlineData("--thickness 6 --section-at 5 --fit-inside none", "--fit-inside wants a length in millimetres above 0")]
    [InlineData("--thickness 6 --section-at 5 --fit-inside 590 --scale 120", "give one of --scale, --fit-height, --fit-width and --fit-inside")]
    public void Bad_thickness_options_are_refused_in_one_line(string options, string expected)
    {
        var (exit, lines, errors) = CommandRun.Run(MeasureCommand.Run, [Sample("box.vantrel"), .. options.Split(' ')]);

        Assert.NotEqual(0, exit);
        Assert.Empty(lines);
        Assert.Contains(expected, errors);
        Assert.Single(errors.Trim().Split('\n'));
    }
}
