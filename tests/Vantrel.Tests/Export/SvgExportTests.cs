using System.Globalization;
using System.Numerics;
using System.Xml.Linq;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Print;
using Vantrel.Tests.Builder;

namespace Vantrel.Tests.Export;

public sealed class SvgExportTests : FreshProcessState, IDisposable
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-svg-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Every sheet of the cube's grid, empty or not, as the sheet-by-sheet checks need.</summary>
    private IReadOnlyList<string> Export()
    {
        Build(FoldedCube.Document(texture: FoldedCube.Stripes()));
        return PatternExport.WriteSvg(new SkiaPrintBackend(), VantrelLoader.Workspaces[0], folder, new ExportOptions { Sheets = SheetSelection.All });
    }

    private static XElement Group(XDocument svg, string id) => Assert.Single(svg.Root!.Elements(Svg + "g"), g => (string?)g.Attribute("id") == id);

    private static float A(XElement e, string name) => float.Parse((string)e.Attribute(name)!, CultureInfo.InvariantCulture);

    /// <summary>The part of a-b inside the rectangle, by intersecting its parameter range with each side's half-plane.</summary>
    private static (Vector2, Vector2)? ClipTo((Vector2 A, Vector2 B) s, Vector2 min, Vector2 max)
    {
        float lo = 0, hi = 1;
        var d = s.B - s.A;
        foreach (var (p, q) in new[] { (-d.X, s.A.X - min.X), (d.X, max.X - s.A.X), (-d.Y, s.A.Y - min.Y), (d.Y, max.Y - s.A.Y) })
        {
            if (p == 0)
            {
                if (q < 0)
                {
                    return null;
                }
                continue;
            }
            float t = q / p;
            if (p < 0)
            {
                lo = Math.Max(lo, t);
            }
            else
            {
                hi = Math.Min(hi, t);
            }
        }
        return lo < hi ? (s.A + d * lo, s.A + d * hi) : null;
    }

    [Fact]
    public void One_file_per_sheet_sized_in_millimetres_with_a_named_group_per_line_style()
    {
        var files = Export();

        Assert.Equal(4, files.Count);
        foreach (var file in files)
        {
            var svg = XDocument.Load(file);
            Assert.Equal("90mm", (string?)svg.Root!.Attribute("width"));
            Assert.Equal("70mm", (string?)svg.Root!.Attribute("height"));
            Assert.Equal("0 0 90 70", (string?)svg.Root!.Attribute("viewBox"));
            foreach (var id in new[] { "cut", "mountain", "valley", "tabs", "labels" })
            {
                Group(svg, id);
            }
        }
        var first = XDocument.Load(files[0]);
        Assert.Contains(Group(first, "labels").Elements(Svg + "text"), t => t.Value == "sheet 1 of 4, row 1, column 1 · Cube");
        Assert.NotEmpty(Group(first, "tabs").Elements(Svg + "polygon"));
    }

    [Fact]
    public void Each_style_holds_exactly_the_line_sets_segments_clipped_to_its_sheet()
    {
        var files = Export();
        var patterns = VantrelLoader.Workspaces[0].Patterns;
        var styles = new (string Id, Func<Vantrel.Workspace.Pattern, LineSet?> Lines)[]
        {
            ("cut", p => p.patternExteriors), ("mountain", p => p.patternMountains), ("valley", p => p.patternValleys),
        };
        const float printableWidth = 70, printableHeight = 50, margin = 10;

        int segmentsSeen = 0;
        for (int sheet = 0; sheet < files.Count; sheet++)
        {
            var svg = XDocument.Load(files[sheet]);
            var min = new Vector2(sheet % 2 * printableWidth, sheet / 2 * printableHeight);
            var max = min + new Vector2(printableWidth, printableHeight);
            var toPage = new Vector2(margin) - min;
            foreach (var (id, lines) in styles)
            {
                var expected = new List<(Vector2, Vector2)>();
                foreach (var line in patterns.Select(lines))
                {
                    var world = line!.points.Select(p => Vector3.Transform(p, line.LocalToWorld)).Select(p => new Vector2(p.X - 10000, p.Y)).ToList();
                    for (int j = 0; j + 1 < world.Count; j += 2)
                    {
                        if (ClipTo((world[j], world[j + 1]), min, max) is var (a, b))
                        {
                            expected.Add((a + toPage, b + toPage));
                        }
                    }
                }
                var actual = Group(svg, id).Elements(Svg + "line")
                    .Select(l => (new Vector2(A(l, "x1"), A(l, "y1")), new Vector2(A(l, "x2"), A(l, "y2")))).ToList();

                Assert.Equal(expected.Count, actual.Count);
                for (int i = 0; i < expected.Count; i++)
                {
                    Assert.True(Vector2.Distance(expected[i].Item1, actual[i].Item1) < 1e-3f && Vector2.Distance(expected[i].Item2, actual[i].Item2) < 1e-3f,
                        $"{id} segment {i} of sheet {sheet + 1}: expected {expected[i]}, got {actual[i]}");
                }
                segmentsSeen += actual.Count;
            }
        }
        Assert.True(segmentsSeen > 50, "the cube's cut lines, tabs and folds are all there");
    }
}
