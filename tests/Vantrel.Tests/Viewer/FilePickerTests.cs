using Vantrel.Engine;

namespace Vantrel.Tests.Viewer;

/// <summary>The in-window dialog over a temporary folder tree, driven by keys and clicks through the frame loop.</summary>
public sealed class FilePickerTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("vantrel-picker-").FullName;
    private readonly ViewerHarness viewer = new();
    private readonly List<string> chosen = new();
    private int cancels;

    public FilePickerTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        Directory.CreateDirectory(Path.Combine(root, ".cache"));
        foreach (var name in new[] { "a.vantrel", "B.QEL", "c.pdo", "notes.txt", ".hidden.vantrel", "sub/inner.Pdo" })
        {
            File.WriteAllText(Path.Combine(root, name), "x");
        }
        // The dialog of the main scene is open; reopen it with callbacks of our own, in the fixture folder.
        FilePicker.Close();
        FilePicker.SetFilters(true, new FileFilter("Vantrel Files", [".vantrel", ".qel", ".pdo"]));
        FilePicker.SetDefaultFilter(".vantrel");
        FilePicker.ShowLoadDialog(chosen.Add, () => cancels++, false, root, "Choose a file", "OK");
    }

    public void Dispose()
    {
        viewer.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private static string[] Listed => FilePicker.Entries.Select(e => e.Name).ToArray();

    [Fact]
    public void Listing_shows_parent_folders_then_matching_files_ignoring_case_and_hidden_names()
    {
        Assert.Equal(["..", "sub", "a.vantrel", "B.QEL", "c.pdo"], Listed);

        viewer.Keys(Key.Tab);
        Assert.Equal("All files", FilePicker.CurrentFilter.Name);
        Assert.Equal(["..", "sub", "a.vantrel", "B.QEL", "c.pdo", "notes.txt"], Listed);

        viewer.Keys(Key.Tab);
        Assert.Equal("Vantrel Files", FilePicker.CurrentFilter.Name);
    }

    [Fact]
    public void Arrow_keys_and_Enter_walk_into_a_folder_and_Backspace_walks_out()
    {
        viewer.Keys(Key.Down, Key.Down);
        Assert.Equal("sub", FilePicker.Entries[FilePicker.SelectedIndex].Name);
        viewer.Keys(Key.Enter);
        Assert.Equal(Path.Combine(root, "sub"), FilePicker.CurrentFolder);
        Assert.Equal(["..", "inner.Pdo"], Listed);

        viewer.Keys(Key.Backspace);
        Assert.Equal(root, FilePicker.CurrentFolder);
        Assert.True(FilePicker.IsDialogOpen);
    }

    [Fact]
    public void Enter_on_a_selected_file_confirms_its_full_path_once_and_closes_first()
    {
        bool openDuringCallback = true;
        FilePicker.Close();
        FilePicker.ShowLoadDialog(p => { chosen.Add(p); openDuringCallback = FilePicker.IsDialogOpen; }, () => cancels++, false, root, "t", "OK");

        viewer.Keys(Key.End, Key.Up, Key.Enter);

        Assert.Equal([Path.Combine(root, "B.QEL")], chosen);
        Assert.False(openDuringCallback);
        Assert.Equal(0, cancels);
        viewer.Keys(Key.Enter);
        Assert.Single(chosen);
    }


    [Theory]
    // a typed path, relative or absolute, and what it does
    [InlineData("sub/inner.Pdo", "sub/inner.Pdo", true)]
    [InlineData("sub", null, true)]
    [InlineData("missing.vantrel", null, false)]
    [InlineData("/dev/null", null, false)]
    [InlineData("/dev/zero", null, false)]
    public void Typed_path_confirms_only_an_existing_regular_file(string typed, string? expected, bool noteless)
    {
        viewer.Type(typed);
        viewer.Keys(Key.Enter);

        Assert.Equal(expected == null ? [] : [Path.Combine(root, expected)], chosen);
        Assert.Equal(expected == null, FilePicker.IsDialogOpen);
        Assert.Equal(noteless, FilePicker.Note == null);
    }

    [Fact]
    public void Saving_adds_the_filters_extension_and_replaces_a_file_only_when_confirmed_twice()
    {
        FilePicker.Close();
        FilePicker.ShowSaveDialog(chosen.Add, () => cancels++, root, "new", "Save as", "Save");

        viewer.Keys(Key.Enter);
        Assert.Equal([Path.Combine(root, "new.vantrel")], chosen);

        FilePicker.ShowSaveDialog(chosen.Add, () => cancels++, root, "a", "Save as", "Save");
        viewer.Keys(Key.Enter);
        Assert.True(FilePicker.IsDialogOpen);
        Assert.Equal("a.vantrel already exists: Save again to replace it", FilePicker.Note);
        // Another existing name is asked about afresh; the one asked about last is replaced when confirmed again.
        FilePicker.TypedPath = "c.pdo";
        viewer.Keys(Key.Enter);
        Assert.True(FilePicker.IsDialogOpen);
        viewer.Keys(Key.Enter);

        Assert.Equal([Path.Combine(root, "new.vantrel"), Path.Combine(root, "c.pdo")], chosen);
        Assert.False(FilePicker.IsDialogOpen);
    }

    [Fact]
    public void Escape_and_Cancel_call_the_cancel_callback_once_and_the_last_folder_is_remembered()
    {
        viewer.Type("sub");
        viewer.Keys(Key.Enter);
        viewer.Keys(Key.Escape);
        Assert.Equal(1, cancels);
        Assert.False(FilePicker.IsDialogOpen);

        FilePicker.ShowLoadDialog(chosen.Add, () => cancels++, false, null, "t", "OK");
        Assert.Equal(Path.Combine(root, "sub"), FilePicker.CurrentFolder);
        FilePicker.Cancel();
        FilePicker.Cancel();
        Assert.Equal(2, cancels);
        Assert.Empty(chosen);
    }

}
