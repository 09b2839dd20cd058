using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Scenes;
using Vantrel.Settings;
using Vantrel.Tests.Samples;
using Vantrel.Tests.Viewer;

namespace Vantrel.Tests.Export;

/// <summary>The export panel starts from the paper, margins and format each document was last exported with, and names the document's own scale.</summary>
public sealed class ExportPanelMemoryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-panel-memory-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Copy(string sample)
    {
        var path = Path.Combine(folder, sample);
        File.Copy(Path.Combine(SampleFixtures.SamplesFolder(), sample), path);
        return path;
    }

    private static Dropdown Control(string name) => ViewerHarness.Object(name).GetComponent<Dropdown>()!;

    private static string Shown(string name) => Control(name).options[Control(name).value] ?? "";

    private static ExportPanel OpenPanel(ViewerHarness viewer)
    {
        viewer.Frame(new InputSnapshot { Control = true, KeysPressed = { Key.P } });
        var panel = ViewerHarness.Scene.FindAll<ExportPanel>().Single();
        Assert.True(panel.IsOpen);
        return panel;
    }

    private static void Pick(ViewerHarness viewer, string dropdownName, string entry)
    {
        var dropdown = Control(dropdownName);
        viewer.Click(ViewerHarness.Centre(dropdown.rect));
        int index = dropdown.options.IndexOf(entry);
        Assert.True(index >= 0, $"no entry \"{entry}\" in {string.Join(", ", dropdown.options)}");
        var list = dropdown.ListRect;
        viewer.Click(new System.Numerics.Vector2(list.x + list.width / 2f, list.yMax - (index - dropdown.scrollOffset) * Dropdown.RowHeight - Dropdown.RowHeight / 2f));
        Assert.Equal(index, dropdown.value);
    }

    [Fact]
    public void Each_document_opens_the_panel_with_what_it_was_last_exported_with_and_its_own_scale_named()
    {
        string box = Copy("box.vantrel"), cone = Copy("cone.vantrel");
        using var viewer = new ViewerHarness().CancelDialog();
        ViewerSession.State.Settings = new UserSettings(Path.Combine(folder, "settings"));
        ViewerHarness.Opener.OpenPath(box);

        var panel = OpenPanel(viewer);
        Assert.StartsWith("paper: the workspace's", Shown("ExportPaper"));
        Assert.Equal("scale 100 % (the document's)", Shown("ExportScale"));
        Pick(viewer, "ExportPaper", "paper: A3");
        Pick(viewer, "ExportMargins", "margins 15 mm");
        Pick(viewer, "ExportFormat", "SVG sheets");
        panel.Save();
        Assert.True(FilePicker.IsDialogOpen);
        FilePicker.Cancel();

        // Another document has its own; it never was exported, so the panel starts from its own paper.
        ViewerHarness.Opener.OpenPath(cone);
        OpenPanel(viewer);
        Assert.StartsWith("paper: the workspace's", Shown("ExportPaper"));
        Assert.StartsWith("margins", Shown("ExportMargins"));
        Assert.DoesNotContain("15 mm", Shown("ExportMargins"));
        panel.Close();

        // Opened again in a later run, the box's choices are back.
        ViewerHarness.Opener.OpenPath(box);
        ViewerSession.State.Settings = new UserSettings(Path.Combine(folder, "settings"));
        OpenPanel(viewer);
        Assert.Equal(("paper: A3", "margins 15 mm", "SVG sheets"), (Shown("ExportPaper"), Shown("ExportMargins"), Shown("ExportFormat")));
    }

    [Fact]
    public void The_stock_with_its_gap_turns_and_flip_is_remembered_for_its_document()
    {
        string dome = Copy("dome.vantrel"), cone = Copy("cone.vantrel");
        using var viewer = new ViewerHarness().CancelDialog();
        ViewerSession.State.Settings = new UserSettings(Path.Combine(folder, "settings"));
        ViewerHarness.Opener.OpenPath(dome);

        var panel = OpenPanel(viewer);
        Pick(viewer, "ExportStock", "stock: 1000 mm roll");
        Pick(viewer, "ExportGap", "gap 5 mm");
        Pick(viewer, "ExportTurns", "any turn");
        viewer.Click(ViewerHarness.Centre(ViewerHarness.Object("ExportFlip").GetComponent<Toggle>()!.rect));
        var chosen = panel.Options;
        panel.Save();
        FilePicker.Cancel();
        (string, string, string, bool) Nesting() =>
            (Shown("ExportStock"), Shown("ExportGap"), Shown("ExportTurns"), ViewerHarness.Object("ExportFlip").GetComponent<Toggle>()!.isOn);

        // Opened again in this run and in a later one, the panel nests as it did.
        OpenPanel(viewer);
        Assert.Equal(("stock: 1000 mm roll", "gap 5 mm", "any turn", true), Nesting());
        panel.Close();
        ViewerSession.State.Settings = new UserSettings(Path.Combine(folder, "settings"));
        OpenPanel(viewer);
        Assert.Equal(("stock: 1000 mm roll", "gap 5 mm", "any turn", true), Nesting());
        Assert.Equal((chosen.Stock!.Single(), chosen.Gap, chosen.Turns, chosen.Flip), (panel.Options.Stock!.Single(), panel.Options.Gap, panel.Options.Turns, panel.Options.Flip));
        panel.Close();

        // Another document prints on paper until it is nested itself.
        ViewerHarness.Opener.OpenPath(cone);
        OpenPanel(viewer);
        Assert.Equal(("stock: paper", "gap 3 mm", "quarter turns", false), Nesting());
        Assert.False(ViewerHarness.Object("ExportGap").activeSelf);
    }

    [Fact]
    public void A_scale_remembered_or_forgotten_keeps_the_export_choice_beside_it()
    {
        var settings = new UserSettings(Path.Combine(folder, "settings"));
        var document = Path.Combine(folder, "box.vantrel");
        var choice = new ExportChoice("A3", true, 7.3f, "DXF sheets", new NestingChoice("1000 mm roll", 5, "any", true));
        settings.RememberExportChoice(document, choice);
        // Read back as it was given, before the file is read again.
        Assert.Equal(choice, settings.ExportChoiceFor(document));
        settings.RememberScale(document, 1.5f);
        settings.RememberScale(document, 1f);
        var read = new UserSettings(Path.Combine(folder, "settings"));
        Assert.Equal(choice, read.ExportChoiceFor(document));
        Assert.Null(read.ScaleFor(document));
    }
}
