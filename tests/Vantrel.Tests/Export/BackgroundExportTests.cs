using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Scenes;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;

namespace Vantrel.Tests.Export;

/// <summary>An export written on a worker: the window draws on with the bar and is held, Escape stops it, and a stopped or failed export leaves the target and the document as they were.</summary>
public sealed class BackgroundExportTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-background-export-").FullName;

    public void Dispose()
    {
        WriteFaults.Current.Wrap = null;
        Directory.Delete(folder, recursive: true);
    }

    private static ExportButtonHandler Exporter => ViewerHarness.Scene.FindAll<ExportButtonHandler>().Single();

    private static ViewerHarness OpenInBackground(string sample)
    {
        var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), sample));
        ViewerSession.State.WorksInBackground = true;
        return viewer;
    }

    /// <summary>Frames until the export under way is over; false when it does not end within ten seconds.</summary>
    private static bool UntilWritten(ViewerHarness viewer)
    {
        for (int i = 0; i < 1000 && Exporter.Running != null; i++)
        {
            Thread.Sleep(10);
            viewer.Idle();
        }
        return Exporter.Running == null;
    }

    [Fact]
    public void Escape_stops_the_export_and_leaves_the_file_before_it_and_the_document_as_they_were()
    {
        using var viewer = OpenInBackground("dome.vantrel");
        var target = Path.Combine(folder, "dome.pdf");
        File.WriteAllText(target, "the print before");
        using var gate = new WriteGate();
        WriteFaults.Current.Wrap = gate.Wrap;
        var shown = VantrelLoader.ActiveWorkspace;
        bool numbersOn = ViewerHarness.Scene.FindAll<MakersAids>().Single().NumbersOn;

        Exporter.Export(target);
        Assert.NotNull(Exporter.Running);
        Assert.Equal("Exporting dome.pdf…", StatusBar.Progress?.Text);
        Assert.True(gate.Reached.Wait(TimeSpan.FromSeconds(10)));
        // The window is held: a shortcut and a click on the open button do nothing to the document.
        viewer.Keys(Key.N);
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("OpenButton").GetComponent<Button>()!.rect));
        Assert.Equal(numbersOn, ViewerHarness.Scene.FindAll<MakersAids>().Single().NumbersOn);
        Assert.False(FilePicker.IsDialogOpen);

        viewer.Keys(Key.Escape);
        Assert.Equal("Stopping the export of dome.pdf…", StatusBar.Progress?.Text);
        gate.Open.Set();
        Assert.True(UntilWritten(viewer));

        Assert.Equal($"Export stopped: nothing was written to {target}", StatusBar.Notice);
        Assert.Null(StatusBar.Progress);
        Assert.Null(Ui.Message);
        Assert.False(Ui.IsHeld);
        Assert.Equal("the print before", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(folder));
        Assert.Same(shown, VantrelLoader.ActiveWorkspace);
        Assert.False(ViewerSession.State.Edited);
    }

    [Fact]
    public void Closing_the_window_stops_the_export_first_and_closes_once_it_has()
    {
        using var viewer = OpenInBackground("box.vantrel");
        var target = Path.Combine(folder, "box.pdf");
        using var gate = new WriteGate();
        WriteFaults.Current.Wrap = gate.Wrap;
        var closing = ViewerSession.State.Closing;

        Exporter.Export(target);
        Assert.True(gate.Reached.Wait(TimeSpan.FromSeconds(10)));
        closing.Request();
        viewer.Idle();
        Assert.True(Exporter.Running?.Cancelled);
        Assert.False(closing.Agreed);
        gate.Open.Set();
        Assert.True(UntilWritten(viewer));
        viewer.Idle();
        Assert.True(closing.Agreed);
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void An_export_on_a_worker_fills_the_bar_and_says_what_it_wrote_when_it_is_done()
    {
        using var viewer = OpenInBackground("dome.vantrel");
        var target = Path.Combine(folder, "dome.pdf");
        using var gate = new WriteGate();
        WriteFaults.Current.Wrap = gate.Wrap;

        Exporter.Export(target);
        Assert.True(gate.Reached.Wait(TimeSpan.FromSeconds(10)));
        viewer.Idle();
        Assert.True(Ui.IsHeld);
        gate.Open.Set();
        var shares = new List<float?>();
        for (int i = 0; i < 1000 && Exporter.Running != null; i++)
        {
            Thread.Sleep(5);
            viewer.Idle();
            shares.Add(StatusBar.Progress?.Done);
        }
        Assert.Null(Exporter.Running);
        Assert.StartsWith("Wrote ", StatusBar.Notice);
        Assert.Contains($" to {target}", StatusBar.Notice);
        Assert.False(Ui.IsHeld);
        Assert.True(new FileInfo(target).Length > 0);
        Assert.Equal([target], Directory.GetFiles(folder));
        // The bar only ever fills.
        var known = shares.OfType<float>().ToList();
        Assert.Equal(known.Order(), known);
    }

    [Fact]
    public void A_full_disk_on_the_worker_is_reported_and_leaves_no_file()
    {
        using var viewer = OpenInBackground("box.vantrel");
        var target = Path.Combine(folder, "box.pdf");
        WriteFaults.Current.Wrap = stream => new FullDiskStream(stream, 2000);

        Exporter.Export(target);
        Assert.True(UntilWritten(viewer));
        Assert.StartsWith("Could not export " + target, Ui.Message);
        Assert.Contains(FullDiskStream.Message, Ui.Message);
        Assert.False(Ui.IsHeld);
        Assert.Empty(Directory.GetFiles(folder));
    }
}
