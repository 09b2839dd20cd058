using System.Numerics;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Print;
using Vantrel.Scenes;
using Vantrel.Viewer;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

/// <summary>The maker's aids in the real window, on a bundled sample, looked at as a user would.</summary>
[Collection("Window")]
public sealed class AidsWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly WindowFixture window;

    public AidsWindowTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose() => window.EndTest();


    private Shot Frame(InputSnapshot input, string? save = null) => window.Frame(input, W, H, save);

    [Fact]
    public void Numbers_are_drawn_on_both_views_with_the_window_font()
    {
        window.Run(() =>
        {
            ViewerApp.Open(new SkiaPrintBackend(), WindowFixture.Sample("dome.vantrel"));
            var idle = new InputSnapshot { MousePosition = new Vector2(5, 5) };
            var before = Frame(idle);
            var keyN = new InputSnapshot { MousePosition = idle.MousePosition, KeysPressed = [Key.N] };
            Frame(keyN);
            var shot = Frame(idle, save: "aids-numbers");

            var aids = SceneObject.Find(MakersAids.ObjectName)!.GetComponent<MakersAids>()!;
            Assert.True(aids.NumbersOn);
            var pattern = SceneObject.Find("UnfoldCamera")!.GetComponent<Camera>()!;
            var model = SceneObject.Find("Main Camera")!.GetComponent<Camera>()!;
            var shownOnPattern = Labels.DrawnThisFrame.Where(l => l.Camera == pattern && l.Label.background != null).ToList();
            Assert.NotEmpty(shownOnPattern);
            Assert.Contains(Labels.DrawnThisFrame, l => l.Camera == model);
            // Around each piece number on the paper: its white box, which was not there before, and dark glyphs in it.
            static bool Dark(RColor c) => c.R < 80 && c.G < 80 && c.B < 80;
            int Lightened(int x0, int y0) => Enumerable.Range(0, 18 * 18).Count(i =>
            {
                RColor a = before.At(x0 + i % 18, y0 + i / 18), b = shot.At(x0 + i % 18, y0 + i / 18);
                return b.R + b.G + b.B > a.R + a.G + a.B + 60;
            });
            foreach (var (label, _) in shownOnPattern.Where(l => l.Label.TryGetScreenPoint(pattern, out var p) && p.X > 660 && p.X < W - 20 && p.Y > 20 && p.Y < H - 20).Take(5))
            {
                Assert.True(label.TryGetScreenPoint(pattern, out var p));
                int x = (int)p.X - 9, y = (int)p.Y - 9;
                Assert.True(shot.Count(x, y, 18, 18, Dark) > 8, $"glyphs of piece {label.text}");
                Assert.True(Lightened(x, y) > 40, $"box of piece {label.text}");
            }
        });
    }
}
