using System.Numerics;
using Vantrel.Engine;
using Vantrel.Viewer;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

/// <summary>The edge numbers as the window draws them in the pattern view.</summary>
[Collection("Window")]
public sealed class PrintControlsWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly WindowFixture window;

    public PrintControlsWindowTests(WindowFixture window)
    {
        this.window = window;
        window.Run(ViewerApp.ResetProcessState);
    }

    public void Dispose() => window.Run(ViewerApp.ResetProcessState);

    private void Step(Vector2 mouse, bool pressed = false, bool released = false) =>
        window.Host.Step(new InputSnapshot { MousePosition = mouse, MousePressed = pressed, MouseHeld = pressed, MouseReleased = released }, W, H);

    [Fact]
    public void Checked_edge_numbers_are_drawn_on_white_boxes_beside_their_edges()
    {
        window.Run(() =>
        {
            ViewerLink.Start(window.Host, MainSceneTests.Sample("box.vantrel"));
            Step(new Vector2(-1, -1));
            var toggle = SceneObject.Find("EdgeNumbersToggle")!.GetComponent<Toggle>()!;
            var pattern = SceneObject.Find("UnfoldCamera")!.GetComponent<Camera>()!;
            // Nearer to the paper, so the numbers are large enough to read.
            pattern.transform.position += new Vector3(0, 0, -150);
            var view = pattern.pixelRect;
            var p = EdgeNumbersHandler.LabelsFor(VantrelLoader.ActiveWorkspace!).labels
                .Select(l => pattern.WorldToScreenPoint(l.Position))
                .First(s => s.X > view.x + 20 && s.X < view.xMax - 20 && s.Y > view.y + 20 && s.Y < view.yMax - 60);
            var at = new Vector2(p.X, p.Y);
            bool White(RColor c) => c.R > 245 && c.G > 245 && c.B > 245;
            bool Dark(RColor c) => c.R < 90 && c.G < 90 && c.B < 90;

            Step(new Vector2(-1, -1));
            var before = new Shot(window.Host.RenderToImage(W, H, new Vector2(-1, -1)));
            var centre = new Vector2(toggle.rect.x + toggle.rect.width / 2f, toggle.rect.y + toggle.rect.height / 2f);
            Step(centre);
            Step(centre, pressed: true);
            Step(centre, released: true);
            Step(new Vector2(-1, -1));
            var after = new Shot(window.Host.RenderToImage(W, H, new Vector2(-1, -1)));
            after.Save("edge-numbers");

            Assert.True(EdgeNumbersHandler.EdgeNumbersOn);
            int x = (int)at.X - 6, y = (int)at.Y - 6;
            Assert.True(before.Count(x, y, 13, 13, Dark) < 5, "something dark where the number will be");
            Assert.True(after.Count(x, y, 13, 13, White) > 20, "no white box behind the number");
            Assert.True(after.Count(x, y, 13, 13, Dark) > 5, "no figures on the box");
        });
    }
}
