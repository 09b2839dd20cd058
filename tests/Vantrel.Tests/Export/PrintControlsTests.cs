using UglyToad.PdfPig;
using Vantrel.Aids;
using Vantrel.Assembling;
using Vantrel.Desktop;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Output;
using Vantrel.Printing;
using Vantrel.Scenes;
using Vantrel.Settings;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Tests.Export;

/// <summary>"Export PDF" and Ctrl+P in the window, driven frame by frame.</summary>
public sealed class PrintControlsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-print-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The sample opened, with settings of the test's own: what another test exported it with is not remembered here.</summary>
    private ViewerHarness OpenSample(string name)
    {
        var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), name));
        ViewerSession.State.Settings = new UserSettings(Path.Combine(folder, "settings"));
        return viewer;
    }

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
        Assert.Equal("A4 · 100 % · 1 sheet", panel.StatusText);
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

    internal static void Pick(ViewerHarness viewer, string dropdownName, string entry)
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
    public void Stock_chosen_in_the_panel_nests_the_pieces_and_the_line_says_the_mats_and_their_waste()
    {
        using var viewer = OpenSample("dome.vantrel");
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("ExportButton").GetComponent<Button>()!.rect));
        var panel = ViewerHarness.Scene.FindAll<ExportPanel>().Single();

        Pick(viewer, "ExportScale", "scale 250 %");
        Pick(viewer, "ExportStock", "stock: 600 × 600 mm mats");
        viewer.Frame(new InputSnapshot());

        Assert.Equal([ExportPanel.StockPresets[0]], panel.Options.Stock);
        Assert.False(panel.HasProblem, panel.StatusText);
        Assert.Matches(@"^250 % · \d+ mats?, \d+ % used, \d+ % waste$", panel.StatusText);
        Assert.Equal(PatternExport.Preview(VantrelLoader.ActiveWorkspace!, panel.Options).Text, panel.StatusText);
        // Back on paper, the sheets are counted again.
        Pick(viewer, "ExportStock", "stock: paper");
        viewer.Frame(new InputSnapshot());
        Assert.Null(panel.Options.Stock);
        Assert.EndsWith("sheets", panel.StatusText.Split(',')[0]);
    }

    private static bool Shows(string name) => ViewerHarness.Object(name).activeSelf;

    [Theory]
    [InlineData("no turns", "gap 10 mm", true, "--turns 1 --gap 10 --flip")]
    [InlineData("any turn", "gap 0 mm", false, "--turns any --gap 0")]
    [InlineData("half turns", "gap 5 mm", true, "--turns 2 --gap 5 --flip")]
    public void The_gap_turns_and_flip_chosen_on_stock_print_as_the_command_line_s_options_would(string turns, string gap, bool flip, string args)
    {
        using var viewer = OpenSample("dome.vantrel");
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("ExportButton").GetComponent<Button>()!.rect));
        var panel = ViewerHarness.Scene.FindAll<ExportPanel>().Single();
        // On paper there is nothing to nest: the nesting controls wait for stock.
        Assert.False(Shows("ExportGap") || Shows("ExportTurns") || Shows("ExportFlip"));

        Pick(viewer, "ExportScale", "scale 250 %");
        Pick(viewer, "ExportStock", "stock: 600 × 600 mm mats");
        Assert.True(Shows("ExportGap") && Shows("ExportTurns") && Shows("ExportFlip"));
        Pick(viewer, "ExportTurns", turns);
        Pick(viewer, "ExportGap", gap);
        if (flip)
        {
            viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("ExportFlip").GetComponent<Toggle>()!.rect));
        }
        viewer.Frame(new InputSnapshot());

        Assert.True(ExportCommand.TryParse(["dome.vantrel", "--pdf", "x.pdf", "--scale", "250", "--stock", "600x600", .. args.Split(' ')], out var command, out var why), why);
        var expected = command.ToExportOptions();
        var chosen = panel.Options;
        Assert.Equal((expected.Stock!.Single(), expected.Gap, expected.Turns, expected.Flip), (chosen.Stock!.Single(), chosen.Gap, chosen.Turns, chosen.Flip));
        Assert.Equal(PatternExport.Preview(VantrelLoader.ActiveWorkspace!, chosen).Text, panel.StatusText);

        // Back on paper the controls go, and the print nests nothing however they were set.
        Pick(viewer, "ExportStock", "stock: paper");
        Assert.False(Shows("ExportGap") || Shows("ExportTurns") || Shows("ExportFlip"));
        Assert.Equal((CutStock.DefaultGap, 4, false), (panel.Options.Gap, panel.Options.Turns, panel.Options.Flip));
    }

    [Fact]
    public void The_live_line_counts_the_mats_again_when_the_turns_change()
    {
        using var viewer = OpenSample("dome.vantrel");
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("ExportButton").GetComponent<Button>()!.rect));
        var panel = ViewerHarness.Scene.FindAll<ExportPanel>().Single();
        Pick(viewer, "ExportScale", "scale 250 %");
        Pick(viewer, "ExportStock", "stock: 600 × 600 mm mats");
        viewer.Frame(new InputSnapshot());
        Assert.StartsWith("250 % · 3 mats,", panel.StatusText);

        // Kept as they lie, the gores no longer share mats as well.
        Pick(viewer, "ExportTurns", "no turns");
        viewer.Frame(new InputSnapshot());
        Assert.StartsWith("250 % · 4 mats,", panel.StatusText);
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

    private static void Tick(ViewerHarness viewer, string toggleName) =>
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(toggleName).GetComponent<Toggle>()!.rect));

    private static ExportPanel OpenPanel(ViewerHarness viewer)
    {
        viewer.Frame(new InputSnapshot { Control = true, KeysPressed = { Key.P } });
        var panel = ViewerHarness.Scene.FindAll<ExportPanel>().Single();
        Assert.True(panel.IsOpen);
        return panel;
    }

    [Fact]
    public void The_steps_box_prints_each_piece_with_its_step()
    {
        using var viewer = OpenSample("dome.vantrel");
        var panel = OpenPanel(viewer);
        Assert.False(panel.Options.Steps);

        Tick(viewer, "ExportSteps");
        Assert.True(panel.Options.Steps);
        viewer.Keys(Key.Enter);
        viewer.Idle();
        FilePicker.TypedPath = Path.Combine(folder, "steps");
        viewer.Keys(Key.Enter);

        using var pdf = PdfDocument.Open(Path.Combine(folder, "steps.pdf"));
        var text = string.Join(" ", pdf.GetPages().Select(p => p.Text));
        var order = Vantrel.Assembling.AssemblyOrder.Of(VantrelLoader.ActiveWorkspace!);
        Assert.All(Enumerable.Range(1, order.Steps.Count), n => Assert.Contains($"step {n}", text));
    }

    [Theory]
    [InlineData(1, ".svg")]
    [InlineData(2, ".dxf")]
    public void Cutter_sheets_of_the_selected_piece_go_into_a_folder_with_the_layers_and_marks_chosen(int format, string extension)
    {
        using var viewer = OpenSample("dome.vantrel");
        var workspace = VantrelLoader.ActiveWorkspace!;
        var piece = workspace.Patterns.Single(p => p.Layout!.Number == 3);
        workspace.SelectPattern(piece);
        var panel = OpenPanel(viewer);

        Pick(viewer, "ExportFormat", ExportPanel.FormatNames[format]);
        Pick(viewer, "ExportLayers", "layers: cut only");
        Tick(viewer, "ExportRegistration");
        Tick(viewer, "ExportSelectedPieces");
        viewer.Frame(new InputSnapshot());
        Assert.Equal((ExportFormat)format, panel.Format);
        Assert.Equal(PrintLayers.Cut | PrintLayers.Registration, panel.Options.Layers);
        Assert.NotNull(panel.Options.Registration);
        Assert.Equal([3], panel.Options.Pieces!);
        Assert.Equal("Save sheets…", ViewerHarness.Object(ExportPanel.SaveButtonName).GetComponent<Button>()!.label);
        viewer.Keys(Key.Enter);
        viewer.Idle();
        Assert.True(FilePicker.IsDialogOpen && FilePicker.IsSaveMode);
        Assert.Contains(ExportButtonHandler.FolderFilter, FilePicker.Filters);
        Assert.DoesNotContain(ExportButtonHandler.PdfFilter, FilePicker.Filters);
        var sheets = Path.Combine(folder, "sheets");
        FilePicker.TypedPath = sheets;
        viewer.Keys(Key.Enter);

        Assert.False(FilePicker.IsDialogOpen);
        var files = Directory.GetFiles(sheets);
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.Equal(extension, Path.GetExtension(f)));
        Assert.StartsWith($"Wrote {files.Length} sheet", StatusBar.Notice);
        if (extension == ".svg")
        {
            Assert.All(files, f => Assert.Equal(["Cut", "Registration"], new SvgSheet(f).Layers.Keys.Order()));
            Assert.Equal([3], files.SelectMany(f => new SvgSheet(f).Cuts().Keys).Distinct());
        }
        else
        {
            var drawings = files.Select(f => new DxfDrawing(f, workspace.PrintSettings.Height)).ToList();
            Assert.All(drawings, d => Assert.All(d.Polylines, p => Assert.DoesNotContain(p.Layer, (string[])["MOUNTAIN", "VALLEY", "TABS", "LABELS"])));
            Assert.All(drawings, d => Assert.Empty(d.Texts));
            Assert.All(drawings, d => Assert.NotEmpty(d.Solids));
            Assert.Contains(drawings, d => d.Polylines.Any(p => p.Layer == "CUT" && p.Path.Closed));
        }
    }

    [Fact]
    public void Print_selected_pieces_with_nothing_selected_cannot_save()
    {
        using var viewer = OpenSample("dome.vantrel");
        var panel = OpenPanel(viewer);

        Tick(viewer, "ExportSelectedPieces");
        viewer.Frame(new InputSnapshot());

        Assert.True(panel.HasProblem);
        Assert.Contains("select one", panel.StatusText);
        viewer.Keys(Key.Enter);
        viewer.Idle();
        Assert.True(panel.IsOpen && !FilePicker.IsDialogOpen);
    }

    [Theory]
    [InlineData(false)] // with glue tabs: no foam choices
    [InlineData(true)]  // foam mode: one of each and the seam allowance
    public void Foam_offers_one_of_each_and_an_allowance_and_pack_afresh_makes_room_for_it(bool foam)
    {
        using var viewer = OpenSample("greaves.vantrel");
        if (foam)
        {
            Tick(viewer, FoamModeHandler.ObjectName);
        }
        var panel = OpenPanel(viewer);
        Assert.Equal(foam, ViewerHarness.Object("ExportOneOfEach").activeSelf);
        Assert.Equal(foam, ViewerHarness.Object("ExportAllowance").activeSelf);
        Assert.True(ViewerHarness.Object("ExportPackAfresh").activeSelf);
        Assert.False(panel.Options.PackAfresh || panel.Options.OneOfEach || panel.Options.Allowance > 0);
        if (!foam)
        {
            return;
        }

        Tick(viewer, "ExportOneOfEach");
        Pick(viewer, "ExportAllowance", "allowance 5 mm");
        viewer.Frame(new InputSnapshot());
        Assert.True(panel.Options.OneOfEach);
        Assert.Equal(5f, panel.Options.Allowance);
        Assert.True(panel.Options.Foam && !panel.Options.PackAfresh);
        Tick(viewer, "ExportPackAfresh");
        viewer.Frame(new InputSnapshot());
        Assert.True(panel.Options.PackAfresh);
        Assert.Equal("A4 · 100 % · 1 sheet", panel.StatusText);

        // On the document's own layout it still prints, but says beforehand and after that the cut lines have no room.
        Tick(viewer, "ExportPackAfresh");
        viewer.Frame(new InputSnapshot());
        Assert.False(panel.HasProblem, panel.StatusText);
        Assert.EndsWith("cut lines do not fit: pack afresh", panel.StatusText);
        viewer.Keys(Key.Enter);
        viewer.Idle();
        FilePicker.TypedPath = Path.Combine(folder, "foam");
        viewer.Keys(Key.Enter);
        Assert.True(File.Exists(Path.Combine(folder, "foam.pdf")));
        Assert.StartsWith("Wrote 2 pages to ", StatusBar.Notice);
        Assert.True(StatusBar.Notice!.Contains("; warning: piece 1's cut line runs up to 3 mm off the sheets"), StatusBar.Notice);
        Assert.EndsWith("(and 3 more in the log)", StatusBar.Notice);
    }
}
