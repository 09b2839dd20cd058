using System.Numerics;
using Vantrel.Import;
using Vantrel.Measures;
using Vantrel.Overlaps;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Writers;
using Vantrel.Unfolding;

namespace Vantrel.Tests.Unfolding;

public class UnfoldRuleTests : FreshProcessState
{
    private static UnfoldResult Unfold(string obj, UnfoldOptions? options = null)
    {
        using var folder = new ModelFolderFixture();
        return ModelUnfolding.Unfold(ObjReader.Read(folder.Write("model.obj", obj)), options ?? new UnfoldOptions());
    }

    [Fact]
    public void The_model_is_mirrored_into_the_documents_world_and_its_flat_pieces_face_the_same_way()
    {
        var ell = ModelUnfolding.Unfold(ImportFixtures.Read(MeshShape.Ell()), new UnfoldOptions()).Document;
        // The L's foot reaches along +x in the file, so along -x in the document, which is centred on the model's box.
        var foot = ell.MeshData[0].Positions.Where(p => p.Y < -39).ToList();
        Assert.Equal(-30, foot.Min(p => p.X), 3);
        Assert.Equal(30, ell.MeshData[0].Positions.Where(p => p.Y > 39).Max(p => p.X), 3);

        var sphere = ModelUnfolding.Unfold(ImportFixtures.Read(MeshShape.Sphere(50, 8, 12)), new UnfoldOptions()).Document;
        foreach (var doc in new[] { ell, sphere })
        {
            var mesh = doc.MeshData[0];
            var polys = doc.UnfoldMeshData[0].Polys;
            for (int t = 0; t < polys.Count; t++)
            {
                var (a, b, c) = (mesh.Positions[3 * t], mesh.Positions[3 * t + 1], mesh.Positions[3 * t + 2]);
                var normal = mesh.Normals[3 * t];
                // Folded and flat, the corners turn the same way seen from the printed side, clockwise on the
                // paper, so tabs stand outside.
                var p = polys[t].Positions;
                float flatTurn = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[1].Y - p[0].Y) * (p[2].X - p[0].X);
                float foldedTurn = Vector3.Dot(Vector3.Cross(b - a, c - a), normal);
                Assert.True(flatTurn < 0 && foldedTurn < 0, $"triangle {t}: flat {flatTurn}, folded {foldedTurn}");
                // On the sphere, the stored normal faces out, as the conversion of a PDO model stores it.
                Assert.True(doc == ell || Vector3.Dot(normal, a + b + c) > 0, $"triangle {t} faces inwards");
            }
        }
    }

    [Theory]
    [InlineData(-10, 0)] // a ridge: the faces fall away from the shared edge, a mountain fold
    [InlineData(10, 1)] // a trough: the faces rise from it, a valley fold
    public void Folds_are_mountain_or_valley_as_the_model_turns(float wings, int edgeType)
    {
        // Two faces meeting along the z axis, both facing up (+y), their outer edges at height wings.
        var result = Unfold($"v 0 0 0\nv 0 0 40\nv 30 {wings} 0\nv 30 {wings} 40\nv -30 {wings} 0\nv -30 {wings} 40\nf 1 2 4 3\nf 1 5 6 2\n");
        var folds = result.Document.UnfoldMeshData[0].Polys.SelectMany(p => p.Edges).Where(e => e.IsExterior == 0 && e.EdgeAngle < 0.99f).ToList();

        Assert.Equal(2, folds.Count);
        Assert.All(folds, e => Assert.Equal(edgeType, e.EdgeType));
    }

    [Theory]
    [InlineData("mm", "", 0, 10, 20, 30)]
    [InlineData("cm", "", 0, 100, 200, 300)]
    [InlineData("in", "", 0, 254, 508, 762)]
    [InlineData("m", "Height", 100, 50, 100, 150)]
    [InlineData("mm", "Width", 30, 30, 60, 90)]
    public void Units_and_a_fitted_size_give_the_size_the_built_document_measures(string unit, string fit, double mm, double width, double height, double depth)
    {
        var options = new UnfoldOptions
        {
            Unit = ModelUnits.Parse(unit),
            Fit = fit.Length == 0 ? FitSide.None : Enum.Parse<FitSide>(fit),
            FitMm = mm,
            PageWidth = 1200,
            PageHeight = 1200,
        };
        var result = ModelUnfolding.Unfold(ImportFixtures.Read(MeshShape.Box(10, 20, 30)), options);
        Build(result.Document);
        var size = WorkspaceMeasure.Of(VantrelLoader.Workspaces[0]).SizeMm;

        Assert.Equal(width, size.X, 0.01);
        Assert.Equal(height, size.Y, 0.01);
        Assert.Equal(depth, size.Z, 0.01);
    }

    [Fact]
    public void A_model_too_large_in_its_unit_is_fitted_to_the_size_asked_before_the_limit_is_counted()
    {
        // 1 x 2 x 3 km as metres: far beyond what a pattern may be, until it is fitted to 100 mm high.
        var model = ImportFixtures.Read(MeshShape.Box(1000, 2000, 3000));
        var options = new UnfoldOptions { Unit = ModelUnits.Parse("m"), PageWidth = 1200, PageHeight = 1200 };
        Assert.Throws<UnfoldException>(() => ModelUnfolding.Unfold(model, options));

        var result = ModelUnfolding.Unfold(model, options with { Fit = FitSide.Height, FitMm = 100 });
        Build(result.Document);
        var size = WorkspaceMeasure.Of(VantrelLoader.Workspaces[0]).SizeMm;
        Assert.Equal((50, 100, 150), (Math.Round(size.X, 2), Math.Round(size.Y, 2), Math.Round(size.Z, 2)));
    }

    [Theory]
    [InlineData("separate faces", "16 duplicate vertices welded")]
    [InlineData("degenerate", "1 degenerate triangle dropped")]
    [InlineData("fin", "1 edge shared by more than two triangles cut apart, 1 hole")]
    [InlineData("open box", "1 hole")]
    [InlineData("turned faces", "4 triangles turned to face the same way as their neighbours")]
    [InlineData("inside out", "12 triangles turned to face the same way as their neighbours")]
    [InlineData("sound", "no repairs needed")]
    public void The_repair_summary_says_what_was_mended(string damage, string summary)
    {
        var box = MeshShape.Box(40, 30, 20);
        var faces = box.Faces;
        string obj = damage switch
        {
            "separate faces" => string.Concat(faces.Select(f => string.Concat(f.Select(i => $"v {box.Vertices[i].X} {box.Vertices[i].Y} {box.Vertices[i].Z}\n")))) +
                string.Concat(faces.Select((f, n) => $"f {4 * n + 1} {4 * n + 2} {4 * n + 3} {4 * n + 4}\n")),
            "degenerate" => ModelWriters.Obj(box) + "f 1 2 2\n",
            "fin" => "v 0 0 0\nv 0 0 10\nv 10 0 0\nv 10 0 10\nv 0 10 0\nv 0 10 10\nv -10 0 0\nv -10 0 10\nf 1 3 4 2\nf 1 2 6 5\nf 1 2 8 7\n",
            "open box" => ModelWriters.Obj(box with { Faces = faces.Skip(1).ToList() }),
            "turned faces" => ModelWriters.Obj(box with { Faces = faces.Select((f, n) => n < 2 ? f.Reverse().ToArray() : f).ToList() }),
            "inside out" => ModelWriters.Obj(box with { Faces = faces.Select(f => f.Reverse().ToArray()).ToList() }),
            _ => ModelWriters.Obj(box),
        };
        Assert.Equal(summary, Unfold(obj).Repairs.ToString());
    }

    [Theory]
    // A4 less 10 mm margins and 5 mm of tab room all round: 180 x 267; the long side of 412.3 mm fits at 64.75 %.
    [InlineData("v 0 0 0\nv 400 0 0\nv 0 100 0\nf 1 2 3\n", "mm", "triangle 0 of the model is 412.3 x 97 mm laid flat, larger than the 180 x 267 mm a piece may take on this paper with its tabs; at 64.75 % of this size every triangle fits")]
    // Metres take these corners beyond single precision: refused before anything is welded.
    [InlineData("v 0 0 0\nv 1e37 0 0\nv 0 1e37 0\nf 1 2 3\n", "m", "more than the 100,000 mm across a pattern may be")]
    [InlineData("v 0 0 0\nv 0 0 0\nv 1 1 1\nf 1 2 3\n", "mm", "the model has no triangles with any area to unfold")]
    public void A_model_that_cannot_be_unfolded_as_asked_is_refused_saying_why(string obj, string unit, string message)
    {
        var error = Assert.Throws<UnfoldException>(() => Unfold(obj, new UnfoldOptions { Unit = ModelUnits.Parse(unit) }));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_flat_sheet_unfolds_whole_every_side_where_its_triangles_meet_on_the_paper_a_fold()
    {
        // Eight by eight squares of 10 mm, facing up: a piece grown as a tree leaves sides between triangles that
        // meet end to end on the paper anyway, and those are folded too.
        var text = new System.Text.StringBuilder();
        for (int i = 0; i <= 8; i++)
        {
            for (int j = 0; j <= 8; j++)
            {
                text.Append(System.Globalization.CultureInfo.InvariantCulture, $"v {10 * i} 0 {10 * j}\n");
            }
        }
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                int a = 9 * i + j + 1;
                text.Append(System.Globalization.CultureInfo.InvariantCulture, $"f {a} {a + 1} {a + 10} {a + 9}\n");
            }
        }
        var result = Unfold(text.ToString());

        Assert.Equal((1, 0, 32), (result.Pieces, result.Seams, result.OpenEdges));
    }

    [Fact]
    public void A_tab_beside_a_narrow_gap_of_its_own_piece_is_drawn_in_steeply_enough_to_clear_it()
    {
        // A low open cone of 24 faces lies flat as a fan of 330 degrees: its seam's two sides meet at the apex
        // 30 degrees apart, where a tab slanting at 45 degrees would lie over the far side.
        var text = new System.Text.StringBuilder("v 0 26 0\n");
        for (int j = 0; j < 24; j++)
        {
            double a = 2 * Math.PI * j / 24;
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"v {60 * Math.Cos(a):R} 0 {60 * Math.Sin(a):R}\n");
        }
        for (int j = 0; j < 24; j++)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"f 1 {(j + 1) % 24 + 2} {j + 2}\n");
        }
        var result = Unfold(text.ToString());
        Assert.Equal((1, 1), (result.Pieces, result.Seams));
        Build(result.Document);

        var layout = VantrelLoader.Workspaces[0].Patterns[0].Layout!;
        var corners = layout.PaperCorners.ToArray();
        var tabs = layout.PaperTabCorners.ToArray();
        List<FlatTriangle> Triangles(Vector2[] points) =>
            [.. Enumerable.Range(0, points.Length / 3).Select(i => new FlatTriangle(points[3 * i], points[3 * i + 1], points[3 * i + 2]))];
        Assert.Equal(6, tabs.Length);
        Assert.Empty(OverlapCheck.Find([Triangles(corners), Triangles(tabs)]).Pairs);
    }

    [Fact]
    public void The_same_model_unfolds_the_same_way_every_time()
    {
        var model = ImportFixtures.Read(MeshShape.Sphere(80, 16, 24));
        var first = ModelUnfolding.Unfold(model, new UnfoldOptions()).Document;
        var second = ModelUnfolding.Unfold(model, new UnfoldOptions()).Document;

        Assert.Equal(first.PatternData.Select(p => string.Join(',', p.Indices)), second.PatternData.Select(p => string.Join(',', p.Indices)));
        Assert.Equal(first.PatternData.Select(p => p.Transform), second.PatternData.Select(p => p.Transform));
        Assert.Equal(first.UnfoldMeshData[0].Polys.SelectMany(p => p.Positions), second.UnfoldMeshData[0].Polys.SelectMany(p => p.Positions));
        Assert.Equal(first.UnfoldMeshData[0].Polys.SelectMany(p => p.Edges.Select(e => (e.HasTab, e.IsExterior, e.UniqueEdgeId))),
            second.UnfoldMeshData[0].Polys.SelectMany(p => p.Edges.Select(e => (e.HasTab, e.IsExterior, e.UniqueEdgeId))));
    }
}
