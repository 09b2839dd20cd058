using UglyToad.PdfPig;
using Vantrel.Engine;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Tests.Export;

/// <summary>The window's print controls: the "Edge numbers" check box and "Export PDF" with Ctrl+P, driven frame by frame.</summary>
public sealed class PrintControlsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-print-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static ViewerHarness OpenSample(string name) =>
        new(file: Path.Combine(SampleFixtures.SamplesFolder(), name));

    private static Toggle NumbersToggle => ViewerHarness.Object("EdgeNumbersToggle").GetComponent<Toggle>()!;

    private static List<WorldLabel> NumbersDrawn() =>
        Labels.DrawnThisFrame.Where(d => d.Camera == ViewerHarness.PatternCamera).SelectMany(d => d.Labels.labels).ToList();

    [Fact]
    public void Edge_numbers_show_in_the_pattern_view_only_while_checked_and_follow_the_workspace()
    {
        using var viewer = OpenSample("box.vantrel");

        Assert.False(NumbersToggle.isOn);
        Assert.Empty(NumbersDrawn());

        viewer.Click(ViewerHarness.Centre(NumbersToggle.rect));
        // The click's event comes after the frame's behaviours: the numbers show from the next frame on.
        viewer.Idle();
        var shown = NumbersDrawn();
        var numbering = EdgeNumbering.Compute(VantrelLoader.ActiveWorkspace!);
        Assert.Equal(numbering.Marks.Count, shown.Count);
        Assert.All(shown.GroupBy(l => l.Text), pair => Assert.Equal(2, pair.Count()));
        Assert.All(shown, l => Assert.InRange(l.Position.X, VantrelLoader.PatternOffsetX, VantrelLoader.PatternOffsetX + VantrelLoader.PaperLayout.GridWidth));

        // The second workspace lays its pieces out anew: its numbers stand where its pieces are.
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Dropdown.rect));
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Dropdown.ListRect) with { Y = ViewerHarness.Dropdown.ListRect.y + Dropdown.RowHeight / 2f });
        Assert.Same(VantrelLoader.Workspaces[1], VantrelLoader.ActiveWorkspace);
        viewer.Idle();
        var second = NumbersDrawn();
        Assert.Equal(EdgeNumbersHandler.LabelsFor(VantrelLoader.Workspaces[1]).labels, second);

        viewer.Click(ViewerHarness.Centre(NumbersToggle.rect));
        viewer.Idle();
        Assert.Empty(NumbersDrawn());
    }

    [Fact]
    public void Ctrl_P_asks_where_to_save_and_writes_the_active_workspace_there()
    {
        using var viewer = OpenSample("cone.vantrel");
        var workspace = VantrelLoader.ActiveWorkspace!;

        viewer.Frame(new InputSnapshot { Control = true, KeysPressed = { Key.P } });
        Assert.True(FilePicker.IsDialogOpen && FilePicker.IsSaveMode);
        Assert.Equal(ExportButtonHandler.DialogTitle, FilePicker.Title);
        Assert.Equal(workspace.Name + ".pdf", FilePicker.TypedPath);

        // A folder that does not exist keeps the dialog open with a note; a name in an existing one is written.
        FilePicker.TypedPath = Path.Combine(folder, "absent", "x.pdf");
        viewer.Keys(Key.Enter);
        Assert.True(FilePicker.IsDialogOpen);
        Assert.Contains("no such folder", FilePicker.Note);
        FilePicker.TypedPath = Path.Combine(folder, "cone");
        viewer.Keys(Key.Enter);

        var written = Path.Combine(folder, "cone.pdf");
        Assert.False(FilePicker.IsDialogOpen);
        Assert.Equal($"Wrote 1 page to\n{written}", Ui.Message);
        using var pdf = PdfDocument.Open(written);
        Assert.Equal(VantrelLoader.PaperLayout.SheetColumns * VantrelLoader.PaperLayout.SheetRows, pdf.NumberOfPages);
        // The numbers are as the pattern view shows them: off.
        Assert.Empty(PdfReading.PrintedNumbers(pdf, workspace.PrintSettings));
    }

    [Fact]
    public void The_export_button_opens_the_same_dialog_and_a_file_that_cannot_be_written_is_reported()
    {
        using var viewer = OpenSample("box.vantrel");
        var button = ViewerHarness.Object("ExportButton").GetComponent<Button>()!;

        viewer.Click(ViewerHarness.Centre(button.rect));
        Assert.True(FilePicker.IsDialogOpen && FilePicker.IsSaveMode);
        // A folder where the file should go: the dialog enters it rather than writing.
        Directory.CreateDirectory(Path.Combine(folder, "taken.pdf"));
        ViewerHarness.Scene.FindAll<ExportButtonHandler>().Single().Export(Path.Combine(folder, "taken.pdf"));
        Assert.StartsWith("Could not export", Ui.Message);
    }
}
