/*
 * Checks the renderer by drawing small scenes built in code and reading pixels back from the
 * frame. Each test works inside window.Run: it loads a scene through TestScenes, draws it with
 * Frame, turns world points into pixels with Pixel, and compares the colours there using Near,
 * Dark or a local predicate. Pixel uses the renderer's own matrices, and one test ties these to
 * the engine's projection. The window is shared with the other classes of the "Window" collection,
 * which xUnit runs one after another, so each test is bracketed by BeginTest and EndTest.
 */
using System.Numerics;
using Vantrel.Desktop.Rendering;
using Vantrel.Engine;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

[Collection("Window")]
public sealed class RendererTests : IDisposable
{
    /// <summary>
    /// The cameras split the width in half, so the model view covers x 0 to 319 and the pattern
    /// view x 320 to 639. The pixel numbers written out in the tests depend on this size.
    /// </summary>
    private const int W = 640, H = 360;
    private readonly WindowFixture window;

    /// <summary>
    /// xUnit creates a new instance for each test, so BeginTest here and EndTest in Dispose run
    /// around every single test, even a failing one.
    /// </summary>
    public RendererTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose() => window.EndTest();

    private Shot Frame(string? save = null) => window.Frame(RenderCommand.IdleInput(), W, H, save);

    /// <summary>Where a world point lands in the frame, in bottom-left pixels.</summary>
    private static Vector3 Pixel(Camera camera, Vector3 world) =>
        ViewMatrices.ToViewportPixel(world, ViewMatrices.View(camera), ViewMatrices.Projection(camera, camera.pixelRect), camera.pixelRect);

    /// <summary>
    /// Compares each channel on its own, limits included, and ignores alpha. PieceColour's red of
    /// 0.20 becomes 51, so with the default tolerance anything from 39 to 63 passes.
    /// </summary>
    private static bool Near(RColor c, Color expected, int tolerance = 12)
    {
        var e = expected.ToColor32();
        return Math.Abs(c.R - e.r) <= tolerance && Math.Abs(c.G - e.g) <= tolerance && Math.Abs(c.B - e.b) <= tolerance;
    }

    /// <summary>
    /// Matches the (3, 3, 3) lines but neither camera background: 0.30 becomes about 77 in one
    /// channel, which is over the limit. PaperShadow's colour would match too, so probe points must
    /// keep clear of it.
    /// </summary>
    private static bool Dark(RColor c) => c.R < 60 && c.G < 60 && c.B < 60;

    [Fact]
    public void Both_views_show_model_paper_piece_and_lines()
    {
        // Where the pattern camera shows points is read in the window's session, whose screen is the shot's size.
        Vector3[] paperPoints = [new(10020, 20, 0), new(10105, 135, 0), new(10105, 85, 0), new(9990, 135, 0)];
        // In the standard scene the paper spans x 10000 to 10210 and y 0 to 270, and the piece x
        // 10055 to 10155 and y 85 to 185. The four points are therefore bare paper, the piece's
        // centre, the middle of its top edge, and a spot 10 units left of the paper.
        var (shot, onPattern) = window.Run(() =>
        {
            var scene = TestScenes.Load(s => TestScenes.Standard(s));
            // Standard creates the model camera first and the pattern camera second; Last() relies
            // on FindAll keeping that order.
            var pattern = scene.FindAll<Camera>().Last();
            return (Frame("standard"), paperPoints.Select(p => Pixel(pattern, p)).ToArray());
        });

        // Model half: the lit cube around the centre, the camera's colour at the edges, shades differing per face.
        var centre = shot.At(160, 180);
        Assert.False(Near(centre, TestScenes.ModelBackground), $"cube missing at the model view's centre: {centre}");
        Assert.True(Near(shot.At(5, 5), TestScenes.ModelBackground));
        var shades = new HashSet<int>();
        // Walks along the middle row of the model view. Dividing red by 16 puts nearly equal
        // shades in one bucket (96 to 111 all give 6), so slight variation within a face rarely
        // counts as a second shade.
        for (int x = 40; x < 280; x += 8)
        {
            var c = shot.At(x, 180);
            if (!Near(c, TestScenes.ModelBackground) && !Dark(c))
            {
                shades.Add(c.R / 16);
            }
        }
        Assert.True(shades.Count >= 2, "faces at different angles should be shaded differently");

        // Pattern half: paper, the piece on it, its dark outline, the camera's colour around the paper.
        Assert.True(Near(shot.At(onPattern[0]), TestScenes.PaperColour));
        Assert.True(Near(shot.At(onPattern[1]), TestScenes.PieceColour));
        Assert.True(Dark(shot.At(onPattern[2])), "outline on the piece's edge");
        Assert.True(Near(shot.At(onPattern[3]), TestScenes.PatternBackground));
    }

