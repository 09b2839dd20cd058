/*
 * Holds an export in the middle of its writing to look at its progress bar, then lets it finish
 * and clicks the button that offers the written file. A second test fills the list of recent
 * documents with one file that exists and one that does not, and checks how the picker orders and
 * colours them. Both run inside window.Run on the shared window and keep their files in a
 * temporary folder made for the test. Session state such as the launcher, the settings and the
 * background switch is set before the action that depends on it.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Scenes;
using Vantrel.Settings;
using Vantrel.Tests.Export;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

/// <summary>What a desktop program has, in the real window: an export's bar in the status line, "Open" beside its notice, the documents opened last in Open.</summary>
[Collection("Window")]
public sealed class ExportRunWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly WindowFixture window;
    /// <summary>
    /// The initializer runs for each test, as xUnit creates a new instance for every one, so no
    /// test finds another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-export-run-window-").FullName;

    public ExportRunWindowTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose()
    {
        // The window's test is ended first, and the folder with the files it worked on is deleted
        // after that.
        window.EndTest();
        Directory.Delete(folder, recursive: true);
    }

    private void Step(InputSnapshot input) => window.Host.Step(input, W, H);

    private static bool Dark(RColor c) => c.R < 90 && c.G < 90 && c.B < 90;

    /// <summary>
    /// Green may go up to 139, so a mid blue such as (40, 120, 200) counts. Light grey fails on
    /// red, and no pixel can pass both this and Dark.
    /// </summary>
    private static bool BarBlue(RColor c) => c.B > 150 && c.R < 90 && c.G < 140;

    /// <summary>
    /// Takes the place of the launcher in the session, so a click on the button leaves a path in
    /// the list and starts no program.
    /// </summary>
    private sealed class RecordingLauncher : IFileLauncher
    {
        public readonly List<string> Opened = new();

        public void Open(string path) => Opened.Add(path);
    }

    [Fact]
    public void An_export_shows_its_bar_while_it_is_written_and_its_notice_offers_Open()
    {
        window.Run(() =>
        {
            ViewerLink.Start(window.Host, WindowFixture.Sample("dome.vantrel"));
            Step(RenderCommand.IdleInput());
            var launcher = new RecordingLauncher();
            // The writing has to happen on another thread: this one takes a picture while the gate
            // is shut and opens it only afterwards.
            ViewerSession.State.WorksInBackground = true;
            ViewerSession.State.Launcher = launcher;
            using var gate = new WriteGate();
            WriteFaults.Current.Wrap = gate.Wrap;
            var exporter = SceneManager.ActiveScene.FindAll<ExportButtonHandler>().Single();
            var target = Path.Combine(folder, "dome.pdf");

            exporter.Export(target);
            // The picture is taken only when the write has reached the gate. The limit of ten
            // seconds turns an export that never gets there into a failure instead of a hang.
            Assert.True(gate.Reached.Wait(TimeSpan.FromSeconds(10)));
            var running = window.Frame(RenderCommand.IdleInput(), W, H, save: "export-running");
            var line = StatusBar.Rect;
            // The bar and "Exporting dome.pdf…" at the start of the line.
            Assert.True(running.Count(0, line.y, 200, line.height, BarBlue) > 20, "the bar");
            // The text is sought from x 170 to 370 and the bar from 0 to 200, both across the full
            // height of the status line.
            Assert.True(running.Count(170, line.y, 200, line.height, Dark) > 40, "the work's text");

            gate.Open.Set();
            // Waits for at least ten seconds in all, 1000 rounds of 10 ms, and steps the window in
            // each round so that the end of the work can be noticed. Running out of rounds is
            // caught by the null check after the loop.
            for (int i = 0; i < 1000 && exporter.Running != null; i++)
            {
                Thread.Sleep(10);
                Step(RenderCommand.IdleInput());
            }
            WriteFaults.Current.Wrap = null;
            Assert.Null(exporter.Running);
            var written = window.Frame(RenderCommand.IdleInput(), W, H, save: "export-written");
            var open = SceneObject.Find(WrittenFileOffer.ButtonName)!.GetComponent<Button>()!;
            Assert.True(open.IsShown);
            Assert.True(written.Count(open.rect.x, open.rect.y, open.rect.width, open.rect.height, Dark) > 20, "the button's label");
            // The notice keeps clear of the button, in its row: its tick and text end left of it.
            Assert.True(written.Count(open.rect.x - 300, open.rect.y, 290, open.rect.height, c => c.G > c.R + 40) > 20, "the notice beside the button");
            // Green means here that G is more than 40 above R. The strip checked before this ends
            // 10 pixels short of the button, 300 less 290, and not one such pixel may lie inside
            // the button.
            Assert.Equal(0, written.Count(open.rect.x, open.rect.y, open.rect.width, open.rect.height, c => c.G > c.R + 40));

            var centre = new Vector2(open.rect.x + open.rect.width / 2f, open.rect.y + open.rect.height / 2f);
            Step(new InputSnapshot { MousePosition = centre });
            Step(new InputSnapshot { MousePosition = centre, MousePressed = true, MouseHeld = true });
            Step(new InputSnapshot { MousePosition = centre, MouseReleased = true });
            // The whole list is compared, so a second launch from one click would fail too.
            Assert.Equal([target], launcher.Opened);
        });
    }

    [Fact]
    public void Open_draws_the_documents_opened_last_first_and_a_missing_one_greyed()
    {
        var present = Path.Combine(folder, "present.vantrel");
        var gone = Path.Combine(folder, "gone.vantrel");
        // Just this one is put on disk; the other path is never created, which is what makes it
        // missing.
        File.Copy(WindowFixture.Sample("box.vantrel"), present);
        window.Run(() =>
        {
            var settings = new UserSettings(Path.Combine(folder, "settings"));
            // The missing file is remembered first and the present one is opened after it, so the
            // present one must come out on top. The settings have to be in the session before
            // Start, or that opening would not be recorded in them.
            settings.RememberOpened(gone);
            ViewerSession.State.Settings = settings;
            ViewerLink.Start(window.Host, present);
            Step(RenderCommand.IdleInput());
            SceneManager.ActiveScene.FindAll<Vantrel.Viewer.ButtonHandler>().Single().OnClick();
            var shot = window.Frame(RenderCommand.IdleInput(), W, H, save: "open-recent");

            // Only the first two entries are compared; whatever the picker lists after them is
            // left open.
            Assert.Equal([(present, false), (gone, true)], FilePicker.Entries.Take(2).Select(e => (e.FullPath, e.Missing)));
            var layout = FileDialogLayout.For(FilePicker.PanelRect);
            var first = layout.Row(0);
            var second = layout.Row(1);
            Assert.True(shot.Count(first.x, first.y, first.width, first.height, Dark) > 40, "a recent document in dark text");
            Assert.Equal(0, shot.Count(second.x, second.y, second.width, second.height, Dark));
            // Grey means red and blue less than 30 apart with red under 200. Text at (150, 150,
            // 150) passes this and is still not dark by the check above.
            Assert.True(shot.Count(second.x, second.y, second.width, second.height, c => c.R < 200 && Math.Abs(c.R - c.B) < 30) > 40, "a missing one in grey");
        });
    }
}
