/*
 * Checks that the controls, the message box and the file dialog are drawn where their layout code
 * says they are. Each test loads a scene, sets the state of the interface directly or through
 * simulated input, draws a frame and counts pixels of an expected colour inside the rectangles the
 * interface reports. Rectangles and pixels both count y from the bottom. The message and the file
 * picker are static state, so OpenDialog closes any earlier dialog first.
 */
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
    /// <summary>
    /// Each test gets its own instance and so its own folder, which keeps the dialog's listing
    /// independent of other runs.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-dialog-").FullName;

    /// <summary>
    /// Fills the folder before any dialog can list it: a subfolder, two files whose extensions are
    /// in OpenDialog's filter (one in capitals) and one that is not. The files can be empty because
    /// the tests never open them.
    /// </summary>
    public UiTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "a.vantrel"), "");
        File.WriteAllText(Path.Combine(folder, "b.PDO"), "");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
    }

    public void Dispose()
    {
        // The window is released first, then the folder goes; without recursive, Delete would
        // throw because the folder is not empty.
        window.EndTest();
        Directory.Delete(folder, recursive: true);
    }

    private static bool Dark(RColor c) => c.R < 90 && c.G < 90 && c.B < 90;

    /// <summary>
    /// Puts the three controls in one row near the top. At 800 x 600 they span y 550 to 590, and x
    /// 10 to 130, 140 to 280 and 290 to 510; the pixel counts in the test repeat these numbers, so
    /// change both together.
    /// </summary>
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
            // Counts only the first 180 of the header's 220 pixels, so dark marks in the last 40
            // cannot pass for the caption.
            Assert.True(shot.Count(290, H - 50, 180, 40, Dark) > 20, "drop-down caption");
            // The open list hangs below the header, one row per entry.
            var list = dropdown.ListRect;
            Assert.Equal(3 * Dropdown.RowHeight, list.height);
            // The list's y is its lower edge, so the row starting there is the last entry,
            // "Third". That text is short, which leaves the pixel 20 from the right edge on plain
            // background.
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
            // Baseline for the dimming check: pixel (5, 5) shows the model camera's background,
            // whose strongest channel is green at about 77.
            var before = Frame();
            // Written as Engine.Ui because inside this namespace a bare Ui would mean the
            // namespace Vantrel.Desktop.Ui.
            Engine.Ui.ShowMessage("Could not open broken.vantrel: line 5: unknown keyword \"XXXX\"");
            var shot = Frame(save: "message");
            var box = Engine.Ui.MessageRect;
            Assert.True(shot.Count(box.x, box.y, box.width, box.height, c => c.R > 140 && c.G < 60 && c.B < 60) > 100, "red message text");
            // The views behind are dimmed.
            Assert.True(shot.At(5, 5).G < before.At(5, 5).G);

            // A click takes two frames, press and then release at the same place; the message must
            // be gone after both.
            var click = new InputSnapshot { MousePosition = new Vector2(box.x + 20, box.y + 20), MousePressed = true, MouseHeld = true };
            Frame(click);
            Frame(new InputSnapshot { MousePosition = click.MousePosition, MouseReleased = true });
            Assert.Null(Engine.Ui.Message);
        });
    }

    private void OpenDialog(List<string> chosen, List<string> cancelled)
    {
        // The picker keeps its state between tests, so an open dialog is closed and the filters
        // are set before the new one is shown.
        FilePicker.Close();
        FilePicker.SetFilters(true, new FileFilter("Vantrel Files", [".vantrel", ".qel", ".pdo"]));
        FilePicker.SetDefaultFilter(".vantrel");
        FilePicker.ShowLoadDialog(chosen.Add, () => cancelled.Add("cancel"), false, folder, "Choose a file", "OK");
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
            // Computed from the picker's current panel, so the areas checked below move with the
            // dialog.
            var layout = FileDialogLayout.For(FilePicker.PanelRect);
            Assert.True(shot.Count(layout.TitleBar.x, layout.TitleBar.y, 300, layout.TitleBar.height, Dark) > 40, "title");
            Assert.True(shot.Count(layout.OkButton.x, layout.OkButton.y, layout.OkButton.width, layout.OkButton.height, c => c.B > 150 && c.R < 120) > 200, "OK button");
            Assert.True(shot.Count(layout.FilterSelector.x, layout.FilterSelector.y, layout.FilterSelector.width, layout.FilterSelector.height, Dark) > 40, "filter caption");
            // The same index as SelectedIndex above, so this row must carry the blue highlight.
            var row = layout.Row(1);
            Assert.True(shot.Count(row.x, row.y, row.width, row.height, c => c.B > 150 && c.R < 120) > 500, "selected row highlight");
        });
    }
}
