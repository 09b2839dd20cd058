using System.Numerics;
using System.Text.RegularExpressions;
using UglyToad.PdfPig;
using UglyToad.PdfPig.Core;
using Vantrel.Output;
using Vantrel.Print;
using Vantrel.Printing;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Samples;
using Vantrel.Workspace;

namespace Vantrel.Tests.Export;

/// <summary>
/// Every sample under the settings a maker prints with: the cutters' files cut what the paper shows, and every word
/// of the print stands on its page.
/// </summary>
public sealed class PrintAgreementTests : FreshProcessState, IDisposable
{
    private static readonly SkiaPrintBackend Printer = new();

    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-agreement-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly string[] Samples = ["box", "cone", "cylinder", "dome", "greaves"];

    private static readonly string[] Settings = ["default", "repacked", "foam", "tiled", "marks", "a5", "a5-foam"];

    public static TheoryData<string, string> SamplesAndSettings => Combined(Settings);

    /// <summary>
    /// The settings again and foam 6 mm thick with the model as the wearer's side, whose cut lines reach out beyond the
    /// outline at every convex seam; the PDF prints that foam's grooves in the cut lines' red as well, so it is not among them.
    /// </summary>
    public static TheoryData<string, string> SamplesAndCutterSettings => Combined([.. Settings, "thick"]);

    private static TheoryData<string, string> Combined(string[] settings)
    {
        var data = new TheoryData<string, string>();
        foreach (var sample in Samples)
        {
            foreach (var setting in settings)
            {
                data.Add(sample, setting);
            }
        }
        return data;
    }

    private static (CostumeWorkspace Workspace, ExportOptions Options) Prepare(string sample, string setting)
    {
        bool foam = setting.EndsWith("foam", StringComparison.Ordinal) || setting == "thick";
        new VantrelLoader().CreateGeometryFromCostumeData(SampleFixtures.Load(sample + ".vantrel"), foam);
        var workspace = VantrelLoader.Workspaces[0];
        VantrelLoader.ActiveWorkspace = workspace;
        var options = setting switch
        {
            "repacked" => new ExportOptions { Paper = PaperSize.Parse("A3", out _), Landscape = true, Scale = 130, Margins = PageMargins.Parse("12,8,12,8", out _) },
            // Foam with an allowance on the document's own layout, where cut lines run over the sheets' edges.
            "foam" => new ExportOptions { Foam = true, Allowance = 5 },
            "tiled" => new ExportOptions { Scale = 400 },
            "thick" => new ExportOptions { Foam = true, Thickness = new FoamThickness(6, Inner: true, BevelGuides: true, Back: true) },
            "marks" => new ExportOptions { Registration = new RegistrationMarks() },
            "a5" => new ExportOptions { Paper = PaperSize.Parse("A5", out _), Margins = PageMargins.Parse("10", out _), Scale = 250 },
            "a5-foam" => new ExportOptions { Paper = PaperSize.Parse("A5", out _), Margins = PageMargins.Parse("10", out _), Foam = true, Allowance = 3, Steps = true, SheetMap = true, Registration = new RegistrationMarks() },
            _ => new ExportOptions(),
        };
        return (workspace, options);
    }

