using System.Numerics;
using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Output;
using Vantrel.Printing;
using Vantrel.Scenes;
using RColor = Raylib_cs.Color;

namespace Vantrel.Desktop.Tests;

/// <summary>The export panel in the real window: drawn over the views, its count kept up as the settings change.</summary>
[Collection("Window")]
public sealed class ExportPanelWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly WindowFixture window;

    public ExportPanelWindowTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose() => window.EndTest();

    private void Step(InputSnapshot input) => window.Host.Step(input, W, H);

    private void Click(Vector2 p)
    {
        Step(new InputSnapshot { MousePosition = p });
        Step(new InputSnapshot { MousePosition = p, MousePressed = true, MouseHeld = true });
        Step(new InputSnapshot { MousePosition = p, MouseHeld = true });
        Step(new InputSnapshot { MousePosition = p, MouseReleased = true });
    }

    private static Vector2 Centre(PixelRect r) => new(r.x + r.width / 2f, r.y + r.height / 2f);

    private static PixelRect RectOf(string name) => SceneObject.Find(name)!.GetComponent<UiControl>()!.rect;

    private static bool Dark(RColor c) => c.R < 90 && c.G < 90 && c.B < 90;

    [Fact]
    public void Ctrl_P_shows_the_panel_with_its_count_and_the_scale_buttons_change_it()
    {
        window.Run(() =>
        {
            ViewerLink.Start(window.Host, WindowFixture.Sample("dome.vantrel"));
            Step(RenderCommand.IdleInput());
            Step(new InputSnapshot { Control = true, KeysPressed = { Key.P } });
            var panel = SceneManager.ActiveScene.FindAll<ExportPanel>().Single();
            Assert.True(panel.IsOpen);
            var before = panel.StatusText;
            for (int i = 0; i < 3; i++)
            {
                Click(Centre(RectOf("ExportScaleUp")));
            }
            Step(RenderCommand.IdleInput());
            var shot = window.Frame(RenderCommand.IdleInput(), W, H, save: "export-panel");

            Assert.NotEqual(before, panel.StatusText);
            Assert.Contains("103 %", panel.StatusText);
            var back = RectOf("ExportPanelBack");
            // The panel is drawn whole over the pattern view, its texts readable on it.
            Assert.True(shot.Count(back.x + 4, back.y + 4, 20, 20, c => c.R > 235 && c.G > 235) > 300, "panel background");
            foreach (var name in new[] { "ExportPaper", "ExportStatus", ExportPanel.SaveButtonName, "ExportScale", "ExportSteps", "ExportFormat", "ExportLayers", "ExportRegistration", "ExportSelectedPieces" })
            {
                var r = RectOf(name);
                Assert.True(shot.Count(r.x, r.y, r.width, r.height, Dark) > 20, $"text of {name}");
            }
        });
    }

    /// <summary>Opens the dropdown, draws it open, and picks the entry; what the open list cut is added to <paramref name="cut"/>.</summary>
    private void Pick(string name, string entry, List<string> cut)
    {
        var dropdown = SceneObject.Find(name)!.GetComponent<Dropdown>()!;
        Click(Centre(dropdown.rect));
        Assert.True(dropdown.expanded, name);
        window.Frame(RenderCommand.IdleInput(), W, H);
        cut.AddRange(window.Host.ShortenedTexts);
        int index = dropdown.options.IndexOf(entry);
        Assert.True(index >= 0, $"no entry \"{entry}\" in {string.Join(", ", dropdown.options)}");
        var list = dropdown.ListRect;
        Click(new Vector2(list.x + list.width / 2f, list.yMax - (index - dropdown.scrollOffset) * Dropdown.RowHeight - Dropdown.RowHeight / 2f));
        Assert.Equal(index, dropdown.value);
    }

    [Fact]
    public void On_stock_the_gap_turns_and_flip_show_whole_and_go_to_the_print()
    {
        window.Run(() =>
        {
            ViewerLink.Start(window.Host, WindowFixture.Sample("dome.vantrel"));
            Step(RenderCommand.IdleInput());
            Step(new InputSnapshot { Control = true, KeysPressed = { Key.P } });
            var panel = SceneManager.ActiveScene.FindAll<ExportPanel>().Single();
            var cut = new List<string>();
            Pick("ExportStock", "stock: 1000 × 2000 mm mats", cut);
            // Each turn's name drawn in the closed list, the widest last.
            foreach (var (name, _, _) in ExportPanel.TurnPresets)
            {
                Pick("ExportTurns", name, cut);
                window.Frame(RenderCommand.IdleInput(), W, H);
                cut.AddRange(window.Host.ShortenedTexts);
            }
            Pick("ExportTurns", "no turns", cut);
            Pick("ExportGap", "gap 10 mm", cut);
            Click(Centre(RectOf("ExportFlip")));
            Step(RenderCommand.IdleInput());
            var shot = window.Frame(RenderCommand.IdleInput(), W, H, save: "export-panel-nesting");
            cut.AddRange(window.Host.ShortenedTexts);

            // The longest live line: the widest roll at the largest preset, a long run of pages.
            panel.Scale = 400;
            Pick("ExportStock", "stock: 1500 mm roll", cut);
            window.Frame(RenderCommand.IdleInput(), W, H);
            window.Frame(RenderCommand.IdleInput(), W, H, save: "export-panel-roll");
            cut.AddRange(window.Host.ShortenedTexts);
            Assert.Matches(@" m on \d+ pages?, ", panel.StatusText);
            Pick("ExportStock", "stock: 1000 × 2000 mm mats", cut);
            panel.Scale = 100;
            window.Frame(RenderCommand.IdleInput(), W, H);

            Assert.True(cut.Count == 0, string.Join("\n", cut.Distinct()));
            foreach (var name in new[] { "ExportGap", "ExportTurns", "ExportFlip", "ExportStock", "ExportStatus" })
            {
                var r = RectOf(name);
                Assert.True(shot.Count(r.x, r.y, r.width, r.height, Dark) > 20, $"text of {name}");
            }
            // The status line sits below them, clear of the row.
            Assert.True(RectOf("ExportStatus").yMax <= RectOf("ExportGap").y);
            Assert.Matches(@"^100 % · 1 mat, \d+ % used", panel.StatusText);

            ExportOptions? handed = null;
            panel.OnSave = (options, _) => handed = options;
            Click(Centre(RectOf(ExportPanel.SaveButtonName)));
            Step(RenderCommand.IdleInput());
            Assert.NotNull(handed);
            Assert.Equal((10f, 1, true), (handed.Gap, handed.Turns, handed.Flip));
            Assert.Equal(ExportPanel.StockPresets[1], handed.Stock!.Single());
        });
    }

    [Fact]
    public void On_stock_worked_out_in_the_background_the_panel_says_so_then_draws_the_mats_line()
    {
        window.Run(() =>
        {
            ViewerLink.Start(window.Host, WindowFixture.Sample("dome.vantrel"));
            Step(RenderCommand.IdleInput());
            Step(new InputSnapshot { Control = true, KeysPressed = { Key.P } });
            var panel = SceneManager.ActiveScene.FindAll<ExportPanel>().Single();
            // The document open, the panel's line goes to a worker as in the program.
            ViewerSession.State.WorksInBackground = true;
            var cut = new List<string>();
            Pick("ExportStock", "stock: 1000 × 2000 mm mats", cut);
            Step(RenderCommand.IdleInput());
            var waiting = window.Frame(RenderCommand.IdleInput(), W, H);
            var worker = panel.PlanWorking;
            Assert.NotNull(worker);
            Assert.Equal(PlanLine.WorkingText, panel.StatusText);
            var r = RectOf("ExportStatus");
            Assert.True(waiting.Count(r.x, r.y, r.width, r.height, Dark) > 20, "the working line drawn");

            worker.ContinueWith(_ => { }).Wait();
            Step(RenderCommand.IdleInput());
            var shot = window.Frame(RenderCommand.IdleInput(), W, H, save: "export-panel-worked");
            Assert.Matches(@"^100 % · 1 mat, \d+ % used", panel.StatusText);
            Assert.Equal(PatternExport.Preview(VantrelLoader.ActiveWorkspace!, panel.Options).Text, panel.StatusText);
            Assert.True(shot.Count(r.x, r.y, r.width, r.height, Dark) > 20, "the mats line drawn");
            Assert.True(cut.Count == 0, string.Join("\n", cut.Distinct()));
        });
    }
}
