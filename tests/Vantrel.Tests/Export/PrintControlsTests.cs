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
        var panel = ViewerHarness.Scene.FindAll<ExportPanel>().Single();
        Assert.True(panel.IsOpen && !FilePicker.IsDialogOpen);
        // The panel starts from the workspace's own paper at the built scale: the document's layout as it is.
        Assert.StartsWith("A4 · 100 % · 1 sheet", panel.StatusText);
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(ExportPanel.SaveButtonName).GetComponent<Button>()!.rect));
        Assert.False(panel.IsOpen);
        Assert.True(FilePicker.IsDialogOpen && FilePicker.IsSaveMode);
        Assert.Equal(ExportButtonHandler.DialogTitle, FilePicker.Title);
        Assert.Equal(workspace.Name + ".pdf", FilePicker.TypedPath);
        // The suggested name is selected without its extension: typing replaces it.
        viewer.Type("mine");
        Assert.Equal("mine.pdf", FilePicker.TypedPath);

        // A folder that does not exist keeps the dialog open with a note; a name in an existing one is written.
        FilePicker.TypedPath = Path.Combine(folder, "absent", "x.pdf");
        viewer.Keys(Key.Enter);
        Assert.True(FilePicker.IsDialogOpen);
        Assert.Contains("no such folder", FilePicker.Note);
        FilePicker.TypedPath = Path.Combine(folder, "cone");
        viewer.Keys(Key.Enter);

        var written = Path.Combine(folder, "cone.pdf");
        Assert.False(FilePicker.IsDialogOpen);
        // A success is a notice in the status line, not a message to dismiss.
        Assert.Null(Ui.Message);
        Assert.Equal($"Wrote 1 page to {written}", StatusBar.Notice);
        using var pdf = PdfDocument.Open(written);
        Assert.Equal(VantrelLoader.PaperLayout.SheetColumns * VantrelLoader.PaperLayout.SheetRows, pdf.NumberOfPages);
        // The view's switch is a view setting: the paper carries piece and edge numbers either way.
        var numbers = PdfReading.PrintedNumbers(pdf, workspace.PrintSettings);
        Assert.NotEmpty(numbers);
        Assert.All(numbers.GroupBy(n => n), pair => Assert.Equal(2, pair.Count()));
        Assert.Equal(Enumerable.Range(1, workspace.Patterns.Count), PdfReading.PieceNumbers(pdf, workspace.PrintSettings).Select(p => p.Number).Order());
    }

    private static void Pick(ViewerHarness viewer, string dropdownName, string entry)
    {
        var dropdown = ViewerHarness.Object(dropdownName).GetComponent<Dropdown>()!;
        viewer.Click(ViewerHarness.Centre(dropdown.rect));
        Assert.True(dropdown.expanded);
        int index = dropdown.options.IndexOf(entry);
        Assert.True(index >= 0, $"no entry \"{entry}\" in {string.Join(", ", dropdown.options)}");
        var list = dropdown.ListRect;
        viewer.Click(new System.Numerics.Vector2(list.x + list.width / 2f, list.yMax - (index - dropdown.scrollOffset) * Dropdown.RowHeight - Dropdown.RowHeight / 2f));
        Assert.Equal(index, dropdown.value);
    }

    [Fact]
    public void The_panel_counts_the_sheets_as_the_settings_change_and_prints_with_them()
    {
        using var viewer = OpenSample("dome.vantrel");
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("ExportButton").GetComponent<Button>()!.rect));
        var panel = ViewerHarness.Scene.FindAll<ExportPanel>().Single();
        Assert.True(panel.IsOpen);

        Pick(viewer, "ExportPaper", "paper: A4");
        Pick(viewer, "ExportScale", "scale 250 %");
        viewer.Frame(new InputSnapshot());
        var preview = PatternExport.Preview(VantrelLoader.ActiveWorkspace!, panel.Options);
        Assert.True(preview.TiledPieces > 0);
        Assert.Equal(preview.Text, panel.StatusText);
        Assert.Contains("pieces tiled", panel.StatusText);
        // One per cent more with "+", and a sheet map.
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("ExportScaleUp").GetComponent<Button>()!.rect));
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("ExportSheetMap").GetComponent<Toggle>()!.rect));
        viewer.Frame(new InputSnapshot());
        Assert.StartsWith("A4 · 251 % ·", panel.StatusText);
        Assert.Contains("+ map", panel.StatusText);

        viewer.Keys(Key.Enter);
        viewer.Idle();
        Assert.True(FilePicker.IsDialogOpen);
        FilePicker.TypedPath = Path.Combine(folder, "dome");
        viewer.Keys(Key.Enter);

        using var pdf = PdfDocument.Open(Path.Combine(folder, "dome.pdf"));
        Assert.Equal(PatternExport.Preview(VantrelLoader.ActiveWorkspace!, panel.Options).Pages, pdf.NumberOfPages);
        Assert.Equal("sheet map", PdfReading.SheetLabels(pdf)[0]);
        Assert.All(pdf.GetPages(), p => Assert.Equal(210 * PdfReading.PointsPerMillimetre, p.Width, 0.01));
        Assert.All(pdf.GetPages(), p => Assert.Contains("scale 251 %", p.Text));
    }

    [Fact]
    public void Escape_closes_the_panel_and_settings_that_cannot_print_are_not_saved()
    {
        using var viewer = OpenSample("box.vantrel");
        viewer.Frame(new InputSnapshot { Control = true, KeysPressed = { Key.P } });
        var panel = ViewerHarness.Scene.FindAll<ExportPanel>().Single();

        panel.Scale = 10_000;
        Pick(viewer, "ExportPaper", "paper: A5");
        viewer.Frame(new InputSnapshot());
        Assert.True(panel.HasProblem);
        viewer.Keys(Key.Enter);
        viewer.Idle();
        Assert.True(panel.IsOpen && !FilePicker.IsDialogOpen);
        viewer.Keys(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.False(ViewerHarness.Object(ExportPanel.SaveButtonName).activeSelf);
    }

    [Fact]
    public void The_export_button_opens_the_same_dialog_and_a_file_that_cannot_be_written_is_reported()
    {
        using var viewer = OpenSample("box.vantrel");
        var button = ViewerHarness.Object("ExportButton").GetComponent<Button>()!;

        viewer.Click(ViewerHarness.Centre(button.rect));
        viewer.Keys(Key.Enter);
        viewer.Idle();
        Assert.True(FilePicker.IsDialogOpen && FilePicker.IsSaveMode);
        Assert.Equal(ExportButtonHandler.ConfirmText, FilePicker.ConfirmText);
        // A folder stands where the file should go.
        Directory.CreateDirectory(Path.Combine(folder, "taken.pdf"));
        ViewerHarness.Scene.FindAll<ExportButtonHandler>().Single().Export(Path.Combine(folder, "taken.pdf"));
        Assert.StartsWith("Could not export", Ui.Message);
        Assert.Null(StatusBar.Notice);
    }
}
