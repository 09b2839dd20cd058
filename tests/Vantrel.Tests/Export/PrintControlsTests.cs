using UglyToad.PdfPig;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Scenes;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;

namespace Vantrel.Tests.Export;

/// <summary>"Export PDF" and Ctrl+P in the window, driven frame by frame.</summary>
public sealed class PrintControlsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-print-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static ViewerHarness OpenSample(string name) =>
        new(file: Path.Combine(SampleFixtures.SamplesFolder(), name));

    [Theory]
    [InlineData(false)] // the pattern view shows no numbers
    [InlineData(true)]  // the numbers are shown
    public void Ctrl_P_asks_where_to_save_and_writes_the_sheets_with_their_numbers_whatever_the_view_shows(bool numbersShown)
    {
        using var viewer = OpenSample("cone.vantrel");
        var workspace = VantrelLoader.ActiveWorkspace!;
        if (numbersShown)
        {
            viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(MakersAids.NumbersToggleName).GetComponent<Toggle>()!.rect));
            Assert.True(ViewerHarness.Scene.FindAll<MakersAids>().Single().NumbersOn);
        }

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
        // The view's switch is a view setting: the paper carries piece and edge numbers either way.
        var numbers = PdfReading.PrintedNumbers(pdf, workspace.PrintSettings);
        Assert.NotEmpty(numbers);
        Assert.All(numbers.GroupBy(n => n), pair => Assert.Equal(2, pair.Count()));
        Assert.Equal(Enumerable.Range(1, workspace.Patterns.Count), PdfReading.PieceNumbers(pdf, workspace.PrintSettings).Select(p => p.Number).Order());
    }

    [Fact]
    public void The_export_button_opens_the_same_dialog_and_a_file_that_cannot_be_written_is_reported()
    {
        using var viewer = OpenSample("box.vantrel");
        var button = ViewerHarness.Object("ExportButton").GetComponent<Button>()!;

        viewer.Click(ViewerHarness.Centre(button.rect));
        Assert.True(FilePicker.IsDialogOpen && FilePicker.IsSaveMode);
        Assert.Equal(ExportButtonHandler.ConfirmText, FilePicker.ConfirmText);
        // A folder stands where the file should go.
        Directory.CreateDirectory(Path.Combine(folder, "taken.pdf"));
        ViewerHarness.Scene.FindAll<ExportButtonHandler>().Single().Export(Path.Combine(folder, "taken.pdf"));
        Assert.StartsWith("Could not export", Ui.Message);
    }
}