    [Theory]
    [MemberData(nameof(SamplesAndCutterSettings))]
    public void The_svg_and_dxf_files_cut_the_same_lines_inside_the_page_with_no_clip(string sample, string setting)
    {
        var (workspace, options) = Prepare(sample, setting);

        var svg = PatternExport.WriteSvg(Printer, workspace, Path.Combine(folder, "svg"), options);
        var dxf = PatternExport.WriteDxf(Printer, workspace, Path.Combine(folder, "dxf"), options);

        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var job = PrintJob.Prepare(workspace, options, font);
        Assert.Equal(svg.Count, dxf.Count);
        for (int i = 0; i < svg.Count; i++)
        {
            string at = $"{sample}, {setting}, {Path.GetFileName(svg[i])}";
            var sheet = new SvgSheet(svg[i]);
            Assert.Empty(sheet.Document.Descendants(SvgSheet.Svg + "clipPath"));
            Assert.DoesNotContain(sheet.Document.Descendants(), e => e.Attribute("clip-path") != null);
            var cut = sheet.Cuts().Values.SelectMany(p => p).ToList();
            var drawn = new DxfDrawing(dxf[i], job.PageHeight).Polylines.Where(p => p.Layer == "CUT").Select(p => p.Path).ToList();
            Assert.True(cut.Count == drawn.Count, $"{at}: {drawn.Count} cut lines in the DXF, {cut.Count} in the SVG");
            for (int k = 0; k < cut.Count; k++)
            {
                Assert.True(cut[k].Closed == drawn[k].Closed && cut[k].Points.Count == drawn[k].Points.Count, $"{at}: cut line {k + 1} differs in shape");
                float apart = cut[k].Points.Zip(drawn[k].Points).Max(p => Vector2.Distance(p.First, p.Second));
                Assert.True(apart <= 0.01f, $"{at}: cut line {k + 1} lies {apart} mm from the DXF's");
            }
            // Inside the printable area, which lies inside the page.
            var (min, max) = (job.Margin - new Vector2(0.01f), job.Margin + job.Layout.Printable + new Vector2(0.01f));
            var off = cut.SelectMany(p => p.Points).Where(p => p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y).ToList();
            Assert.True(off.Count == 0, $"{at}: the cut runs off the printable area at {string.Join(", ", off.Take(3))}");
        }
    }

    [Theory]
    [MemberData(nameof(SamplesAndSettings))]
    public void The_pdf_prints_the_cut_lines_the_svg_cuts(string sample, string setting)
    {
        var (workspace, options) = Prepare(sample, setting);
        var svg = PatternExport.WriteSvg(Printer, workspace, Path.Combine(folder, "svg"), options);
        var stream = new MemoryStream();
        PatternExport.WritePdf(Printer, workspace, stream, options);
        using var pdf = PdfDocument.Open(stream.ToArray());
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var job = PrintJob.Prepare(workspace, options, font);
        // The legend's sample of the cut line lies in the margin, outside the printable area.
        var (min, max) = (job.Margin - new Vector2(0.02f), job.Margin + job.Layout.Printable + new Vector2(0.02f));
        bool Printable(Vector2 p) => p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;

        Assert.Equal(svg.Count, pdf.NumberOfPages);
        // A sheet map is no sheet to cut: it has no cut lines in either.
        for (int i = options.SheetMap ? 1 : 0; i < svg.Count; i++)
        {
            var page = pdf.GetPage(i + 1);
            Vector2 Mm(PdfPoint p) => new((float)(p.X / PdfReading.PointsPerMillimetre), (float)((page.Height - p.Y) / PdfReading.PointsPerMillimetre));
            bool Red(UglyToad.PdfPig.Graphics.Colors.IColor? c) => c?.ToRGBValues() is var (r, g, b) && r > 0.95 && g < 0.05 && b < 0.05;
            var printed = page.Paths.Where(p => p.IsStroked && Red(p.StrokeColor)).SelectMany(p => p).SelectMany(s => s.Commands).Select(c => c switch
            {
                PdfSubpath.Line l => (PdfPoint?)l.To,
                PdfSubpath.Move m => m.Location,
                _ => null,
            }).OfType<PdfPoint>().Select(Mm).Where(Printable).ToList();
            var cut = new SvgSheet(svg[i]).Cuts().Values.SelectMany(p => p).SelectMany(p => p.Points).ToList();
            // The same corners both ways, to the hundredth of a millimetre the files are written to.
            AssertSameCorners(printed, cut, $"{sample}, {setting}, page {i + 1}");
        }
    }

