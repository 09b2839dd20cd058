using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Output;
using Vantrel.Printing;
using Vantrel.Scenes;
using Vantrel.Settings;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;

namespace Vantrel.Tests.Export;

/// <summary>The export panel's line on stock worked out on a worker: a newer change wins, a closed panel shows nothing late, the line is the one worked out here.</summary>
public sealed class PlanLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-plan-line-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static PrintPreview Line(int sheets) => new(PaperSize.Standard[0], 100, sheets, sheets, 0, false);

    /// <summary>Waits for the worker to end, however it ends.</summary>
    private static void Finished(Task? worker) => worker?.ContinueWith(_ => { }).Wait();

    [Fact]
    public async Task A_line_started_anew_drops_the_one_under_way_even_when_that_one_ends_last()
    {
        var line = new PlanLine();
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        var stopped = new TaskCompletionSource<bool>();
        line.Start(stop =>
        {
            started.Set();
            gate.Wait();
            stopped.SetResult(stop.IsCancellationRequested);
            return Line(1);
        });
        var first = line.Running;
        started.Wait();
        line.Start(_ => Line(2));
        Finished(line.Running);
        Assert.Equal((Line(2).Text, false), line.Take());

        gate.Set();
        Finished(first);
        Assert.True(await stopped.Task);
        Assert.Null(line.Take());
        Assert.Null(line.Running);
    }

    [Fact]
    public void A_plan_that_cannot_print_is_said_as_a_problem_and_a_dropped_line_says_nothing()
    {
        var line = new PlanLine();
        line.Start(_ => throw new ExportException("no room"));
        Finished(line.Running);
        Assert.Equal(("no room", true), line.Take());

        using var gate = new ManualResetEventSlim();
        line.Start(stop =>
        {
            gate.Wait();
            stop.ThrowIfCancellationRequested();
            return Line(1);
        });
        var dropped = line.Running;
        line.Drop();
        gate.Set();
        Finished(dropped);
        Assert.Null(line.Take());
    }

    private ViewerHarness OpenOnStock(out ExportPanel panel)
    {
        var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), "dome.vantrel"));
        ViewerSession.State.Settings = new UserSettings(Path.Combine(folder, "settings"));
        ViewerSession.State.WorksInBackground = true;
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("ExportButton").GetComponent<Button>()!.rect));
        panel = ViewerHarness.Scene.FindAll<ExportPanel>().Single();
        PrintControlsTests.Pick(viewer, "ExportScale", "scale 250 %");
        PrintControlsTests.Pick(viewer, "ExportStock", "stock: 600 × 600 mm mats");
        viewer.Frame(new InputSnapshot());
        return viewer;
    }

    [Fact]
    public void On_stock_the_line_says_it_is_working_then_shows_what_the_window_thread_would_have_said()
    {
        using var viewer = OpenOnStock(out var panel);
        Assert.Equal(PlanLine.WorkingText, panel.StatusText);
        Assert.False(panel.HasProblem);
        Finished(panel.PlanWorking);
        viewer.Frame(new InputSnapshot());
        Assert.Null(panel.PlanWorking);
        Assert.Equal(PatternExport.Preview(VantrelLoader.ActiveWorkspace!, panel.Options).Text, panel.StatusText);
        Assert.StartsWith("250 % · 3 mats,", panel.StatusText);

        // Two changes in a row: the line is the last one's, whenever the first one's worker ends.
        PrintControlsTests.Pick(viewer, "ExportTurns", "no turns");
        viewer.Frame(new InputSnapshot());
        var superseded = panel.PlanWorking;
        Assert.NotNull(superseded);
        PrintControlsTests.Pick(viewer, "ExportGap", "gap 10 mm");
        viewer.Frame(new InputSnapshot());
        Assert.NotSame(superseded, panel.PlanWorking);
        Finished(superseded);
        Finished(panel.PlanWorking);
        viewer.Frame(new InputSnapshot());
        Assert.Equal(PatternExport.Preview(VantrelLoader.ActiveWorkspace!, panel.Options).Text, panel.StatusText);
        Assert.Equal((10f, 1), (panel.Options.Gap, panel.Options.Turns));
    }

    [Fact]
    public void A_panel_closed_while_the_line_is_worked_out_shows_nothing_of_it()
    {
        using var viewer = OpenOnStock(out var panel);
        var worker = panel.PlanWorking;
        Assert.NotNull(worker);
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(ExportPanel.CancelButtonName).GetComponent<Button>()!.rect));
        Assert.False(panel.IsOpen);
        Assert.Null(panel.PlanWorking);
        Finished(worker);
        viewer.Frame(new InputSnapshot());
        Assert.Equal(PlanLine.WorkingText, panel.StatusText);
    }

    [Fact]
    public void A_document_taken_up_anew_while_the_line_is_worked_out_shows_its_own_line_only()
    {
        using var viewer = OpenOnStock(out var panel);
        var worker = panel.PlanWorking;
        Assert.NotNull(worker);
        // As the panel does when another document becomes the active one.
        panel.Open(VantrelLoader.ActiveWorkspace!);
        Assert.Null(panel.PlanWorking);
        Finished(worker);
        viewer.Frame(new InputSnapshot());
        Assert.Null(panel.Options.Stock);
        Assert.Equal(PatternExport.Preview(VantrelLoader.ActiveWorkspace!, panel.Options).Text, panel.StatusText);
    }

    [Fact]
    public void Saving_while_the_line_is_worked_out_checks_the_settings_first_and_hands_them_on()
    {
        using var viewer = OpenOnStock(out var panel);
        ExportOptions? handed = null;
        panel.OnSave = (options, _) => handed = options;
        panel.Save();
        Assert.NotNull(handed);
        Assert.Equal([ExportPanel.StockPresets[0]], handed.Stock);
        Assert.Null(panel.PlanWorking);
    }
}
