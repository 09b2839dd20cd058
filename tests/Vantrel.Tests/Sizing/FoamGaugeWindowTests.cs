using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Vantrel.Aids;
using Vantrel.CostumeText;
using Vantrel.Engine;
using Vantrel.Measures;
using Vantrel.Scenes;
using Vantrel.Sizing;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Tests.Sizing;

/// <summary>The foam's gauges in the window: the gauge field, the pieces' own gauges, inside sizes and fitting the inside.</summary>
public sealed class FoamGaugeWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-gauges-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static SizingMode Mode => ViewerHarness.Object(SizingMode.ObjectName).GetComponent<SizingMode>()!;
    private static CostumeWorkspace Active => VantrelLoader.ActiveWorkspace!;
    private static MakersAids Numbers => ViewerHarness.Object(MakersAids.ObjectName).GetComponent<MakersAids>()!;
    private static Vector2 Centre(string name) => ViewerHarness.Centre(ViewerHarness.Object(name).GetComponent<UiControl>()!.rect);

    private string Copy(string sample)
    {
        var path = Path.Combine(folder, sample);
        File.Copy(Path.Combine(SampleFixtures.SamplesFolder(), sample), path, overwrite: true);
        return path;
    }

    /// <summary>The document opened, built for foam.</summary>
    private static ViewerHarness OpenForFoam(string path)
    {
        var viewer = new ViewerHarness(file: path);
        viewer.Click(Centre(FoamModeHandler.ObjectName));
        viewer.Idle();
        Assert.True(Active.BuiltForFoam);
        return viewer;
    }

    private static void SetGauge(ViewerHarness viewer, string typed)
    {
        viewer.Click(Centre(SizingMode.GaugeButtonName));
        Assert.True(Mode.GaugeFieldOpen);
        viewer.Keys(Key.A);
        viewer.Type(typed);
        viewer.Keys(Key.Enter);
    }

    private static Vector2 InsidePiece(int index)
    {
        var corners = Active.Patterns[index].Layout!.PaperCorners;
        return ViewerHarness.OnScreen(ViewerHarness.PatternCamera, Layout.PieceLayout.PaperToWorld((corners[0] + corners[1] + corners[2]) / 3, 0));
    }

    private static double Figure(string text, string pattern) =>
        double.Parse(Regex.Match(text, pattern).Groups[1].Value, CultureInfo.InvariantCulture);

    [Fact]
    public void The_gauge_field_sets_the_documents_gauge_or_the_selected_pieces_each_an_undoable_step_that_save_keeps()
    {
        var path = Copy("box.vantrel");
        using (var viewer = OpenForFoam(path))
        {
            var state = ViewerSession.State;
            Assert.True(ViewerHarness.Object(SizingMode.GaugeButtonName).activeSelf);
            Numbers.SetNumbers(true);
            viewer.Idle();
            Assert.DoesNotContain(Labels.DrawnThisFrame, l => l.Label.text.Contains(" · back ", StringComparison.Ordinal));
            SetGauge(viewer, "6");
            viewer.Idle();
            // The seams' labels read the foam's set-backs as soon as it has a gauge.
            Assert.Contains(Labels.DrawnThisFrame, l => l.Label.text.EndsWith(" · back 6.0 mm", StringComparison.Ordinal));
            var document = Active.tempCostumeData!;
            Assert.Equal(6f, document.FoamGauge);
            Assert.All(Active.Patterns, p => Assert.Null(p.sourceRecord!.FoamGauge));
            Assert.Equal("the document's foam 6 mm", StatusBar.Notice);
            Assert.True(state.Edited);

            viewer.Click(InsidePiece(1));
            Assert.Same(Active.Patterns[1], Active.Selection);
            viewer.Click(Centre(SizingMode.GaugeButtonName));
            viewer.Keys(Key.A);
            viewer.Type("2.5 mm");
            Assert.Equal(["piece 2: 2.5 mm foam of its own", "document: 2.5 mm foam for every piece"], Mode.GaugeChoices.Select(c => c.Text));
            viewer.Keys(Key.Enter);
            Assert.Equal(2.5f, Active.Patterns[1].sourceRecord!.FoamGauge);
            viewer.Idle();
            Assert.Equal(6f, document.FoamGauge);
            // Only the piece with a gauge of its own reads it in its label.
            var gauged = Labels.DrawnThisFrame.Where(l => Regex.IsMatch(l.Label.text, @"^\d+ · [\d.]+ mm$") && l.Camera == ViewerHarness.PatternCamera);
            Assert.Equal("2 · 2.5 mm", Assert.Single(gauged).Label.text);

            // Undo takes back the piece's gauge, then the document's; redo puts both back.
            viewer.Frame(new InputSnapshot { KeysPressed = [Key.Z], Control = true });
            Assert.Null(Active.Patterns[1].sourceRecord!.FoamGauge);
            Assert.Equal("undo: piece 2's foam 2.5 mm", StatusBar.Notice);
            viewer.Frame(new InputSnapshot { KeysPressed = [Key.Z], Control = true });
            Assert.Null(document.FoamGauge);
            Assert.False(state.Edited);
            viewer.Frame(new InputSnapshot { KeysPressed = [Key.Y], Control = true });
            viewer.Frame(new InputSnapshot { KeysPressed = [Key.Y], Control = true });
            Assert.Equal((6f, 2.5f), (document.FoamGauge, Active.Patterns[1].sourceRecord!.FoamGauge));

            // A piece's own gauge given up is one more step: the piece is cut from the document's foam again.
            viewer.Click(Centre(SizingMode.GaugeButtonName));
            Assert.Equal("2.5", ViewerHarness.Object(SizingMode.GaugeFieldName).GetComponent<SearchBox>()!.text);
            Assert.Equal("piece 2: the document's foam again", Mode.GaugeChoices[^1].Text);
            Assert.True(Mode.ApplyGauge(Mode.GaugeChoices.Count - 1));
            Assert.Null(Active.Patterns[1].sourceRecord!.FoamGauge);
            Assert.Equal("piece 2 cut from the document's foam", StatusBar.Notice);
            viewer.Frame(new InputSnapshot { KeysPressed = [Key.Z], Control = true });
            Assert.Equal(2.5f, Active.Patterns[1].sourceRecord!.FoamGauge);

            viewer.Frame(new InputSnapshot { KeysPressed = [Key.S], Control = true });
            Assert.False(state.Edited);
        }

        var reread = Vantrel.Tests.CostumeText.WriterRoundTrip.Read(File.ReadAllText(path));
        Assert.Equal(6f, reread.FoamGauge);
        Assert.Equal([null, 2.5f], reread.PatternData.Take(2).Select(p => p.FoamGauge));
        using (var viewer = OpenForFoam(path))
        {
            Numbers.SetNumbers(true);
            viewer.Idle();
            Assert.Contains(Labels.DrawnThisFrame, l => l.Label.text == "2 · 2.5 mm");
            viewer.Click(Centre(SizingMode.GaugeButtonName));
            Assert.Equal("6", ViewerHarness.Object(SizingMode.GaugeFieldName).GetComponent<SearchBox>()!.text);
        }
    }

    [Theory]
    [InlineData("0.4")]
    [InlineData("51")]
    [InlineData("-6")]
    [InlineData("thick")]
    public void A_gauge_outside_its_range_or_no_number_is_refused_in_the_status_line_and_changes_nothing(string typed)
    {
        using var viewer = OpenForFoam(Copy("box.vantrel"));
        int steps = ViewerSession.State.History.UndoCount;

        SetGauge(viewer, typed);

        Assert.Equal($"a foam gauge is from 0.5 to 50 mm, not \"{typed}\"", StatusBar.Notice);
        Assert.Null(Active.tempCostumeData!.FoamGauge);
        Assert.All(Active.Patterns, p => Assert.Null(p.sourceRecord!.FoamGauge));
        Assert.Equal(steps, ViewerSession.State.History.UndoCount);
        Assert.False(ViewerSession.State.Edited);

        // Escape closes the field, and a gauge typed but not taken changes nothing either.
        viewer.Keys(Key.A);
        viewer.Type("6");
        viewer.Keys(Key.Escape);
        Assert.False(Mode.GaugeFieldOpen);
        Assert.Null(Active.tempCostumeData!.FoamGauge);
    }

    [Fact]
    public void The_gauge_button_shows_only_in_foam_mode()
    {
        using var viewer = new ViewerHarness(file: Copy("box.vantrel"));
        Assert.False(ViewerHarness.Object(SizingMode.GaugeButtonName).activeSelf);
        Mode.OpenGaugeField("6");
        Assert.False(Mode.GaugeFieldOpen);
        Assert.Equal("model 50 x 58 x 50 mm", Mode.ModelSizeText);
    }

    [Fact]
    public void With_a_gauge_the_domes_brim_reads_both_loops_the_size_both_faces_and_580_plus_10_inside_fits_the_inside()
    {
        using var viewer = OpenForFoam(Copy("dome.vantrel"));
        SetGauge(viewer, "6");
        var measure = Mode.Measure!;
        var size = measure.SizeMm;
        var inside = measure.ShellSizeMm(6, inner: false);
        Assert.Equal($"outside {LengthUnit.Millimetres.SizeText(size)}, inside {LengthUnit.Millimetres.SizeText(inside)}", Mode.ModelSizeText);
        Assert.StartsWith(Mode.ModelSizeText + " · ", StatusBar.Get(SizingMode.StatusSegment));

        var brim = measure.SectionAt(measure.ModelMin.Y + 8);
        var outer = brim.Loops[0].Segments.MinBy(s => s.A.Z)!;
        viewer.Click(Centre(SizingMode.CircumferenceToggleName));
        viewer.Click(ViewerHarness.OnScreen(ViewerHarness.ModelCamera, (outer.A + outer.B) / 2));
        var loop = Mode.LastCircumference!.Loop;
        var shell = ShellSection.Of(loop, 6, inner: false, measure.ModelToPaper);
        var unit = LengthUnit.Millimetres;
        Assert.Equal($"circumference {unit.Text(shell.OutsideMm)} outside, {unit.Text(shell.InsideMm)} inside", Mode.MeasureText);

        viewer.Click(Centre(SizingMode.ScaleButtonName));
        viewer.Type("580 + 10 inside");
        var choice = Assert.Single(Mode.Choices);
        Assert.StartsWith($"circumference {unit.Text(shell.InsideMm)} inside to 580 + 10 mm inside: scale ", choice.Text);
        viewer.Keys(Key.Enter);

        // The inside comes to 590 with the gauge held: the outside grows by what 6 mm of foam takes off the loop, not in proportion.
        var fitted = Mode.FoamCircumference!;
        Assert.Equal(590, fitted.InsideMm, 0.05);
        Assert.Equal(shell.OutsideMm - shell.InsideMm, fitted.OutsideMm - fitted.InsideMm, 1.0);
        Assert.Equal(590, Figure(Mode.MeasureText!, @"outside, ([\d.]+) mm inside"), 0.05);
        Assert.NotEqual(590 / shell.InsideMm, Active.Scale, 3);
    }

    [Fact]
    public void Scaling_to_a_size_inside_without_a_gauge_or_a_circumference_says_what_it_needs()
    {
        using var viewer = OpenForFoam(Copy("dome.vantrel"));
        Mode.OpenScaleField("580 + 10 inside");
        var choice = Assert.Single(Mode.Choices);
        Assert.False(choice.CanApply);
        Assert.Equal("a size inside is fitted to a circumference: set the foam's gauge and measure one first", choice.Text);
    }

    [Fact]
    public void A_curve_tighter_than_the_gauge_names_its_piece_in_the_status_line()
    {
        var path = Path.Combine(folder, "thin.vantrel");
        var round = FoldedFixtures.Prism(64, 0.5f, 60);
        File.WriteAllText(path, CostumeTextWriter.WriteToString(FoldedFixtures.Document(round.Take(64).ToList(), round.Skip(64).ToList())).Text);
        using var viewer = OpenForFoam(path);
        SetGauge(viewer, "2");
        Assert.Null(Mode.CrossingText);

        SetGauge(viewer, "12");
        viewer.Idle();
        Assert.Equal("pieces 1 and 2 curve more tightly than the foam is thick next to a fold turning 6°: their inside faces would cross themselves", Mode.CrossingText);
        Assert.EndsWith(Mode.CrossingText!, StatusBar.Get(SizingMode.StatusSegment));
    }

    [Fact]
    public void The_worn_side_switch_takes_the_model_as_the_inner_face_for_the_labels_and_sizes_and_is_remembered_for_the_document()
    {
        var path = Copy("box.vantrel");
        using (var viewer = OpenForFoam(path))
        {
            var surface = ViewerHarness.Object(SizingMode.SurfaceToggleName);
            Numbers.SetNumbers(true);
            // Without a gauge there is no foam face to choose.
            Assert.False(surface.activeSelf);
            SetGauge(viewer, "6");
            viewer.Idle();
            Assert.True(surface.activeSelf);
            Assert.False(Mode.InnerSurface);
            var measure = Mode.Measure!;
            string model = LengthUnit.Millimetres.SizeText(measure.SizeMm);
            Assert.Equal($"outside {model}, inside {LengthUnit.Millimetres.SizeText(measure.ShellSizeMm(6, inner: false))}", Mode.ModelSizeText);

            viewer.Click(Centre(SizingMode.SurfaceToggleName));
            viewer.Idle();
            Assert.True(Mode.InnerSurface);
            // The print's inner surface: the bevel's far end is on the front, beyond the outline at a convex seam.
            var seams = Labels.DrawnThisFrame.Select(l => l.Label.text).Where(t => t.Contains(" · front ", StringComparison.Ordinal)).ToList();
            Assert.Contains(seams, t => t.EndsWith("90° ∧ · front +6.0 mm", StringComparison.Ordinal));
            Assert.DoesNotContain(Labels.DrawnThisFrame, l => l.Label.text.Contains(" · back ", StringComparison.Ordinal));
            // The model is now the inside, the foam's outer face the larger.
            Assert.Equal($"outside {LengthUnit.Millimetres.SizeText(measure.ShellSizeMm(6, inner: true))}, inside {model}", Mode.ModelSizeText);
            // A setting of the window, not a change to the document.
            Assert.Equal(1, ViewerSession.State.History.UndoCount);
            // The window's print reads its seams from the same face.
            var panel = ViewerHarness.Object(Vantrel.Export.ExportPanel.ObjectName).GetComponent<Vantrel.Export.ExportPanel>()!;
            panel.Open(Active);
            Assert.Equal(new Vantrel.Printing.FoamThickness(6, Inner: true), panel.Options.Thickness);
            panel.Close();
        }

        using (var viewer = OpenForFoam(path))
        {
            Numbers.SetNumbers(true);
            SetGauge(viewer, "6");
            viewer.Idle();
            Assert.True(Mode.InnerSurface);
            Assert.True(ViewerHarness.Object(SizingMode.SurfaceToggleName).GetComponent<Toggle>()!.isOn);
            Assert.Contains(Labels.DrawnThisFrame, l => l.Label.text.EndsWith(" · front +6.0 mm", StringComparison.Ordinal));
            Mode.SetInnerSurface(false);
            viewer.Idle();
            var panel = ViewerHarness.Object(Vantrel.Export.ExportPanel.ObjectName).GetComponent<Vantrel.Export.ExportPanel>()!;
            panel.Open(Active);
            Assert.Null(panel.Options.Thickness);
            Assert.Contains(Labels.DrawnThisFrame, l => l.Label.text.EndsWith(" · back 6.0 mm", StringComparison.Ordinal));
        }

        // Another document is shown from its own outer face until told otherwise; the first is outer again too.
        using (var viewer = OpenForFoam(Copy("cone.vantrel")))
        {
            Assert.False(Mode.InnerSurface);
        }
        Assert.False(ViewerSession.State.Settings.InnerSurfaceFor(path));
    }
}
