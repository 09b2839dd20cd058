/*
 * Plays one long session on a copy of the dome, in which each stage builds on the one before. Foam
 * mode brings up the gauge button, the document gets a gauge of 6 and the first piece one of 2,
 * then a circumference is measured and read again with the model taken as the inner face. Every
 * input goes through Frame, so each one also draws a picture. Results are read from the workspace,
 * from the labels drawn in the last frame and from the pixels.
 */
using System.Numerics;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Print;
using Vantrel.Scenes;
using Vantrel.Sizing;
using Vantrel.Viewer;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

/// <summary>The foam gauge field and the worn side switch in the real window, on the dome, looked at as a user would.</summary>
[Collection("Window")]
public sealed class FoamGaugeWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly WindowFixture window;
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-gauge-window-").FullName;

    public FoamGaugeWindowTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose()
    {
        window.EndTest();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The pointer rests near a corner. Typing reuses this position, so that keys are sent without
    /// moving the mouse.
    /// </summary>
    private static readonly InputSnapshot Idle = new() { MousePosition = new Vector2(5, 5) };

    private Shot Frame(InputSnapshot input, string? save = null) => window.Frame(input, W, H, save);

    private static PixelRect RectOf(string name) => SceneObject.Find(name)!.GetComponent<UiControl>()!.rect;

    /// <summary>
    /// Aims at the middle of the rectangle. One of zero size is clicked at its own corner, which is
    /// how a single point on the model gets clicked.
    /// </summary>
    private void Click(PixelRect r)
    {
        var at = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        Frame(new InputSnapshot { MousePosition = at });
        Frame(new InputSnapshot { MousePosition = at, MouseHeld = true, MousePressed = true });
        Frame(new InputSnapshot { MousePosition = at, MouseReleased = true });
    }

    /// <summary>
    /// The text and Enter go in separate frames, so the field already holds the text when it is
    /// confirmed.
    /// </summary>
    private void TypeAndEnter(string text)
    {
        Frame(new InputSnapshot { MousePosition = Idle.MousePosition, TypedText = text });
        Frame(new InputSnapshot { MousePosition = Idle.MousePosition, KeysPressed = [Key.Enter] });
    }

    private static bool Dark(RColor c) => c.R < 90 && c.G < 90 && c.B < 90;

    [Fact]
    public void The_gauge_field_shows_in_foam_mode_sets_the_documents_and_a_pieces_gauge_and_the_sizes_read_inside_from_either_face()
    {
        var dome = Path.Combine(folder, "dome.vantrel");
        // The session changes the document, so it opens a copy and leaves the sample alone.
        File.Copy(WindowFixture.Sample("dome.vantrel"), dome);
        window.Run(() =>
        {
            ViewerApp.Open(new SkiaPrintBackend(), dome);
            Frame(Idle);
            var mode = SceneObject.Find(SizingMode.ObjectName)!.GetComponent<SizingMode>()!;
            // The button must be in the scene even before foam mode, only not shown; if Find
            // returned nothing this line would throw.
            Assert.False(SceneObject.Find(SizingMode.GaugeButtonName)!.GetComponent<UiControl>()!.IsShown);

            Click(RectOf(FoamModeHandler.ObjectName));
            Frame(Idle);
            Assert.True(SceneObject.Find(SizingMode.GaugeButtonName)!.GetComponent<UiControl>()!.IsShown);
            var button = RectOf(SizingMode.GaugeButtonName);
            Assert.True(button.width > 0 && button.xMax <= W, "the gauge button in the sizing row");
            Click(button);
            // Enter is held back until the picture is taken, because the open field and its list
            // are what the picture is checked for.
            Frame(new InputSnapshot { MousePosition = Idle.MousePosition, TypedText = "6" });
            var typed = Frame(Idle, save: "gauge-field");
            var field = RectOf(SizingMode.GaugeFieldName);
            Assert.True(field.width >= 300 && field.xMax <= W, $"the field is on the screen and wide enough: {field.x}, {field.width}");
            // The field and its list of choices below it: dark text where the view was.
            Assert.True(typed.Count(field.x, field.y - 60, field.width, field.height + 60, Dark) > 150, "the field's text and its choices");
            Frame(new InputSnapshot { MousePosition = Idle.MousePosition, KeysPressed = [Key.Enter] });

            var active = VantrelLoader.ActiveWorkspace!;
            // No piece has been selected by the test yet, so the 6 lands on the document. With a
            // piece selected, the same field further down writes to that piece's record.
            Assert.Equal(6f, active.tempCostumeData!.FoamGauge);
            Assert.Matches(@"^outside [\d.]+ x [\d.]+ x [\d.]+ mm, inside [\d.]+ x [\d.]+ x [\d.]+ mm$", mode.ModelSizeText);
            Frame(Idle);
            // The title is read one frame after the gauge was changed, and has to end in the dot
            // by then.
            Assert.EndsWith("•", Screen.title);

            // The brim's piece gets a gauge of its own, which its number reads with the numbers on.
            active.SelectPattern(active.Patterns[0]);
            Click(RectOf(SizingMode.GaugeButtonName));
            // Ctrl+A selects what the field holds, so that the 2 replaces it instead of being
            // added to it.
            Frame(new InputSnapshot { MousePosition = Idle.MousePosition, KeysPressed = [Key.A], Control = true });
            TypeAndEnter("2");
            Assert.Equal(2f, active.Patterns[0].sourceRecord!.FoamGauge);
            Frame(new InputSnapshot { MousePosition = Idle.MousePosition, KeysPressed = [Key.N] });
            Frame(Idle, save: "gauge-piece-label");
            var aids = SceneObject.Find(MakersAids.ObjectName)!.GetComponent<MakersAids>()!;
            Assert.True(aids.NumbersOn);
            // The expected label is built from the piece's own layout number, so the test does not
            // depend on how the pieces are numbered.
            Assert.Contains(Labels.DrawnThisFrame, l => l.Label.text == $"{active.Patterns[0].Layout!.Number} · 2 mm");

            mode.SetTool(MeasureTool.Circumference);
            var model = SceneObject.Find("Main Camera")!.GetComponent<Camera>()!;
            // Cuts the model 8 above its lowest point and takes from the first loop the segment
            // whose start has the smallest Z. Its middle is then projected to the screen, so it
            // has to be in the camera's view for the click to hit.
            var brim = mode.Measure!.SectionAt(mode.Measure.ModelMin.Y + 8).Loops[0].Segments.MinBy(s => s.A.Z);
            var onModel = model.WorldToScreenPoint((brim.A + brim.B) / 2);
            Click(new PixelRect((int)onModel.X, (int)onModel.Y, 0, 0));
            Frame(Idle, save: "gauge-circumference");
            Assert.Matches(@"^circumference [\d.]+ mm outside, [\d.]+ mm inside$", mode.MeasureText);

            // Taken as the wearer's side, the model is the inside of the same loop and the seams read from the front.
            var outer = mode.FoamCircumference!;
            var worn = RectOf(SizingMode.SurfaceToggleName);
            Assert.True(worn.width > 0 && worn.xMax <= W, "the worn side switch in the sizing row");
            Click(worn);
            Frame(Idle, save: "gauge-worn-side");
            Assert.True(mode.InnerSurface);
            // The earlier measurement stays in its own variable, as the property is read anew
            // after the switch.
            var inner = mode.FoamCircumference!;
            // The model's loop itself stays the same and only changes its role: if it measures 500
            // mm, that is the outside before the switch and the inside after it.
            Assert.Equal(outer.OutsideMm, inner.InsideMm, 1e-6);
            // Moving a round loop outward by 6 mm adds 2π × 6, about 37.7 mm, which clears the 30
            // asked for.
            Assert.True(inner.OutsideMm > inner.InsideMm + 30, $"{inner.OutsideMm} outside {inner.InsideMm}");
            Assert.Contains(Labels.DrawnThisFrame, l => l.Label.text.Contains(" · front +", StringComparison.Ordinal));
            // Not one label may still give its seam from the back, so a switch that reached only
            // some of them would fail.
            Assert.DoesNotContain(Labels.DrawnThisFrame, l => l.Label.text.Contains(" · back ", StringComparison.Ordinal));
        });
    }
}
