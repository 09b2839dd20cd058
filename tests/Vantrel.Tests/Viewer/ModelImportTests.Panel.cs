using Vantrel.Engine;
using Vantrel.Measures;
using Vantrel.Output;
using Vantrel.Scenes;
using Vantrel.Tests.Samples;
using Vantrel.Unfolding;
using Vantrel.Viewer;

namespace Vantrel.Tests.Viewer;

/// <summary>Before a model is imported the window asks how: unit, height, paper, foam; the last choices come back.</summary>
public sealed partial class ModelImportTests
{
    private static void Choose(string control, int option) =>
        ViewerHarness.Object(control).GetComponent<Dropdown>()!.value = option;

    [Fact]
    public void Enter_imports_with_the_defaults_onto_upright_A4_at_the_models_own_size()
    {
        var path = Copy("helmet.obj");
        using var viewer = new ViewerHarness().CancelDialog();
        ImportInBackground();
        ViewerHarness.Opener.OnSuccess(path);
        viewer.Idle();
        Assert.Null(ViewerHarness.Opener.Loading);
        Assert.Equal(new ImportChoices { Paper = "A4" }, Panel.Choices);
        Assert.False(Panel.HasProblem);
        viewer.Keys(Key.Enter);
        Assert.False(Panel.IsOpen);
        Assert.True(UntilLoaded(viewer));
        var print = VantrelLoader.ActiveWorkspace!.PrintSettings;
        Assert.Equal((210f, 297f, 10f), (print.Width, print.Height, print.HorizontalMargin));
    }

    [Fact]
    public void The_unit_height_paper_and_foam_chosen_make_the_import_and_come_back_for_the_next_model()
    {
        var path = Copy("helmet.obj");
        using var viewer = new ViewerHarness().CancelDialog();
        ImportInBackground();
        ViewerHarness.Opener.OnSuccess(path);
        viewer.Idle();
        Choose("ImportUnits", 1 + Array.IndexOf(ImportPanel.UnitSymbols, "cm"));
        Choose("ImportPaper", 0);
        ViewerHarness.Object("ImportLandscape").GetComponent<Toggle>()!.isOn = true;
        ViewerHarness.Object("ImportFoam").GetComponent<Toggle>()!.isOn = true;
        viewer.Type("400");
        Assert.Contains("400 mm high on 420 x 297 mm", Panel.StatusText);
        viewer.Keys(Key.Enter);
        Assert.True(UntilLoaded(viewer));
        Assert.Null(Ui.Message);
        var workspace = VantrelLoader.ActiveWorkspace!;
        Assert.Equal((420f, 297f), (workspace.PrintSettings.Width, workspace.PrintSettings.Height));
        Assert.Equal(400, WorkspaceMeasure.Of(workspace).SizeMm.Y, 0.5);

        var expected = new ImportChoices { Units = "cm", FitHeight = "400", Paper = "A3", Landscape = true, Foam = true };
        ViewerHarness.Opener.OnSuccess(Copy("gauntlet.stl"));
        viewer.Idle();
        Assert.Equal(expected, Panel.Choices);
        // The settings file holds them for the next run as well.
        ViewerSession.State.Settings = new Settings.UserSettings(ViewerSession.State.Settings.Folder);
        Assert.Equal(new Settings.ImportChoice("cm", "400", "A3", true, true), ViewerSession.State.Settings.LastImportChoice);
    }

    [Theory]
    [InlineData("mm", 2)]
    [InlineData("cm", 20)]
    [InlineData("in", 50.8)]
    public void The_unit_chosen_sizes_a_model_whose_file_gives_none(string unit, double heightMm)
    {
        var path = Path.Combine(folder, "wedge.obj");
        File.WriteAllText(path, "v 0 0 0\nv 3 0 0\nv 0 2 0\nv 0 0 1\nf 1 3 2\nf 1 2 4\nf 1 4 3\nf 2 3 4\n");
        using var viewer = new ViewerHarness().CancelDialog();
        ImportInBackground();
        ViewerHarness.Opener.OnSuccess(path);
        viewer.Idle();
        Choose("ImportUnits", 1 + Array.IndexOf(ImportPanel.UnitSymbols, unit));
        viewer.Keys(Key.Enter);
        Assert.True(UntilLoaded(viewer));
        Assert.Null(Ui.Message);
        Assert.Equal(heightMm, WorkspaceMeasure.Of(VantrelLoader.ActiveWorkspace!).SizeMm.Y, 0.01);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    public void A_height_that_is_no_length_is_refused_in_the_panel_as_the_command_refuses_it_naming_the_field(string typed)
    {
        var path = Copy("helmet.obj");
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), "box.vantrel"));
        var shown = VantrelLoader.ActiveWorkspace;
        ImportInBackground();
        ViewerHarness.Opener.OnSuccess(path);
        viewer.Idle();
        viewer.Type(typed);
        Assert.False(new ImportChoices { FitHeight = typed }.TryOptions(out _, out string said));
        Assert.True(Panel.HasProblem);
        // The command's own check, in the panel's words.
        Assert.Equal(said.Replace("--fit-height", "The height"), Panel.StatusText);
        viewer.Keys(Key.Enter);
        Assert.True(Panel.IsOpen);
        Assert.Null(ViewerHarness.Opener.Loading);
        Assert.Same(shown, VantrelLoader.ActiveWorkspace);
    }

    [Fact]
    public void Escape_closes_an_open_list_then_the_panel_and_nothing_is_imported()
    {
        var path = Copy("helmet.obj");
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), "box.vantrel"));
        var shown = VantrelLoader.ActiveWorkspace;
        ImportInBackground();
        ViewerHarness.Opener.OnSuccess(path);
        viewer.Idle();
        var units = ViewerHarness.Object("ImportUnits").GetComponent<Dropdown>()!;
        units.expanded = true;
        viewer.Keys(Key.Escape);
        Assert.False(units.expanded);
        Assert.True(Panel.IsOpen);
        viewer.Keys(Key.Escape);
        Assert.False(Panel.IsOpen);
        Assert.Equal(ViewerScenes.EscapeTargets.ImportPanel, ViewerHarness.Scene.FindAll<EscapeKey>().Single().LastTaken);
        viewer.Idle();
        Assert.Null(ViewerHarness.Opener.Loading);
        Assert.Same(shown, VantrelLoader.ActiveWorkspace);
        Assert.Null(ViewerSession.State.Settings.LastImportChoice);
    }

    [Fact]
    public void A_document_opened_while_the_panel_asks_replaces_the_question()
    {
        var path = Copy("helmet.obj");
        using var viewer = new ViewerHarness().CancelDialog();
        ImportInBackground();
        ViewerHarness.Opener.OnSuccess(path);
        viewer.Idle();
        Assert.True(Panel.IsOpen);
        ViewerHarness.Opener.OnSuccess(Path.Combine(SampleFixtures.SamplesFolder(), "box.vantrel"));
        Assert.False(Panel.IsOpen);
        Assert.True(UntilLoaded(viewer));
        viewer.Keys(Key.Enter);
        Assert.Null(ViewerHarness.Opener.Loading);
        Assert.Equal("Vantrel - box.vantrel", Screen.title);
    }
}
