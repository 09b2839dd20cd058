using Vantrel.Desktop;
using Vantrel.Measures;
using Vantrel.Tests.Builder;
using Vantrel.Tests.Unfolding;
using Vantrel.Tests.Writers;
using Vantrel.Viewer;

namespace Vantrel.Tests.Desktop;

public class ImportCommandTests : FreshProcessState
{
    private static (int Exit, string[] Lines, string Errors) Import(params string[] args) => CommandRun.Run(ImportCommand.Run, args);

    [Fact]
    public void Import_writes_a_document_that_reads_back_builds_and_measures_the_fitted_model()
    {
        using var folder = new ModelFolderFixture();
        string model = folder.Write("box.stl", ModelWriters.StlBinary(MeshShape.Box(4, 3, 2)));
        string target = Path.Combine(folder.Folder, "box.vantrel");

        var run = Import(model, "--out", target, "--units", "cm", "--fit-height", "60", "--paper", "A5", "--landscape", "--margins", "8", "--foam");

        Assert.Equal(0, run.Exit);
        Assert.Equal($"wrote {target}", run.Lines[0]);
        Assert.Equal("pieces: 6 of 12 triangles, on 2 sheets of 210 x 148 mm", run.Lines[1]);
        Assert.Equal("seams: 12, open edges: 0", run.Lines[2]);
        Assert.Equal("size: 80 x 60 x 40 mm", run.Lines[3]);
        Assert.Equal("repairs: no repairs needed", run.Lines[4]);
        var document = DocumentFile.Load(target, out _, logTextLoad: false)!;
        Assert.Equal((210, 148, 8), (document.WorkspaceData[0].PageWidth, document.WorkspaceData[0].PageHeight, document.WorkspaceData[0].MarginTop));
        Build(document);
        var size = WorkspaceMeasure.Of(VantrelLoader.Workspaces[0]).SizeMm;
        Assert.Equal(80, size.X, 0.01);
        Assert.Equal(60, size.Y, 0.01);
        Assert.Equal(40, size.Z, 0.01);
    }

    [Theory]
    [InlineData("model.ply", "--out|doc.vantrel", "not a model file; import reads .obj, .stl, .gltf, .glb")]
    [InlineData("model.obj", "", "import needs --out DOC.vantrel")]
    [InlineData("model.obj", "--out|doc.pdo", "is read as a PDO file")]
    [InlineData("model.obj", "--out|doc.vantrel|--units|ft", "--units wants mm, cm, m or in, not \"ft\"")]
    [InlineData("model.obj", "--out|doc.vantrel|--seam-angle|0", "--seam-angle wants an angle in degrees above 0 and at most 180, not \"0\"")]
    [InlineData("model.obj", "--out|doc.vantrel|--fit-height|10|--fit-width|10", "give one of --fit-height and --fit-width")]
    [InlineData("model.obj", "--out|doc.vantrel|--paper|B9", "--paper:")]
    [InlineData("model.obj", "--out|doc.vantrel|--units|cm", "mm laid flat, larger than the 180 x 267 mm a piece may take on this paper with its tabs")]
    [InlineData("broken.obj", "--out|doc.vantrel", "broken.obj line 2: corner 3: position 7 is out of range")]
    public void A_refused_import_says_why_in_one_line_and_writes_nothing(string file, string options, string message)
    {
        using var folder = new ModelFolderFixture();
        folder.Write("model.obj", ModelWriters.Obj(MeshShape.Box(400, 200, 240)));
        folder.Write("model.ply", "ply\n");
        folder.Write("broken.obj", "v 0 0 0\nf 1 1 7\n");
        var args = new List<string> { Path.Combine(folder.Folder, file) };
        args.AddRange(options.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(a => a.EndsWith(".vantrel") || a.EndsWith(".pdo") ? Path.Combine(folder.Folder, a) : a));

        CommandRun.FailedWith(Import([.. args]), message);
        Assert.False(File.Exists(Path.Combine(folder.Folder, "doc.vantrel")));
    }
}
