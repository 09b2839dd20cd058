using Vantrel.Engine;
using Vantrel.Scenes;
using Vantrel.Settings;
using Vantrel.Tests.Samples;

namespace Vantrel.Tests.Viewer;

/// <summary>The documents opened last: kept in the settings, listed first in the open dialog, a missing one greyed and not openable.</summary>
public sealed class RecentFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-recent-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Copy(string sample, string name)
    {
        var path = Path.Combine(folder, name);
        File.Copy(Path.Combine(SampleFixtures.SamplesFolder(), sample), path);
        return path;
    }

    [Fact]
    public void The_last_ten_are_kept_latest_first_once_each_and_a_change_in_another_window_is_not_lost()
    {
        var settingsFolder = Path.Combine(folder, "settings");
        var one = new UserSettings(settingsFolder);
        var other = new UserSettings(settingsFolder);
        var paths = Enumerable.Range(1, 12).Select(i => Path.Combine(folder, $"doc{i}.vantrel")).ToList();
        foreach (var path in paths)
        {
            one.RememberOpened(path);
        }
        one.RememberOpened(paths[5]);
        Assert.Equal([paths[5], paths[11], paths[10], paths[9], paths[8], paths[7], paths[6], paths[4], paths[3], paths[2]], new UserSettings(settingsFolder).RecentFiles);

        // Another window remembers a scale; this one's next opening keeps it.
        other.RememberScale(paths[0], 1.5f);
        one.RememberOpened(paths[1]);
        var read = new UserSettings(settingsFolder);
        Assert.Equal(1.5f, read.ScaleFor(paths[0]));
        Assert.Equal(paths[1], read.RecentFiles[0]);
    }

    [Fact]
    public void The_open_dialog_lists_the_documents_opened_last_first_and_a_missing_one_cannot_be_opened()
    {
        using var viewer = new ViewerHarness().CancelDialog();
        ViewerSession.State.Settings = new UserSettings(Path.Combine(folder, "settings"));
        string first = Copy("box.vantrel", "first.vantrel"), second = Copy("cone.vantrel", "second.vantrel");
        ViewerHarness.Opener.OpenPath(first);
        ViewerHarness.Opener.OpenPath(second);
        File.Delete(first);

        ViewerHarness.Opener.OnClick();
        var entries = FilePicker.Entries;
        Assert.Equal([(second, true, false), (first, true, true)], entries.Take(2).Select(e => (e.FullPath, e.Recent, e.Missing)));
        Assert.DoesNotContain(entries.Skip(2), e => e.Recent);

        var layout = FileDialogLayout.For(FilePicker.PanelRect);
        viewer.Click(ViewerHarness.Centre(layout.Row(1)), doubleClick: true);
        Assert.True(FilePicker.IsDialogOpen);
        Assert.Equal("", FilePicker.TypedPath);
        Assert.Equal($"first.vantrel is no longer in {folder}", FilePicker.Note);

        viewer.Keys(Key.Home);
        Assert.Equal(second, FilePicker.TypedPath);
        viewer.Click(ViewerHarness.Centre(layout.Row(0)), doubleClick: true);
        Assert.False(FilePicker.IsDialogOpen);
        Assert.Equal(second, ViewerSession.State.OpenedFile);
        Assert.Equal([second, first], ViewerSession.State.Settings.RecentFiles);

        // The save dialog lists no recent documents.
        FilePicker.ShowSaveDialog(_ => { }, () => { }, folder, "x.vantrel", "Save", "Save");
        Assert.DoesNotContain(FilePicker.Entries, e => e.Recent);
    }
}
