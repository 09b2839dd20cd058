using System.Numerics;
using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Overlaps;
using Vantrel.Printing;
using Vantrel.Sizing;
using Vantrel.Steps;
using Vantrel.Tests.Samples;
using Vantrel.Viewer;

namespace Vantrel.Tests.Viewer;

/// <summary>The status line, the window's title, and the toolbar at any window width.</summary>
public sealed class StatusLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-status-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Sample(string name) => Path.Combine(SampleFixtures.SamplesFolder(), name);

    [Fact]
    public void The_line_names_the_file_workspace_pieces_and_sheets_and_the_title_names_the_file()
    {
        using var viewer = new ViewerHarness().CancelDialog();
        Assert.Equal([DocumentStatus.NoDocument], StatusBar.Segments);
        Assert.Equal("", Screen.title);

        SceneManager.TakeFrameRequest();
        ViewerHarness.Opener.OnSuccess(Sample("box.vantrel"));
        // A finished load asks the resting window for a frame.
        Assert.True(SceneManager.TakeFrameRequest());
        viewer.Idle();
        Assert.Equal("box.vantrel · Box on A4 (1 of 2) · 2 pieces · 1 sheet", StatusBar.Get(DocumentStatus.Segment));
        Assert.Equal("Vantrel - box.vantrel", Screen.title);

        // Another workspace: the line follows the drop-down.
        ViewerHarness.Dropdown.value = 1;
        viewer.Idle();
        Assert.Equal("box.vantrel · Box on Letter (2 of 2) · 2 pieces · 1 sheet", StatusBar.Get(DocumentStatus.Segment));

        // A file that does not load leaves the line and the title as they were.
        var broken = Path.Combine(folder, "broken.vantrel");
        File.WriteAllText(broken, "not a costume file\n");
        viewer.Frame(new InputSnapshot { DroppedFiles = { broken } });
        Assert.NotNull(Ui.Message);
        Assert.Equal("box.vantrel · Box on Letter (2 of 2) · 2 pieces · 1 sheet", StatusBar.Get(DocumentStatus.Segment));
        Assert.Equal("Vantrel - box.vantrel", Screen.title);
    }

    [Theory]
    [InlineData("dome.vantrel", "dome.vantrel · Dome on A4 (1 of 2) · 21 pieces · 6 sheets, 5 with pieces")] // as many as an export writes
    [InlineData("greaves.vantrel", "greaves.vantrel · Greaves on A4 (1 of 2) · 4 pieces · 2 sheets (2 × 1)")]
    [InlineData("cylinder-v6.pdo", "cylinder-v6.pdo · Workspace · 3 pieces · 1 sheet")]
    public void Sheets_are_counted_with_their_grid_or_those_with_pieces_and_a_single_workspace_has_no_count(string sample, string expected)
    {
        using var viewer = new ViewerHarness(file: Sample(sample));
        viewer.Idle();
        Assert.Null(Ui.Message);
        Assert.Equal(expected, StatusBar.Get(DocumentStatus.Segment));
    }

    [Fact]
    public void Behaviours_add_their_parts_in_place_order_and_a_notice_stands_apart_until_the_next_load()
    {
        using var viewer = new ViewerHarness(file: Sample("box.vantrel"));
        var late = new StatusSegment("late", 90);
        var early = new StatusSegment("early", 10);
        StatusBar.Set(late, "scale 1:1");
        StatusBar.Set(early, "A4 card");
        viewer.Keys(Key.S);
        viewer.Idle();
        // The document's part, then "early", the step, the sizes and "late".
        Assert.Equal(5, StatusBar.Segments.Count);
        Assert.Equal("A4 card", StatusBar.Segments[1]);
        Assert.StartsWith("step 1 of 2: piece ", StatusBar.Segments[2]);
        Assert.Equal(StatusBar.Get(SizingMode.StatusSegment), StatusBar.Segments[3]);
        Assert.Equal("scale 1:1", StatusBar.Segments[4]);

        StatusBar.Set(early, null);
        viewer.Keys(Key.Escape);
        viewer.Idle();
        Assert.Equal(3, StatusBar.Segments.Count);

        StatusBar.Notify("Wrote 1 page to /tmp/box.pdf");
        Assert.Equal(3, StatusBar.Segments.Count);
        ViewerHarness.Opener.OnSuccess(Sample("cone.vantrel"));
        Assert.Null(StatusBar.Notice);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]  // a notice keeps part of the first row
    [InlineData(false, true)]  // and so does work under way with its bar
    public void Segments_that_do_not_fit_one_row_take_a_second_and_the_step_buttons_stand_above_both(bool notice, bool progress)
    {
        using var viewer = new ViewerHarness(file: Sample("dome.vantrel"));
        // Ten pixels a character, so the rows can be counted out.
        Ui.MeasureTextsWith(text => 10 * text.Length);
        viewer.Keys(Key.S);
        viewer.Idle();
        Assert.Single(StatusBar.Rows(4000));

        if (notice)
        {
            StatusBar.Notify("Wrote 5 pages to /tmp/dome.pdf");
        }
        if (progress)
        {
            StatusBar.ShowProgress("Exporting dome.pdf…", 0.5f);
        }
        var rows = StatusBar.Rows(1280);
        Assert.Equal(2, rows.Count);
        // Every segment once, in its order, none cut.
        Assert.Equal(string.Join(StatusBar.Separator, StatusBar.Segments), rows[0] + StatusBar.Separator + rows[1]);
        float first = 1280 - 2 * StatusBar.Padding - (notice ? 10 * ("✓ Wrote 5 pages to /tmp/dome.pdf".Length) + 2 * StatusBar.Padding : 0)
            - (progress ? StatusBar.BarWidth + StatusBar.Padding + 10 * ("Exporting dome.pdf…".Length + StatusBar.Separator.Length) : 0);
        Assert.True(10 * rows[0].Length <= first, $"\"{rows[0]}\" is wider than the first row's {first} px");
        Assert.True(10 * rows[1].Length <= 1280 - 2 * StatusBar.Padding, $"\"{rows[1]}\" is wider than the row");
        Assert.Equal(2 * StatusBar.Height, StatusBar.Rect.height);
        viewer.Idle();
        var previous = StepsMode.StepButton(1280, 720, 0);
        Assert.True(previous.y >= StatusBar.Rect.height, $"Previous at {previous} under the line's {StatusBar.Rect.height} px");
    }

    [Fact]
    public void A_click_on_the_status_line_is_not_a_pick_in_the_view_below_it()
    {
        using var viewer = new ViewerHarness(file: Sample("box.vantrel"));
        var active = VantrelLoader.ActiveWorkspace!;
        var onLine = new Vector2(960, StatusBar.Height / 2);
        Assert.True(ViewerHarness.PatternCamera.pixelRect.Contains(onLine));
        active.SelectPattern(active.Patterns[0]);

        viewer.Click(onLine);

        Assert.Same(active.Patterns[0], active.HighlightedPattern);
    }

    public static TheoryData<int> Widths => [1280, 800, 600, 450, 320];

    [Theory]
    [MemberData(nameof(Widths))]
    public void The_toolbar_wraps_inside_the_window_without_overlaps_and_the_views_keep_their_halves(int width)
    {
        using var viewer = new ViewerHarness(width, 720, file: Sample("box.vantrel"));
        bool folds = ToolbarMenu.Folds(width);
        if (folds)
        {
            // A narrow window holds the rows in "More…": open, they lie one under another below it.
            viewer.Click(ViewerHarness.Centre(ViewerHarness.Object(ToolbarMenu.ObjectName).GetComponent<Button>()!.rect));
        }
        string[] names = ["OpenButton", "Dropdown", "TextureToggle", "ExportButton", MakersAids.NumbersToggleName,
            MakersAids.EdgeNumbersToggleName, MakersAids.OverlapsToggleName, MakersAids.ResetButtonName, StepsMode.StepsToggleName,
            SaveHandler.SaveObjectName, SaveHandler.SaveAsObjectName];
        var rects = names.Select(n => ViewerHarness.Object(n).GetComponent<UiControl>()!).Select(c => (c.label, c.rect)).ToList();

        foreach (var (label, r) in rects)
        {
            Assert.True(r.x >= 10 && r.xMax <= width - 10 && r.y > StatusBar.Height && r.yMax <= 710, $"{label} at {r} in a {width} wide window");
            Assert.True(r.width >= Math.Min(folds && label.Length == 0 ? 80 : 100, width - 20), $"{label} squeezed to {r.width}");
        }
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].rect, rects[j].rect);
                Assert.False(a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax, $"{rects[i].label} overlaps {rects[j].label}");
            }
        }
        Assert.Equal(ViewerInput.ModelHalf, ViewerHarness.ModelCamera.rect);
        if (folds)
        {
            return;
        }
        // Controls run left to right and wrap to a new row below, never above.
        for (int i = 1; i < 4; i++)
        {
            var (before, after) = (rects[i - 1].rect, rects[i].rect);
            Assert.True(after.y == before.y ? after.x > before.x : after.yMax <= before.y, $"{rects[i].label} after {rects[i - 1].label}");
        }
        Assert.Equal(width >= 700, rects[3].rect.y == rects[0].rect.y);
    }
}
