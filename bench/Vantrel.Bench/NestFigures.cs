using System.Diagnostics;
using System.Globalization;
using Vantrel.Engine;
using Vantrel.Model;
using Vantrel.Printing;
using Vantrel.Workspace;

namespace Vantrel.Bench;

/// <summary>
/// nest-mats-dome: the mats of 600 × 600 mm (5 mm margins) the dome at 250 % takes for foam nested by its outlines,
/// beside the shelf packer's (nest-mats-dome-shelf); nest-use-*: the pieces' area over the stock they take on those
/// mats (the last mat counted to its lowest or rightmost piece, the rest being an offcut to keep), nested and shelf-packed, for
/// the dome at 250 %, the greaves at 200 % and the cone at 300 %, and nest-use-*-any with --turns any; nest-ms: nesting the
/// 60 pieces of the 60,000-triangle benchmark document on 600 × 600 mm mats, median of several runs, and nest-ms-any
/// with --turns any.
/// </summary>
public sealed class NestFigures : IQuickFigures
{
    private const int Runs = 3;

    private static readonly CutStock Mat = new(600, 600, null, null, Roll: false);

    public void Run(Action<string, string> print)
    {
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        SceneManager.Register("NestBench", _ => { });
        SceneManager.LoadScene("NestBench");
        try
        {
            foreach (var (sample, scale) in new[] { ("dome", 250.0), ("greaves", 200.0), ("cone", 300.0) })
            {
                if (SampleFiles.Find(sample + ".vantrel") is not { } path)
                {
                    continue;
                }
                var workspace = Build(File.ReadAllText(path), foam: true);
                var nested = Plan(workspace, scale, nest: true);
                var shelf = Plan(workspace, scale, nest: false);
                if (sample == "dome")
                {
                    print("nest-mats-dome", nested.Layout.Sheets.Count.ToString(CultureInfo.InvariantCulture));
                    print("nest-mats-dome-shelf", shelf.Layout.Sheets.Count.ToString(CultureInfo.InvariantCulture));
                }
                print($"nest-use-{sample}", Use(nested).ToString("F0", CultureInfo.InvariantCulture) + " %");
                print($"nest-use-{sample}-shelf", Use(shelf).ToString("F0", CultureInfo.InvariantCulture) + " %");
                print($"nest-use-{sample}-any", Use(Plan(workspace, scale, nest: true, ExportOptions.AnyTurn)).ToString("F0", CultureInfo.InvariantCulture) + " %");
            }
            var large = Build(LargeCostumeText.Write(pieces: 60, columns: 25, rows: 20), foam: false);
            foreach (var (name, turns) in new[] { ("nest-ms", 4), ("nest-ms-any", ExportOptions.AnyTurn) })
            {
                var times = new List<double>();
                for (int run = 0; run <= Runs; run++)
                {
                    var watch = Stopwatch.StartNew();
                    Plan(large, 100, nest: true, turns);
                    if (run > 0)
                    {
                        times.Add(watch.Elapsed.TotalMilliseconds);
                    }
                }
                times.Sort();
                print(name, times[times.Count / 2].ToString("F0", CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            Log.Output = previousLog;
        }
    }

    private static CostumeWorkspace Build(string text, bool foam)
    {
        var document = new CostumeFileData();
        new VantrelLoader().LoadCostumeFile(text, document);
        new VantrelLoader().CreateGeometryFromCostumeData(document, foam);
        return VantrelLoader.Workspaces[0];
    }

    private static PrintPlan Plan(CostumeWorkspace workspace, double scale, bool nest, int turns = 4) => PrintPlan.For(workspace, new ExportOptions
    {
        Turns = turns,
        Foam = workspace.BuiltForFoam,
        Scale = scale,
        Margins = PageMargins.All(5),
        Paper = nest ? null : new PaperSize(null, 600, 600),
        Stock = nest ? [Mat] : null,
    }, null);

    /// <summary>The pieces' area over the mats' area, the last mat counted to its lowest or its rightmost piece and its margin, whichever leaves the larger strip.</summary>
    private static double Use(PrintPlan plan)
    {
        var layout = plan.Layout;
        double pieces = layout.Pieces.Where(p => p.Layout != null && p.HasBounds).Sum(p => p.Layout!.Outline.Area * layout.Factor * layout.Factor);
        var last = layout.Sheets[^1];
        var onLast = layout.Pieces.Where(p => p.HasBounds && p.Touches(last.Min, last.Max)).ToList();
        double lowest = Math.Min(Mat.Height, onLast.Select(p => p.Max.Y).DefaultIfEmpty(last.Max.Y).Max() - last.Min.Y + 2 * 5);
        double rightmost = Math.Min(Mat.Width, onLast.Select(p => p.Max.X).DefaultIfEmpty(last.Max.X).Max() - last.Min.X + 2 * 5);
        double stock = (layout.Sheets.Count - 1) * (double)Mat.Width * Mat.Height + Math.Min(lowest * Mat.Width, rightmost * Mat.Height);
        return 100 * pieces / stock;
    }
}
