/*
 * Exports a sample through a running viewer and follows the button that appears with the "Wrote "
 * notice: a click passes the written path to the session's launcher, and a click or a later notice
 * takes the button away. A recording launcher stands in for the system, so these tests open no
 * other program. The last test checks the process start details for the current platform without
 * starting a process.
 */
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Output;
using Vantrel.Scenes;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;

namespace Vantrel.Tests.Export;

/// <summary>"Open" beside the notice of a written export: what it hands the system, and how the system is asked.</summary>
public sealed class WrittenFileOfferTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one writes into its own folder, removed
    /// with its contents afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-open-written-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class RecordingLauncher(string? refusal = null) : IFileLauncher
    {
        public readonly List<string> Opened = new();

        public void Open(string path)
        {
            // Recorded before the refusal is thrown, so a failed attempt is listed as well.
            Opened.Add(path);
            if (refusal != null)
            {
                throw new IOException(refusal);
            }
        }
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the scene of the current harness; Single throws
    /// unless there is exactly one.
    /// </summary>
    private static ExportButtonHandler Exporter => ViewerHarness.Scene.FindAll<ExportButtonHandler>().Single();

    private static Button OpenButton => ViewerHarness.Object(WrittenFileOffer.ButtonName).GetComponent<Button>()!;

    [Theory]
    [InlineData(0, "box; rm -rf ~ $(x) 'q'.pdf")] // the name goes over as it is, nothing in it read
    [InlineData(1, "box svg")]                   // a folder of sheets opens as the folder
    public void Open_beside_the_notice_hands_the_written_file_to_the_system_and_goes_with_its_notice(int formatIndex, string name)
    {
        var format = (ExportFormat)formatIndex;
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), "box.vantrel"));
        var launcher = new RecordingLauncher();
        ViewerSession.State.Launcher = launcher;
        var target = Path.Combine(folder, name);
        Exporter.AskWhereToSave(null, format);
        FilePicker.Confirm(target);
        viewer.Idle();
        Assert.StartsWith("Wrote ", StatusBar.Notice);
        Assert.True(OpenButton.IsShown);
        Assert.Equal(WrittenFileOffer.Label, OpenButton.label);
        // The notice keeps clear of the button.
        Assert.True(OpenButton.rect.y < StatusBar.Rect.yMax && OpenButton.rect.xMax <= StatusBar.Rect.xMax);

        viewer.Click(ViewerHarness.Centre(OpenButton.rect));
        // One entry equal to the target shows that the click opened it once, with the semicolon,
        // quotes and $(x) unchanged.
        Assert.Equal([target], launcher.Opened);
        Assert.False(OpenButton.IsShown);

        // A later notice replaces the offer.
        Exporter.AskWhereToSave(null, format);
        FilePicker.Confirm(Path.Combine(folder, "again " + name));
        viewer.Idle();
        Assert.True(OpenButton.IsShown);
        StatusBar.Notify("something else");
        viewer.Idle();
        Assert.False(OpenButton.IsShown);
    }

    [Fact]
    public void A_system_that_cannot_open_the_file_is_said_in_the_line_and_without_a_launcher_nothing_is_offered()
    {
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), "box.vantrel"));
        var target = Path.Combine(folder, "box.pdf");
        // Exported with no launcher set by this test: the notice still appears, but without the
        // button.
        Exporter.Export(target);
        viewer.Idle();
        Assert.StartsWith("Wrote ", StatusBar.Notice);
        Assert.False(OpenButton.IsShown);

        ViewerSession.State.Launcher = new RecordingLauncher("no viewer for PDF files");
        Exporter.Export(target);
        viewer.Idle();
        viewer.Click(ViewerHarness.Centre(OpenButton.rect));
        // The line joins the target with the exception's own message, and the null Ui.Message
        // shows that the failure is told there alone.
        Assert.Equal($"Could not open {target}: no viewer for PDF files", StatusBar.Notice);
        Assert.Null(Ui.Message);
    }

    [Theory]
    [InlineData("/tmp/a b/it's; $(rm) `x` \"q\".pdf")]
    [InlineData("/tmp/-starts-like-an-option.pdf")]
    public void The_system_is_asked_with_the_path_as_one_argument_and_no_shell(string full)
    {
        // Only builds the start details, so the path need not exist.
        var start = SystemFileLauncher.StartFor(full);
        if (OperatingSystem.IsWindows())
        {
            // Here the path itself is the file name, and Windows picks the program by its
            // association.
            Assert.True(start.UseShellExecute);
            Assert.Equal(full, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        // As a single ArgumentList entry the path is not split at spaces or quotes; Arguments must
        // stay empty because Process.Start throws when both are filled.
        Assert.Equal([full], start.ArgumentList);
        Assert.Empty(start.Arguments);
    }
}
