using System.Numerics;
using Vantrel.Engine;
using Vantrel.Print;
using Vantrel.Scenes;
using Vantrel.Steps;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

/// <summary>Stepping through the assembly in the real window, on a bundled sample, looked at as a user would.</summary>
[Collection("Window")]
public sealed class StepsWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly WindowFixture window;

    public StepsWindowTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose() => window.EndTest();

    private Shot Frame(InputSnapshot input, string? save = null) => window.Frame(input, W, H, save);

    /// <summary>
    /// Green that clearly outweighs blue: (30, 180, 90) passes, while (30, 140, 110) fails because
    /// 140 is not above 110 + 40.
    /// </summary>
    private static bool Lit(RColor c) => c.G > 120 && c.R < 70 && c.B < 130 && c.G > c.B + 40;

    /// <summary>Light, bluish and unlike the model's grey: the tint of the pieces to come.</summary>
    private static bool Tint(RColor c) => c.B > 170 && c.B > c.R + 25 && c.G > c.R + 8;

    [Fact]
    public void A_step_tints_the_pieces_to_come_and_lights_its_seams_in_both_views()
    {
        window.Run(() =>
        {
            ViewerApp.Open(new SkiaPrintBackend(), WindowFixture.Sample("dome.vantrel"));
            var idle = new InputSnapshot { MousePosition = new Vector2(5, 5) };
            var before = Frame(idle, save: "steps-before");
            var lineBefore = StatusBar.Rect;
            Frame(new InputSnapshot { MousePosition = idle.MousePosition, KeysPressed = [Key.S] });
            for (int i = 0; i < 3; i++)
            {
                Frame(new InputSnapshot { MousePosition = idle.MousePosition, KeysPressed = [Key.PageDown] });
            }
            var shot = Frame(idle, save: "steps-4");

            var mode = SceneObject.Find(StepsMode.ObjectName)!.GetComponent<StepsMode>()!;
            Assert.Equal(4, mode.Current!.Number);
            Assert.StartsWith("step 4 of 21: piece ", mode.StatusText);
            int half = W / 2;
            int tinted = shot.Count(0, 0, half, H, Tint), tintedBefore = before.Count(0, 0, half, H, Tint);
            Assert.True(tinted > 2000 && tintedBefore < 50, $"pieces to come in the tint on the model: {tinted} pixels, {tintedBefore} before");
            int litModel = shot.Count(0, 0, half, H, Lit), litPaper = shot.Count(half, 0, half, H, Lit);
            Assert.True(litModel > 100 && litPaper > 200, $"seams lit: {litModel} pixels on the model, {litPaper} on the paper");
            Assert.Equal(0, before.Count(0, 0, W, H, Lit));
            // The step's text in the status line, after the document's part, dark on light (on a second row when the
            // line needs one); the step buttons above the line.
            static bool Dark(RColor c) => c.R < 80 && c.G < 80 && c.B < 80;
            var line = StatusBar.Rect;
            int ink = shot.Count(0, line.y, W, line.height, Dark), inkBefore = before.Count(0, lineBefore.y, W, lineBefore.height, Dark);
            Assert.True(ink > inkBefore + 300, $"the step's text: {ink} dark pixels in the line, {inkBefore} before");
            Assert.True(StepsMode.StepButton(W, H, 0).y >= line.yMax);
        });
    }
}
