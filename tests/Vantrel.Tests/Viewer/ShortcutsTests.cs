/*
 * Tests how one frame's input becomes shortcuts and when the viewer acts on them. The table test
 * passes an InputSnapshot straight to Shortcuts.Of, without a viewer; the others send keys and
 * pointer moves through a ViewerHarness and look at the dialog, the cameras and the aids. A new
 * harness without a file starts with the file dialog open, which blocks other input, so a test
 * that needs a free view cancels it first.
 */
using System.Numerics;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Scenes;
using Vantrel.Viewer;

namespace Vantrel.Tests.Viewer;

/// <summary>The viewer's keyboard shortcuts, and the views and aids keeping still while a modal panel is shown.</summary>
public class ShortcutsTests
{
    [Theory]
    // keys of one frame, Ctrl held or not, the text they typed, and what they ask for
    [InlineData(new[] { Key.O }, true, "", new[] { Shortcut.Open })]
    [InlineData(new[] { Key.O }, false, "o", new Shortcut[0])]
    [InlineData(new[] { Key.P }, true, "", new[] { Shortcut.ExportPdf })]
    [InlineData(new[] { Key.P }, false, "p", new Shortcut[0])]
    [InlineData(new[] { Key.Home }, false, "", new[] { Shortcut.ResetView })]
    [InlineData(new[] { Key.Home }, true, "", new[] { Shortcut.ResetView })]
    [InlineData(new[] { Key.N }, false, "n", new[] { Shortcut.Numbers })]
    [InlineData(new[] { Key.N }, true, "", new Shortcut[0])]
    [InlineData(new[] { Key.F }, true, "", new[] { Shortcut.Search })]
    [InlineData(new[] { Key.F }, false, "f", new[] { Shortcut.Fit })]
    [InlineData(new[] { Key.A }, true, "", new Shortcut[0])] // Ctrl+A and Ctrl+V belong to the text fields
    [InlineData(new[] { Key.V }, true, "", new Shortcut[0])]
    [InlineData(new[] { Key.Slash }, false, "/", new[] { Shortcut.Search })] // a key of its own
    [InlineData(new Key[0], false, "/", new[] { Shortcut.Search })] // typed with Shift on another key
    [InlineData(new[] { Key.Slash }, false, "-", new Shortcut[0])] // the slash key typing something else
    [InlineData(new[] { Key.M }, false, "m", new[] { Shortcut.Measure })]
    [InlineData(new[] { Key.M }, true, "", new Shortcut[0])]
    [InlineData(new[] { Key.Home, Key.N }, false, "n", new[] { Shortcut.ResetView, Shortcut.Numbers })]
    [InlineData(new[] { Key.Enter, Key.Escape, Key.Tab }, false, "", new Shortcut[0])]
    public void Keys_map_to_their_shortcuts(Key[] keys, bool control, string typed, Shortcut[] expected)
    {
        var input = new InputSnapshot { Control = control, TypedText = typed };
        input.KeysPressed.AddRange(keys);

        // Compares the order as well as the content, so Home with N has to give ResetView before
        // Numbers.
        Assert.Equal(expected, Shortcuts.Of(input));
    }

    /// <summary>
    /// The pointer is put at (-1, -1), outside the window, so that the frame carries the key alone
    /// and hovers over no control or view.
    /// </summary>
    private static InputSnapshot Ctrl(Key key) => new() { Control = true, KeysPressed = { key }, MousePosition = new Vector2(-1, -1) };

    [Fact]
    public void Ctrl_O_shows_the_open_dialog_unless_a_panel_is_shown_and_leaves_the_start_screen()
    {
        using var viewer = new ViewerHarness().CancelDialog();

        viewer.Frame(Ctrl(Key.O));
        Assert.True(FilePicker.IsDialogOpen);
        Assert.Equal(ButtonHandler.DialogTitle, FilePicker.Title);
        // Title and mode together tell the open dialog from a save dialog, as FilePicker has a
        // mode for each.
        Assert.False(FilePicker.IsSaveMode);

        // The dialog opened above has to go first, or the later check that no dialog is open would
        // fail whatever the key did.
        viewer.CancelDialog();
        Ui.ShowMessage("something to read first");
        viewer.Frame(Ctrl(Key.O));
        Assert.False(FilePicker.IsDialogOpen);

        using var start = new ViewerHarness(startScreen: true);
        start.Frame(Ctrl(Key.O));
        // The key leads to another scene, so a further frame runs before the scene and its dialog
        // are checked.
        start.Idle();
        Assert.Equal(ViewerScenes.MainSceneName, SceneManager.ActiveScene.name);
        Assert.True(FilePicker.IsDialogOpen);
    }

    public static TheoryData<string> Panels => new() { "file dialog", "message box" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void While_a_modal_panel_is_shown_the_views_and_the_aids_take_no_input_beside_it(string panel)
    {
        using var viewer = new ViewerHarness();
        if (panel == "message box")
        {
            viewer.CancelDialog();
            Ui.ShowMessage("Could not open x.vantrel\nline 1: ...");
        }
        Assert.True(Ui.IsModalOpen);
        var model = ViewerHarness.Object("Main Camera").transform;
        // The tuple holds copies of the values, not the transforms, so later movement can't change
        // it.
        var pattern = ViewerHarness.Object("UnfoldCamera").transform;
        (Vector3, Quaternion, Vector3) before = (model.position, model.rotation, pattern.position);

        // Beside the panel, in each half: a drag and the wheel, then the aids' keys (a release would dismiss the message).
        foreach (var p in new[] { new Vector2(100, 360), new Vector2(1200, 360) })
        {
            // Guards the premise: a point covered by either panel would test the panel and not the
            // view beside it.
            Assert.False(FilePicker.Contains(p) || Ui.MessageRect.Contains(p));
            viewer.Hover(p);
            viewer.Press(p);
            viewer.DragTo(p + new Vector2(40, 30));
            viewer.Scroll(p + new Vector2(40, 30), 2);
        }
        viewer.Keys(Key.N);
        viewer.Keys(Key.Home);
        // Confirms that the panel outlasted the input; had one of the steps closed it, the rest
        // would have reached the views unhindered.
        Assert.True(Ui.IsModalOpen);

        Assert.Equal(before, (model.position, model.rotation, pattern.position));
        Assert.Equal(-600, CameraControls.zoom);
        Assert.False(ViewerHarness.Scene.FindAll<MakersAids>().Single().NumbersOn);
    }
}
