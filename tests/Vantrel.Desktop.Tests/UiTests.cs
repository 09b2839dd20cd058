using System.Numerics;
using Vantrel.Desktop.Ui;
using Vantrel.Engine;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

[Collection("Window")]
public sealed class UiTests : IDisposable
{
    private const int W = 800, H = 600;
    private readonly WindowFixture window;
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-dialog-").FullName;

    public UiTests(WindowFixture window)
    {
        this.window = window;
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "a.vantrel"), "");
        File.WriteAllText(Path.Combine(folder, "b.PDO"), "");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
    }

    public void Dispose()
    {
        window.Run(() =>
        {
            FilePicker.Close();
            Engine.Ui.DismissMessage();
        });
        Directory.Delete(folder, recursive: true);
    }

    private static bool Dark(RColor c) => c.R < 90 && c.G < 90 && c.B < 90;

    private static (Button Button, Toggle Toggle, Dropdown Dropdown) Controls(Scene scene)
    {
        var button = scene.CreateObject("Open").AddComponent<Button>();
        button.label = "Open";
        button.Layout = (w, h) => new PixelRect(10, h - 50, 120, 40);
        var toggle = scene.CreateObject("Textures").AddComponent<Toggle>();
        toggle.label = "Textures";
        toggle.Layout = (w, h) => new PixelRect(140, h - 50, 140, 40);
        var dropdown = scene.CreateObject("Dropdown").AddComponent<Dropdown>();
        dropdown.AddOptions(["Workspace one", "Workspace two", "Third"]);
        dropdown.RefreshShownValue();
        dropdown.Layout = (w, h) => new PixelRect(290, h - 50, 220, 40);
        return (button, toggle, dropdown);
    }

    private Shot Frame(InputSnapshot? input = null, string? save = null) =>
        window.Frame(input ?? RenderCommand.IdleInput(), W, H, save);

    [Fact]
    public void Controls_are_drawn_where_their_rectangles_are()
    {
        window.Run(() =>
        {
            Dropdown dropdown = null!;
            TestScenes.Load(s => dropdown = Controls(s).Dropdown);
            dropdown.expanded = true;
            var shot = Frame(save: "controls");
            // Label text inside each control, and the panel colour around it.
            Assert.True(shot.Count(10, H - 50, 120, 40, Dark) > 20, "button label");
            Assert.True(shot.Count(140, H - 50, 140, 40, Dark) > 20, "check box label");
            Assert.True(shot.Count(290, H - 50, 180, 40, Dark) > 20, "drop-down caption");
            // The open list hangs below the header, one row per entry.
            var list = dropdown.ListRect;
            Assert.Equal(3 * Dropdown.RowHeight, list.height);
            Assert.True(shot.Count(list.x, list.y, list.width, Dropdown.RowHeight, Dark) > 20, "last entry's text");
            Assert.True(shot.At(list.x + list.width - 20, list.y + 5).R > 200, "list background");
        });
    }

    [Fact]
    public void Message_box_covers_the_views_until_dismissed()
    {
        window.Run(() =>
        {
            TestScenes.Load(s => TestScenes.Standard(s));
            var before = Frame();
            Engine.Ui.ShowMessage("Could not open broken.vantrel: line 5: unknown keyword \"XXXX\"");
            var shot = Frame(save: "message");
            var box = Engine.Ui.MessageRect;
            Assert.True(shot.Count(box.x, box.y, box.width, box.height, c => c.R > 140 && c.G < 60 && c.B < 60) > 100, "red message text");
            // The views behind are dimmed.
            Assert.True(shot.At(5, 5).G < before.At(5, 5).G);

            var click = new InputSnapshot { MousePosition = new Vector2(box.x + 20, box.y + 20), MousePressed = true, MouseHeld = true };
            Frame(click);
            Frame(new InputSnapshot { MousePosition = click.MousePosition, MouseReleased = true });
            Assert.Null(Engine.Ui.Message);
        });
    }

    private void OpenDialog(List<string> chosen, List<string> cancelled)
    {
        FilePicker.Close();
        FilePicker.SetFilters(true, new FileFilter("Vantrel Files", [".vantrel", ".qel", ".pdo"]));
        FilePicker.SetDefaultFilter(".vantrel");
        FilePicker.ShowLoadDialog(chosen.Add, () => cancelled.Add("cancel"), false, folder, "Choose a file", "OK");
    }

    /// <summary>A press and, a frame later, a release at a point of the dialog.</summary>
    private void Click(Vector2 p, bool second = false)
    {
        window.Host.Step(new InputSnapshot { MousePosition = p, MousePressed = true, MouseHeld = true, MouseDoubleClicked = second }, W, H);
        window.Host.Step(new InputSnapshot { MousePosition = p, MouseReleased = true }, W, H);
    }

    private static Vector2 Centre(PixelRect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    private static Vector2 RowOf(string name)
    {
        var layout = FileDialogLayout.For(FilePicker.PanelRect);
        int entry = FilePicker.Entries.FindIndex(e => e.Name == name);
        return Centre(layout.Row(entry - FilePicker.ScrollOffset));
    }

    [Fact]
    public void Dialog_is_drawn_with_title_listing_path_filter_and_buttons()
    {
        window.Run(() =>
        {
            TestScenes.Load(s => TestScenes.Standard(s));
            OpenDialog([], []);
            FilePicker.SelectedIndex = 1;
            Frame();
            var shot = Frame(save: "dialog");
            var layout = FileDialogLayout.For(FilePicker.PanelRect);
            Assert.True(shot.Count(layout.TitleBar.x, layout.TitleBar.y, 300, layout.TitleBar.height, Dark) > 40, "title");
            Assert.True(shot.Count(layout.OkButton.x, layout.OkButton.y, layout.OkButton.width, layout.OkButton.height, c => c.B > 150 && c.R < 120) > 200, "OK button");
            Assert.True(shot.Count(layout.FilterSelector.x, layout.FilterSelector.y, layout.FilterSelector.width, layout.FilterSelector.height, Dark) > 40, "filter caption");
            var row = layout.Row(1);
            Assert.True(shot.Count(row.x, row.y, row.width, row.height, c => c.B > 150 && c.R < 120) > 500, "selected row highlight");
        });
    }

    [Fact]
    public void Dialog_mouse_selects_walks_filters_and_confirms()
    {
        window.Run(() =>
        {
            TestScenes.Load(s => TestScenes.Standard(s));
            var chosen = new List<string>();
            var cancelled = new List<string>();
            OpenDialog(chosen, cancelled);
            Frame();
            var layout = FileDialogLayout.For(FilePicker.PanelRect);
            Assert.Equal(["..", "sub", "a.vantrel", "b.PDO"], FilePicker.Entries.Select(e => e.Name));

            // A single click selects; a double-click on a folder enters it.
            Click(RowOf("a.vantrel"));
            Assert.Equal("a.vantrel", FilePicker.Entries[FilePicker.SelectedIndex].Name);
            Assert.Empty(chosen);
            Click(RowOf("sub"));
            Click(RowOf("sub"), second: true);
            Assert.EndsWith("sub", FilePicker.CurrentFolder);
            Click(RowOf(".."));
            Click(RowOf(".."), second: true);
            Assert.Equal(Path.GetFullPath(folder), FilePicker.CurrentFolder);

            // The filter selector steps to the all-files filter.
            Click(Centre(layout.FilterSelector));
            Assert.Contains(FilePicker.Entries, e => e.Name == "notes.txt");
            Click(Centre(layout.FilterSelector));
            Assert.DoesNotContain(FilePicker.Entries, e => e.Name == "notes.txt");

            // A press on one row and a release on another does nothing but select.
            window.Host.Step(new InputSnapshot { MousePosition = RowOf("b.PDO"), MousePressed = true, MouseHeld = true, MouseDoubleClicked = true }, W, H);
            window.Host.Step(new InputSnapshot { MousePosition = Centre(layout.OkButton) + new Vector2(0, 200), MouseReleased = true }, W, H);
            Assert.True(FilePicker.IsDialogOpen);

            // A double-click on a file is OK.
            Click(RowOf("b.PDO"));
            Click(RowOf("b.PDO"), second: true);
            Assert.False(FilePicker.IsDialogOpen);
            Assert.Equal([Path.Combine(Path.GetFullPath(folder), "b.PDO")], chosen);

            // OK confirms the selection; Cancel cancels.
            OpenDialog(chosen, cancelled);
            Frame();
            Click(RowOf("a.vantrel"));
            Click(Centre(layout.OkButton));
            Assert.Equal(Path.Combine(Path.GetFullPath(folder), "a.vantrel"), chosen[^1]);
            OpenDialog(chosen, cancelled);
            Click(Centre(layout.CancelButton));
            Assert.False(FilePicker.IsDialogOpen);
            Assert.Single(cancelled);
            Assert.Equal(2, chosen.Count);
        });
    }

    [Fact]
    public void Dropping_a_file_on_the_open_dialog_chooses_it()
    {
        window.Run(() =>
        {
            TestScenes.Load(s => TestScenes.Standard(s));
            var chosen = new List<string>();
            OpenDialog(chosen, []);
            var path = Path.Combine(folder, "a.vantrel");
            window.Host.Step(new InputSnapshot { MousePosition = new Vector2(5, 5), DroppedFiles = [path] }, W, H);
            Assert.Equal([path], chosen);
        });
    }
}
