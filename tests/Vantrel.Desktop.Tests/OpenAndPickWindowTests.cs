using System.Numerics;
using Vantrel.Engine;
using Vantrel.Scenes;
using Vantrel.Viewer;
using Vantrel.Workspace;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

/// <summary>
/// Opening documents one after another, telling clicks from drags and keeping the selection in view, in the
/// real window on the bundled samples, looked at as a user would.
/// </summary>
[Collection("Window")]
public sealed class OpenAndPickWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private static readonly Vector2 Away = new(-1, -1);
    private readonly WindowFixture window;

    public OpenAndPickWindowTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose() => window.EndTest();

    private Shot Frame(InputSnapshot input, string? save = null) => window.Frame(input, W, H, save);

    private Shot Idle(string? save = null) => Frame(new InputSnapshot { MousePosition = Away }, save);

    /// <summary>A press, the pointer moved in steps of a few pixels, and the release where it ends, as a slow hand drags.</summary>
    private void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Frame(new InputSnapshot { MousePosition = from });
        Frame(new InputSnapshot { MousePosition = from, MousePressed = true, MouseHeld = true });
        for (int i = 1; i <= steps; i++)
        {
            Frame(new InputSnapshot { MousePosition = Vector2.Lerp(from, to, i / (float)steps), MouseHeld = true });
        }
        Frame(new InputSnapshot { MousePosition = to, MouseReleased = true });
    }

    private void Click(Vector2 at) => Drag(at, at, steps: 1);

    private static Camera CameraNamed(string name) => SceneObject.Find(name)!.GetComponent<Camera>()!;

    private static ButtonHandler Opener => SceneManager.ActiveScene.FindAll<ButtonHandler>().Single();

    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static bool Red(RColor c) => c.R > 150 && c.G < 70 && c.B < 70;

    private static int RedAround(Shot shot, Vector2 p) => shot.Count((int)p.X - 3, (int)p.Y - 3, 7, 7, Red);

    private static Func<RColor, bool> Near(Color colour)
    {
        var c = colour.ToColor32();
        return p => Math.Abs(p.R - c.r) < 8 && Math.Abs(p.G - c.g) < 8 && Math.Abs(p.B - c.b) < 8;
    }

    /// <summary>The middle of the piece's largest flat triangle on the paper, and of its folded copy on the model.</summary>
    private static (Vector3 Flat, Vector3 Folded) Middles(Pattern piece)
    {
        var flat = piece.patternMesh!;
        var v = flat.GetComponent<MeshFilter>()!.mesh!.vertices;
        int t = Enumerable.Range(0, v.Length / 3).MaxBy(t => Vector3.Cross(v[3 * t + 1] - v[3 * t], v[3 * t + 2] - v[3 * t]).Length());
        var world = piece.worldMesh!.GetComponent<MeshFilter>()!.mesh!.vertices;
        return (flat.transform.TransformPoint((v[3 * t] + v[3 * t + 1] + v[3 * t + 2]) / 3), (world[6 * t] + world[6 * t + 1] + world[6 * t + 2]) / 3);
    }

    /// <summary>How much of each half shows the document: model pixels about the left half's middle, paper in the right half.</summary>
    private static (int Model, int Paper) Shown(Shot shot)
    {
        var background = Near(CameraNamed("Main Camera").backgroundColor);
        var paper = Near(Resources.LoadMaterial("GreyMaterial").color);
        return (shot.Count(W / 4 - 80, H / 2 - 80, 160, 160, c => !background(c)), shot.Count(W / 2, 0, W / 2, H, paper));
    }

    [Fact]
    public void Documents_opened_one_after_another_each_show_in_both_views()
    {
        window.Run(() =>
        {
            ViewerApp.Open(new Print.SkiaPrintBackend(), WindowFixture.Sample("dome.vantrel"));
            var first = Shown(Idle("open-dome-first"));
            Assert.True(first.Model > 2000 && first.Paper > 20_000, $"the first document is not in view: {first}");

            // Look at a piece of the dome up close: orbit, zoom in on the model, pan the pattern 300 px.
            Drag(new Vector2(300, 400), new Vector2(360, 380));
            Frame(new InputSnapshot { MousePosition = new Vector2(320, 360), Scroll = 8 });
            Drag(new Vector2(900, 400), new Vector2(1200, 300), steps: 10);
            Frame(new InputSnapshot { MousePosition = new Vector2(960, 360), Scroll = 6 });

            foreach (var next in new[] { "box.vantrel", "cone.vantrel" })
            {
                Opener.OnSuccess(WindowFixture.Sample(next));
                Assert.Null(Engine.Ui.Message);
                var shown = Shown(Idle("open-" + Path.GetFileNameWithoutExtension(next)));
                Assert.True(shown.Model > 1000 && shown.Paper > 20_000, $"{next} is not in view: {shown}");
                Assert.Equal(ViewStart.PatternPosition, CameraNamed("UnfoldCamera").transform.position);
                Drag(new Vector2(900, 400), new Vector2(1200, 300), steps: 10);
            }
        });
    }

    [Fact]
    public void Rotating_or_panning_never_selects_and_a_click_does_in_both_views()
    {
        window.Run(() =>
        {
            ViewerApp.Open(new Print.SkiaPrintBackend(), WindowFixture.Sample("box.vantrel"));
            Idle();
            var active = VantrelLoader.ActiveWorkspace!;
            var model = CameraNamed("Main Camera");
            var pattern = CameraNamed("UnfoldCamera");
            var piece = active.Patterns.First(p => model.pixelRect.Contains(OnScreen(model, Middles(p).Folded)));
            var onModel = OnScreen(model, Middles(piece).Folded);

            // A slow 20 px orbit that ends over the model, and one that starts there.
            Drag(onModel - new Vector2(20, 0), onModel);
            Assert.Null(active.HighlightedPattern);
            Drag(onModel, onModel + new Vector2(0, 20));
            Assert.Null(active.HighlightedPattern);

            // The orbit turned the model: pick a piece where it now lies, with a hand that shakes by 3 px.
            Idle();
            piece = active.Patterns.First(p => model.pixelRect.Contains(OnScreen(model, Middles(p).Folded)));
            onModel = OnScreen(model, Middles(piece).Folded);
            Drag(onModel, onModel + new Vector2(3, 0), steps: 1);
            Assert.Same(piece, active.HighlightedPattern);

            // In the pattern view a pan that ends over a piece keeps the selection as it was; a click there selects.
            var other = active.Patterns.First(p => !ReferenceEquals(p, piece));
            var onPaper = OnScreen(pattern, Middles(other).Flat);
            Drag(onPaper + new Vector2(-30, 10), onPaper);
            Assert.Same(piece, active.HighlightedPattern);
            onPaper = OnScreen(pattern, Middles(other).Flat);
            Click(onPaper);
            Assert.Same(other, active.HighlightedPattern);
            Assert.True(RedAround(Idle("click-selects"), onPaper) > 35, "the piece clicked is not red");
        });
    }

    [Fact]
    public void The_selected_piece_stays_red_through_texture_switches_and_workspace_round_trips()
    {
        window.Run(() =>
        {
            ViewerApp.Open(new Print.SkiaPrintBackend(), WindowFixture.Sample("dome.vantrel"));
            Idle();
            var active = VantrelLoader.ActiveWorkspace!;
            var pattern = CameraNamed("UnfoldCamera");
            var piece = active.Patterns.First(p => pattern.pixelRect.Contains(OnScreen(pattern, Middles(p).Flat)) && !Red(ToRaylib(p.worldMaterial!.color)));
            var onPaper = OnScreen(pattern, Middles(piece).Flat);
            Click(onPaper);
            Assert.True(RedAround(Idle(), onPaper) > 35, "the piece clicked is not red");

            var textures = SceneObject.Find("TextureToggle")!.GetComponent<Toggle>()!;
            var centre = new Vector2(textures.rect.x + 10, textures.rect.y + textures.rect.height / 2f);
            Click(centre);
            Assert.False(textures.isOn);
            Assert.True(RedAround(Idle("selected-plain"), onPaper) > 35, "the selected piece lost its red with textures off");
            Click(centre);
            Assert.True(textures.isOn);
            Assert.True(RedAround(Idle("selected-textured"), onPaper) > 35, "the selected piece lost its red with textures on again");

            var workspaces = SceneObject.Find("Dropdown")!.GetComponent<Dropdown>()!;
            workspaces.value = 1;
            Idle();
            workspaces.value = 0;
            Assert.Same(active, VantrelLoader.ActiveWorkspace);
            Assert.True(RedAround(Idle("selected-round-trip"), onPaper) > 35, "the selected piece lost its red over a workspace round trip");
        });
    }

    [Fact]
    public void While_a_document_is_read_the_window_shows_the_one_before_and_a_bar_in_the_status_line()
    {
        window.Run(() =>
        {
            ViewerApp.Open(new Print.SkiaPrintBackend(), WindowFixture.Sample("box.vantrel"));
            Idle();
            var box = VantrelLoader.ActiveWorkspace;
            ViewerSession.State.WorksInBackground = true;
            Opener.OnSuccess(WindowFixture.Sample("dome.vantrel"));
            var shot = Idle("opening-dome");
            Assert.Equal("Opening dome.vantrel…", StatusBar.Progress?.Text);
            Assert.Same(box, VantrelLoader.ActiveWorkspace);
            // The bar at the start of the status line, and the box still drawn above it.
            var bar = Near(new Color(50 / 255f, 110 / 255f, 200 / 255f));
            Assert.True(shot.Count(10, 0, 170, StatusBar.Height, bar) > 60, "no bar in the status line");
            Assert.True(Shown(shot).Paper > 20_000, "the document shown before is gone");
            for (int i = 0; i < 500 && Opener.Loading != null; i++)
            {
                Thread.Sleep(10);
                Idle();
            }
            Assert.Null(Opener.Loading);
            var opened = Shown(Idle("opened-dome"));
            Assert.Null(StatusBar.Progress);
            Assert.Equal("Dome on A4", VantrelLoader.ActiveWorkspace!.Name);
            Assert.True(opened.Model > 2000 && opened.Paper > 20_000, $"the dome is not in view: {opened}");
        });
    }

    [Fact]
    public void A_remembered_scale_is_offered_by_two_buttons_in_the_status_line_and_the_scale_field_edits_as_text()
    {
        var folder = Directory.CreateTempSubdirectory("vantrel-offer-window-").FullName;
        var box = Path.Combine(folder, "box.vantrel");
        File.Copy(WindowFixture.Sample("box.vantrel"), box);
        try
        {
            window.Run(() =>
            {
                ViewerSession.State.Settings = new Settings.UserSettings(folder);
                ViewerSession.State.Settings.RememberScale(box, 1.5f);
                ViewerApp.Open(new Print.SkiaPrintBackend(), box);
                var shot = Idle("scale-offer");
                var take = SceneObject.Find(Sizing.ScaleOffer.TakeButtonName)!.GetComponent<Button>()!;
                var keep = SceneObject.Find(Sizing.ScaleOffer.KeepButtonName)!.GetComponent<Button>()!;
                // Both drawn over the status line, at its right, the line's own text left of them.
                var line = Near(new Color(232 / 255f, 235 / 255f, 240 / 255f));
                foreach (var button in new[] { take, keep })
                {
                    var r = button.rect;
                    Assert.True(r.yMax <= StatusBar.Height && r.xMax <= W, $"{button.label} at {r}");
                    Assert.True(shot.Count(r.x + 2, r.y + 2, r.width - 4, r.height - 4, line) < r.width * r.height / 2, $"{button.label} is not drawn");
                }
                // Keys go where they would without the offer: S starts the steps, and the offer stays.
                Frame(new InputSnapshot { MousePosition = Away, KeysPressed = [Key.S] });
                var sizing = SceneManager.ActiveScene.FindAll<Sizing.SizingMode>().Single();
                Assert.Equal(1.5f, sizing.OfferedScale);
                Assert.Equal(1f, VantrelLoader.ActiveWorkspace!.Scale);
                Click(new Vector2(take.rect.x + take.rect.width / 2f, take.rect.y + take.rect.height / 2f));
                Assert.Equal(1.5f, VantrelLoader.ActiveWorkspace!.Scale);
                Assert.Null(sizing.OfferedScale);

                sizing.OpenScaleField("120 %");
                Frame(new InputSnapshot { MousePosition = Away, TypedText = "580 + 10" });
                var field = SceneObject.Find(Sizing.SizingMode.ScaleFieldName)!.GetComponent<SearchBox>()!;
                Assert.Equal("580 + 10", field.text);
                Frame(new InputSnapshot { MousePosition = Away, KeysPressed = [Key.A], Control = true });
                Frame(new InputSnapshot { MousePosition = Away, TypedText = "80 %" });
                Assert.Equal("80 %", field.text);
                Idle("scale-field-typed");
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static RColor ToRaylib(Color c)
    {
        var c32 = c.ToColor32();
        return new RColor(c32.r, c32.g, c32.b, c32.a);
    }
}