    [Fact]
    public void Pattern_camera_sees_x_right_and_y_down()
    {
        window.Run(() =>
        {
            TestScenes.Load(s => TestScenes.PatternCamera(s));
            // No picture is read in this test; the frame is run at W x H so that the camera's
            // pixelRect matches the numbers below.
            SceneManager.RunFrame(RenderCommand.IdleInput(), W, H);
            var pattern = SceneManager.ActiveScene.FindAll<Camera>().Single();
            var corner = Pixel(pattern, new Vector3(10000, 0, 0));
            var across = Pixel(pattern, new Vector3(10210, 270, 0));
            // The sheet grid's corner (10000, 0) is at the top-left of the view; +y runs downwards.
            Assert.True(corner.X < across.X && corner.Y > across.Y);
            // The pattern view's middle is at x = 320 + 160 and y = 180. The camera looks at
            // (10105, 135), so the sheet's corner must land left of that and, counting pixels from
            // the bottom, above it.
            Assert.True(corner.X < 320 + 160 && corner.Y > 180);
            // The renderer's projection agrees with the engine's, which picking uses.
            foreach (var world in new[] { new Vector3(10000, 0, 0), new Vector3(10150, 40, -1), new Vector3(10300, 300, 0) })
            {
                var engine = pattern.WorldToScreenPoint(world);
                var gl = Pixel(pattern, world);
                Assert.Equal(engine.X, gl.X, 0.01f);
                Assert.Equal(engine.Y, gl.Y, 0.01f);
            }
        });
    }

    [Fact]
    public void Faces_clockwise_on_screen_are_drawn_and_the_others_culled()
    {
        window.Run(() =>
        {
            Camera pattern = null!;
            TestScenes.Load(s =>
            {
                pattern = TestScenes.PatternCamera(s);
                var vertices = new List<Vector3>();
                // Left square faces the camera (+z); the right one faces away.
                TestScenes.AddFront(vertices, null, new(10020, 100, 0), new(10080, 100, 0), new(10080, 160, 0), Vector3.UnitZ);
                TestScenes.AddFront(vertices, null, new(10020, 100, 0), new(10080, 160, 0), new(10020, 160, 0), Vector3.UnitZ);
                // Same corner order as the left square, but facing away. For the first triangle
                // the cross product is (60, 0, 0) x (60, 60, 0) = (0, 0, 3600); its dot product
                // with -z is negative, so AddFront swaps the last two corners and the winding
                // turns round.
                TestScenes.AddFront(vertices, null, new(10130, 100, 0), new(10190, 100, 0), new(10190, 160, 0), -Vector3.UnitZ);
                TestScenes.AddFront(vertices, null, new(10130, 100, 0), new(10190, 160, 0), new(10130, 160, 0), -Vector3.UnitZ);
                TestScenes.MeshObject(s, "faces", TestScenes.Build(vertices, null), TestScenes.PieceColour);
            });
            var shot = Frame();
            Assert.True(Near(shot.At(Pixel(pattern, new Vector3(10050, 130, 0))), TestScenes.PieceColour));
            // There is no paper in this scene, so a culled square leaves the camera's background
            // visible.
            Assert.True(Near(shot.At(Pixel(pattern, new Vector3(10160, 130, 0))), TestScenes.PatternBackground));
        });
    }