    /// <summary>Every point of each set lies within 0.01 mm of a point of the other.</summary>
    private static void AssertSameCorners(List<Vector2> first, List<Vector2> second, string where)
    {
        const float Near = 0.01f;
        static HashSet<(long, long)> Cells(List<Vector2> points) => points.Select(p => ((long)MathF.Floor(p.X / Near), (long)MathF.Floor(p.Y / Near))).ToHashSet();
        static bool Close(HashSet<(long, long)> cells, Vector2 p)
        {
            long x = (long)MathF.Floor(p.X / Near), y = (long)MathF.Floor(p.Y / Near);
            for (long dx = -1; dx <= 1; dx++)
            {
                for (long dy = -1; dy <= 1; dy++)
                {
                    if (cells.Contains((x + dx, y + dy)))
                    {
                        return true;
                    }
                }
            }
            return false;
        }
        var (a, b) = (Cells(first), Cells(second));
        Assert.True(first.Count > 0 == second.Count > 0, $"{where}: {first.Count} printed corners, {second.Count} cut");
        var printedOnly = first.Where(p => !Close(b, p)).Take(3).ToList();
        var cutOnly = second.Where(p => !Close(a, p)).Take(3).ToList();
        Assert.True(printedOnly.Count == 0, $"{where}: the PDF prints a cut line through {string.Join(", ", printedOnly)}, which the SVG does not cut");
        Assert.True(cutOnly.Count == 0, $"{where}: the SVG cuts through {string.Join(", ", cutOnly)}, which the PDF does not print");
    }

    [Theory]
    [MemberData(nameof(SamplesAndSettings))]
    public void Every_text_laid_out_lies_inside_its_page(string sample, string setting)
    {
        var (workspace, options) = Prepare(sample, setting);
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);

        // Text readers drop what runs past the page's edge, so the laid-out bounds are what tells.
        foreach (var page in PrintJob.Prepare(workspace, options, font).ComposeForCutting())
        {
            foreach (var text in page.Texts)
            {
                float width = font.Measure(text.Text, text.Size), cap = font.CapHeight(text.Size);
                Assert.True(text.Baseline.X >= 0 && text.Baseline.X + width <= page.Width && text.Baseline.Y - cap >= 0 && text.Baseline.Y <= page.Height,
                    $"{sample}, {setting}, page of sheet {page.Number}: \"{text.Text}\" runs from {text.Baseline.X:0.#} to {text.Baseline.X + width:0.#} mm on a page {page.Width} mm wide");
            }
        }
    }

    [Theory]
    [InlineData("dome", "A4", 400)]
    [InlineData("dome", "A5", 400)]
    [InlineData("greaves", "A5", 300)]
    public void Every_taping_note_names_each_join_on_both_of_its_sheets(string sample, string paper, double scale)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(SampleFixtures.Load(sample + ".vantrel"));
        var workspace = VantrelLoader.Workspaces[0];
        var options = new ExportOptions { Paper = PaperSize.Parse(paper, out _), Margins = PageMargins.Parse("10", out _), Scale = scale, Sheets = SheetSelection.All };
        using var font = Printer.LoadFont(ExportOptions.DefaultFontPath);
        var job = PrintJob.Prepare(workspace, options, font);

        var notes = job.ComposePrinted().ToDictionary(p => p.Number, p => string.Join(" ", p.Labels.Select(l => l.Text).Where(t => t.StartsWith("tape ", StringComparison.Ordinal))));
        Assert.NotEmpty(job.Layout.Joins);
        // Four neighbours at most, and each named by the sheet on either side.
        bool Names(int sheet, int other) => Regex.IsMatch(notes[sheet], $@"\bto (sheet )?{other}\b");
        foreach (var join in job.Layout.Joins)
        {
            Assert.True(Names(join.First + 1, join.Second + 1), $"sheet {join.First + 1} does not say to tape it to sheet {join.Second + 1}: \"{notes[join.First + 1]}\"");
            Assert.True(Names(join.Second + 1, join.First + 1), $"sheet {join.Second + 1} does not say to tape it to sheet {join.First + 1}: \"{notes[join.Second + 1]}\"");
        }
    }
}
