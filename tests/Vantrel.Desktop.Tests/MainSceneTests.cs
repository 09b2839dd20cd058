using System.Numerics;
using Vantrel.Engine;
using Vantrel.Scenes;
using Vantrel.Viewer;
using Vantrel.Workspace;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

/// <summary>The viewer's own scenes in the real window, on the bundled samples, driven by scripted input.</summary>
[Collection("Window")]
public sealed class MainSceneTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly WindowFixture window;

    public MainSceneTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose() => window.EndTest();


    private void Step(InputSnapshot input) => window.Host.Step(input, W, H);

    private Shot Frame(Vector2 mouse, string? save = null) => window.Frame(new InputSnapshot { MousePosition = mouse }, W, H, save);

    /// <summary>Hover, press, and a frame later release at one point, as a person clicks.</summary>
    private void Click(Vector2 p)
    {
        Step(new InputSnapshot { MousePosition = p });
        Step(new InputSnapshot { MousePosition = p, MousePressed = true, MouseHeld = true });
        Step(new InputSnapshot { MousePosition = p, MouseHeld = true });
        Step(new InputSnapshot { MousePosition = p, MouseReleased = true });
    }

    private static Camera CameraNamed(string name) => SceneObject.Find(name)!.GetComponent<Camera>()!;

    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static bool Red(RColor c) => c.R > 80 && c.R > 2 * c.G && c.R > 2 * c.B;

    /// <summary>How many pixels within a few pixels of a point are red.</summary>
    private static int RedAround(Shot shot, Vector2 p) => shot.Count((int)p.X - 3, (int)p.Y - 3, 7, 7, Red);

    private void OpenInWindow(string file)
    {
        ViewerLink.Start(window.Host, file);
        Step(RenderCommand.IdleInput());
    }

    [Fact]
    public void Sample_shows_the_model_beside_its_pieces_on_paper()
    {
        window.Run(() =>
        {
            OpenInWindow(WindowFixture.Sample("box.vantrel"));
            Assert.Null(Engine.Ui.Message);
            var shot = Frame(new Vector2(-1, -1), "main-box");
            var background = CameraNamed("Main Camera").backgroundColor.ToColor32();
            bool Background(RColor c) => Math.Abs(c.R - background.r) < 6 && Math.Abs(c.G - background.g) < 6 && Math.Abs(c.B - background.b) < 6;
            // The model around the left half's middle; paper and pieces in the right half.
            Assert.True(shot.Count(W / 4 - 60, H / 2 - 60, 120, 120, c => !Background(c)) > 500, "model half is empty");
            var paper = Resources.LoadMaterial("GreyMaterial").color.ToColor32();
            bool Paper(RColor c) => Math.Abs(c.R - paper.r) < 8 && Math.Abs(c.G - paper.g) < 8 && Math.Abs(c.B - paper.b) < 8;
            Assert.True(shot.Count(W / 2, 0, W / 2, H, Paper) > 20_000, "paper not visible");
            var piece = VantrelLoader.ActiveWorkspace!.Patterns[0];
            var flat = piece.patternMesh!;
            var centre = flat.transform.TransformPoint(flat.GetComponent<MeshFilter>()!.mesh!.vertices.Aggregate(Vector3.Zero, (a, v) => a + v) / flat.GetComponent<MeshFilter>()!.mesh!.vertices.Length);
            Assert.False(Paper(shot.At((int)OnScreen(CameraNamed("UnfoldCamera"), centre).X, (int)OnScreen(CameraNamed("UnfoldCamera"), centre).Y)), "piece not drawn on the paper");
        });
    }

    [Fact]
    public void A_click_on_a_piece_turns_it_red_in_both_halves()
    {
        window.Run(() =>
        {
            OpenInWindow(WindowFixture.Sample("dome.vantrel"));
            var pattern = CameraNamed("UnfoldCamera");
            // A piece on the first sheet whose own colour is not red, and its largest flat triangle.
            var (piece, t) = VantrelLoader.ActiveWorkspace!.Patterns
                .Where(p => !Red(ToRaylib(p.worldMaterial!.color)))
                .Select(p => (Piece: p, Triangle: LargestTriangle(p)))
                .First(c => pattern.pixelRect.Contains(OnScreen(pattern, FlatCentroid(c.Piece, c.Triangle))));
            var flatPoint = OnScreen(pattern, FlatCentroid(piece, t));
            Assert.True(RedAround(Frame(new Vector2(-1, -1)), flatPoint) < 10);

            Click(flatPoint);
            Assert.Same(piece, VantrelLoader.ActiveWorkspace!.Selection);
            var shot = Frame(new Vector2(-1, -1), "main-selected");
            Assert.True(RedAround(shot, flatPoint) > 35, "flat piece not red");
            // The model camera now faces the picked triangle: its front face is in view, and red.
            var world = piece.worldMesh!.GetComponent<MeshFilter>()!.mesh!.vertices;
            var worldPoint = OnScreen(CameraNamed("Main Camera"), (world[6 * t] + world[6 * t + 1] + world[6 * t + 2]) / 3);
            Assert.True(RedAround(shot, worldPoint) > 35, "piece on the model not red");
        });
    }

    [Fact]
    public void A_damaged_file_dropped_on_the_window_shows_its_error_and_keeps_the_document()
    {
        var broken = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.vantrel");
        // Line 5 gives the page size a height that is not a number.
        File.WriteAllText(broken, "VERS 10\nWKSP\n{\nWKNM \"A\"\nPGDM 220 x\n}\n");
        try
        {
            window.Run(() =>
            {
                OpenInWindow(WindowFixture.Sample("box.vantrel"));
                var before = VantrelLoader.ActiveWorkspace;
                Step(new InputSnapshot { MousePosition = new Vector2(-1, -1), DroppedFiles = [broken] });
                var shot = Frame(new Vector2(-1, -1), "main-error");
                Assert.NotNull(Engine.Ui.Message);
                Assert.Contains(Path.GetFileName(broken), Engine.Ui.Message);
                var box = Engine.Ui.MessageRect;
                Assert.True(shot.Count(box.x, box.y, box.width, box.height, c => c.R > 140 && c.G < 60 && c.B < 60) > 200, "error text not drawn");
                Assert.Same(before, VantrelLoader.ActiveWorkspace);

                // Dismissed with a click, the previous document is still there to use.
                Click(new Vector2(box.x + 20, box.y + 20));
                Assert.Null(Engine.Ui.Message);
                Assert.Same(before, VantrelLoader.ActiveWorkspace);
            });
        }
        finally
        {
            File.Delete(broken);
        }
    }

    [Fact]
    public void Render_command_writes_the_main_scene_of_a_sample()
    {
        var output = Path.Combine(Path.GetTempPath(), $"vantrel-main-{Guid.NewGuid():N}.png");
        try
        {
            // Pieces are numbered from 1, as the window shows them: piece 2 is the lid.
            var options = new RenderCommand.Options(WindowFixture.Sample("box.vantrel"), output, 640, 360, 2);
            Assert.Equal(0, window.Run(() => RenderCommand.Render(options, ViewerLink.PrepareMainScene, ViewerLink.Show)));
            Assert.True(new FileInfo(output).Length > 1000);
            // The viewer rendered lives in the window thread's engine session.
            window.Run(() => Assert.Same(VantrelLoader.ActiveWorkspace!.Patterns[1], VantrelLoader.ActiveWorkspace.Selection));

            var tooFar = options with { Select = 99 };
            Assert.Equal(1, window.Run(() => RenderCommand.Render(tooFar, ViewerLink.PrepareMainScene, ViewerLink.Show)));
        }
        finally
        {
            File.Delete(output);
        }
    }

    [Fact]
    public void Render_onto_a_full_disk_exits_1_and_keeps_the_earlier_picture_byte_for_byte()
    {
        var folder = Directory.CreateTempSubdirectory("vantrel-render-").FullName;
        var output = Path.Combine(folder, "shot.png");
        try
        {
            var options = new RenderCommand.Options(WindowFixture.Sample("box.vantrel"), output, 320, 200, null);
            Assert.Equal(0, window.Run(() => RenderCommand.Render(options, ViewerLink.PrepareMainScene, ViewerLink.Show)));
            var earlier = File.ReadAllBytes(output);
            // The picture is the program's own PNG, whole: it decodes to the size asked for.
            var decoded = StbImageSharp.ImageResult.FromMemory(earlier, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((320, 200), (decoded.Width, decoded.Height));

            int exit = window.Run(() =>
            {
                WriteFaults.Current.Wrap = stream => new Vantrel.Tests.Export.FullDiskStream(stream, 5000);
                try
                {
                    return RenderCommand.Render(options with { Width = 640, Height = 360 }, ViewerLink.PrepareMainScene, ViewerLink.Show);
                }
                finally
                {
                    WriteFaults.Current.Wrap = null;
                }
            });

            Assert.Equal(1, exit);
            Assert.Equal(earlier, File.ReadAllBytes(output));
            Assert.Equal([output], Directory.EnumerateFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Render_command_in_foam_mode_shows_the_pieces_without_tabs_and_the_numbers_with_their_angles()
    {
        var output = Path.Combine(Path.GetTempPath(), $"vantrel-foam-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(RenderCommand.TryParse([WindowFixture.Sample("box.vantrel"), "--out", output, "--foam", "--numbers", "--size", "1280x720"], out var options, out var problem), problem);
            Assert.True(options.Foam && options.Numbers);
            Assert.Equal(0, window.Run(() => RenderCommand.Render(options, ViewerLink.PrepareMainScene, ViewerLink.Show)));
            Assert.True(new FileInfo(output).Length > 1000);

            // The viewer rendered lives in the window thread's engine session.
            window.Run(() =>
            {
                var workspace = VantrelLoader.ActiveWorkspace!;
                Assert.True(workspace.BuiltForFoam);
                Assert.All(workspace.Patterns, p => Assert.Equal(0, p.Layout!.TabVertexCount));
                Assert.Contains(Labels.DrawnThisFrame, l => l.Label.text.EndsWith("90° ∧", StringComparison.Ordinal));
            });
        }
        finally
        {
            File.Delete(output);
        }
    }

    [Theory]
    [InlineData("outer", " · back 6.0 mm", "outside 50 x 58 x 50 mm, inside ")]
    [InlineData("inner", " · front +6.0 mm", "inside 50 x 58 x 50 mm")]
    public void Render_command_with_a_thickness_shows_the_seams_set_backs_and_the_sizes_from_the_face_asked_for(string surface, string seam, string size)
    {
        var output = Path.Combine(Path.GetTempPath(), $"vantrel-gauge-{Guid.NewGuid():N}.png");
        try
        {
            string[] args = [WindowFixture.Sample("box.vantrel"), "--out", output, "--foam", "--numbers", "--thickness", "6", "--surface", surface];
            Assert.True(RenderCommand.TryParse(args, out var options, out var problem), problem);
            Assert.Equal(0, window.Run(() => RenderCommand.Render(options, ViewerLink.PrepareMainScene, ViewerLink.Show)));
            Assert.True(new FileInfo(output).Length > 1000);

            window.Run(() =>
            {
                var texts = Labels.DrawnThisFrame.Select(l => l.Label.text).ToList();
                Assert.Contains(texts, t => t.EndsWith("90° ∧" + seam, StringComparison.Ordinal));
                // The gauge is the document's, as the gauge field sets it, but nothing is to be saved.
                Assert.Equal(6f, VantrelLoader.ActiveWorkspace!.tempCostumeData!.FoamGauge);
                Assert.False(ViewerSession.State.Edited);
                Assert.Contains(size, StatusBar.Get(Vantrel.Sizing.SizingMode.StatusSegment));
            });
        }
        finally
        {
            File.Delete(output);
        }
    }

    private static RColor ToRaylib(Color c)
    {
        var c32 = c.ToColor32();
        return new RColor(c32.r, c32.g, c32.b, c32.a);
    }

    /// <summary>The source triangle of the piece with the largest flat area.</summary>
    private static int LargestTriangle(Pattern piece)
    {
        var v = piece.patternMesh!.GetComponent<MeshFilter>()!.mesh!.vertices;
        return Enumerable.Range(0, v.Length / 3)
            .MaxBy(t => Vector3.Cross(v[3 * t + 1] - v[3 * t], v[3 * t + 2] - v[3 * t]).Length());
    }

    private static Vector3 FlatCentroid(Pattern piece, int t)
    {
        var flat = piece.patternMesh!;
        var v = flat.GetComponent<MeshFilter>()!.mesh!.vertices;
        return flat.transform.TransformPoint((v[3 * t] + v[3 * t + 1] + v[3 * t + 2]) / 3);
    }
}