    [Fact]
    public void A_mesh_beyond_65535_vertices_is_drawn_whole_in_parts()
    {
        window.Run(() =>
        {
            Camera pattern = null!;
            SceneObject strip = null!;
            TestScenes.Load(s =>
            {
                pattern = TestScenes.PatternCamera(s);
                // 25,000 thin slivers side by side from x = 10000 to 10200: 75,000 vertices.
                var vertices = new List<Vector3>();
                const int count = 25_000;
                for (int i = 0; i < count; i++)
                {
                    // Each sliver is 200 / 25,000 = 0.008 wide. Floats near 10,000 are about 0.001
                    // apart, so the corners stay distinct, and x1 of one sliver is computed
                    // exactly like x0 of the next, which leaves no crack between them.
                    float x0 = 10000 + 200f * i / count, x1 = 10000 + 200f * (i + 1) / count;
                    TestScenes.AddFront(vertices, null, new(x0, 100, 0), new(x1, 100, 0), new(x0, 170, 0), Vector3.UnitZ);
                }
                strip = TestScenes.MeshObject(s, "strip", TestScenes.Build(vertices, null), TestScenes.PieceColour);
            });
            // The slivers taper from full width at y = 100 to a point at y = 170. The probes stay
            // near y = 100, where each still fills most of its slot (68/70 at y = 102); further
            // down the background would show through the gaps.
            var shot = Frame("big-mesh");
            var mesh = strip.GetComponent<MeshFilter>()!.mesh!;
            // 16-bit indices reach no further than 65,535, so 75,000 vertices need at least two
            // parts, and two must be enough.
            Assert.Equal(2, window.Host.Resources.GetMesh(mesh).Parts.Count);
            // The first and the last slivers lie in different parts; both are drawn.
            Assert.True(Near(shot.At(Pixel(pattern, new Vector3(10002, 102, 0))), TestScenes.PieceColour));
            Assert.True(Near(shot.At(Pixel(pattern, new Vector3(10197, 101, 0))), TestScenes.PieceColour));
        });
    }

    [Fact]
    public void Lines_behind_the_model_are_hidden_and_lines_on_it_are_shown()
    {
        window.Run(() =>
        {
            Camera model = null!;
            TestScenes.Load(s =>
            {
                model = TestScenes.ModelCamera(s);
                TestScenes.MeshObject(s, "cube", TestScenes.DoubleSidedCube(TestScenes.CubeHalf), TestScenes.ModelColour);
                // The camera is at z = -600, so the near face's edge at x = 100 is seen 500 away,
                // a slope of 0.2. At z = 300, 900 away, the cube hides the line up to x = 180: the
                // probe at x = 0 is covered, the one at x = 350 is clear.
                var behind = new LineSet("behind", [new(-400, 0, 300), new(400, 0, 300)], 5) { color = new Color32(255, 3, 3, 255) };
                var onFace = new LineSet("on face", [new(-50, 40, -100), new(50, 40, -100)], 3) { color = new Color32(3, 3, 255, 255) };
                var drawer = s.CreateObject("drawer").AddComponent<LineDrawer>();
                drawer.Draws.Add((behind, model));
                drawer.Draws.Add((onFace, model));
            });
            var shot = Frame("line-depth");
            static bool Red(RColor c) => c.R > 200 && c.G < 60 && c.B < 60;
            static bool Blue(RColor c) => c.B > 200 && c.R < 60 && c.G < 60;
            Assert.False(Red(shot.At(Pixel(model, new Vector3(0, 0, 300)))), "a line behind the cube shows through it");
            Assert.True(Red(shot.At(Pixel(model, new Vector3(350, 0, 300)))), "a line beside the cube is missing");
            // A line lying exactly on the near face wins against the face, with its width in pixels.
            var at = Pixel(model, new Vector3(0, 40, -100));
            Assert.True(Blue(shot.At(at)));
            // Range(-6, 13) gives the offsets -6 to 6, a column across the horizontal line. The
            // line is 3 wide; 2 to 4 allows for rounding to whole pixels.
            int thickness = Enumerable.Range(-6, 13).Count(dy => Blue(shot.At((int)at.X, (int)at.Y + dy)));
            Assert.InRange(thickness, 2, 4);
        });
    }

    [Fact]
    public void Texture_row_zero_is_sampled_at_v_zero()
    {
        window.Run(() =>
        {
            Camera pattern = null!;
            TestScenes.Load(s =>
            {
                pattern = TestScenes.PatternCamera(s);
                var texture = new Texture2D(64, 64);
                for (int y = 0; y < 64; y++)
                {
                    for (int x = 0; x < 64; x++)
                    {
                        texture.SetPixel32(x, y, y < 32 ? new Color32(230, 20, 20, 255) : new Color32(20, 20, 230, 255));
                    }
                }
                texture.Apply();
                // AddFront may swap corners, so the texture coordinates are computed from the
                // finished list, which keeps each one with its vertex.
                var vertices = new List<Vector3>();
                Vector3 a = new(10020, 40, 0), b = new(10200, 40, 0), c = new(10200, 220, 0), d = new(10020, 220, 0);
                TestScenes.AddFront(vertices, null, a, b, c, Vector3.UnitZ);
                TestScenes.AddFront(vertices, null, a, c, d, Vector3.UnitZ);
                // v follows world y: v = 0 along y = 40.
                var uv = vertices.Select(p => new Vector2((p.X - 10020) / 180, (p.Y - 40) / 180)).ToList();
                var obj = TestScenes.MeshObject(s, "textured", TestScenes.Build(vertices, null, uv), Color.White);
                obj.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = texture;
            });
            var shot = Frame("texture");
            // At y = 60, v is 20 / 180 = 0.11, about row 7 of 64, in the red half. At y = 200, v
            // is 160 / 180 = 0.89, about row 56, in the blue half. A texture uploaded upside down
            // would swap the two.
            var nearVZero = shot.At(Pixel(pattern, new Vector3(10100, 60, 0)));
            var nearVOne = shot.At(Pixel(pattern, new Vector3(10100, 200, 0)));
            Assert.True(nearVZero.R > 180 && nearVZero.B < 60, $"v = 0 should show row 0 (red): {nearVZero}");
            Assert.True(nearVOne.B > 180 && nearVOne.R < 60, $"v = 1 should show the last row (blue): {nearVOne}");
        });
    }

    [Fact]
    public void Gpu_copies_follow_their_owners()
    {
        window.Run(() =>
        {
            var (cube, piece, edges, outline) = (default(SceneObject)!, default(SceneObject)!, default(LineSet)!, default(LineSet)!);
            TestScenes.Load(s => (cube, piece, edges, outline) = TestScenes.Standard(s));
            var resources = window.Host.Resources;
            Frame();
            // Taken after the first frame, once everything has been drawn; the later counts are
            // compared with these rather than with fixed numbers.
            int meshes = resources.MeshCount, lines = resources.LineSetCount;
            var mesh = piece.GetComponent<MeshFilter>()!.mesh!;
            var uploaded = resources.GetMesh(mesh);

            // Drawing again re-uses the copies.
            Frame();
            Assert.Same(uploaded, resources.GetMesh(mesh));

            // An edit makes a new copy; new points make new line buffers.
            mesh.vertices = mesh.vertices.Select(v => v * 0.5f).ToArray();
            // Fetched before SetPoints, because asking afterwards could no longer give the old
            // buffers to compare with.
            var oldLines = resources.GetLines(outline);
            outline.SetPoints(TestScenes.SquareOutline(50));
            Frame();
            Assert.NotSame(uploaded, resources.GetMesh(mesh));
            Assert.NotSame(oldLines, resources.GetLines(outline));

            // Destroyed objects and line sets give their copies back.
            SceneObject.Destroy(cube);
            // The LineDrawer still holds this set and calls Draw on it in the next frame; that
            // must not bring its copy back.
            edges.Destroy();
            Frame();
            // One below the baseline means that only the cube's copy went and that the edited
            // piece still counts once; the same holds for the line sets and the outline.
            Assert.Equal(meshes - 1, resources.MeshCount);
            Assert.Equal(lines - 1, resources.LineSetCount);
        });
    }
}
