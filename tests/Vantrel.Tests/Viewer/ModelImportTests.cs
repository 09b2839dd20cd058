using Vantrel.Engine;
using Vantrel.Import;
using Vantrel.Scenes;
using Vantrel.Settings;
using Vantrel.Tests.Samples;
using Vantrel.Viewer;

namespace Vantrel.Tests.Viewer;

/// <summary>A 3D model opened in the window is imported on a worker with the load's bar, and shown as a new, unsaved document.</summary>
public sealed partial class ModelImportTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantrel-model-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Copy(string sample)
    {
        var path = Path.Combine(folder, sample);
        File.Copy(Path.Combine(SampleFixtures.SamplesFolder(), sample), path);
        return path;
    }

    private void ImportInBackground()
    {
        ViewerSession.State.Settings = new UserSettings(Path.Combine(folder, "settings"));
        ViewerSession.State.WorksInBackground = true;
        ViewerSession.State.ModelReader = path => path.EndsWith(".stl", StringComparison.Ordinal) ? StlReader.Read(path) : ObjReader.Read(path);
    }

    /// <summary>Opens the model and takes the import panel's choices as they stand with Enter.</summary>
    private static void OpenAndImport(ViewerHarness viewer, string path)
    {
        ViewerHarness.Opener.OnSuccess(path);
        viewer.Idle();
        Assert.True(Panel.IsOpen);
        viewer.Keys(Key.Enter);
    }

    private static ImportPanel Panel => ViewerHarness.Object(ImportPanel.ObjectName).GetComponent<ImportPanel>()!;

    private static bool UntilLoaded(ViewerHarness viewer)
    {
        for (int i = 0; i < 500 && ViewerHarness.Opener.Loading != null; i++)
        {
            Thread.Sleep(10);
            viewer.Idle();
        }
        return ViewerHarness.Opener.Loading == null;
    }

    [Theory]
    [InlineData("helmet.obj", "helmet.vantrel")]
    [InlineData("gauntlet.stl", "gauntlet.vantrel")]
    public void A_model_is_imported_with_the_bar_shown_unsaved_and_saved_as_costume_text_beside_it(string sample, string saved)
    {
        var path = Copy(sample);
        using var viewer = new ViewerHarness().CancelDialog();
        ImportInBackground();
        OpenAndImport(viewer, path);
        Assert.StartsWith($"Importing {sample}: ", StatusBar.Progress?.Text);
        Assert.True(UntilLoaded(viewer));
        Assert.Null(Ui.Message);
        var workspace = VantrelLoader.ActiveWorkspace;
        Assert.NotNull(workspace);
        Assert.NotEmpty(workspace.Patterns);
        viewer.Idle();
        Assert.Equal($"Vantrel - {sample} •", Screen.title);

        // Save asks where, never over the model: the costume text name beside it is offered.
        viewer.Frame(new InputSnapshot { KeysPressed = [Key.S], Control = true });
        Assert.True(FilePicker.IsDialogOpen && FilePicker.IsSaveMode);
        Assert.Equal(saved, FilePicker.TypedPath);
        viewer.Keys(Key.Enter);
        viewer.Idle();
        Assert.True(File.Exists(Path.Combine(folder, saved)));
        Assert.Equal($"Vantrel - {saved}", Screen.title);
        Assert.Equal(File.ReadAllBytes(Path.Combine(SampleFixtures.SamplesFolder(), sample)), File.ReadAllBytes(path));
    }

    [Fact]
    public void Escape_drops_an_import_and_the_document_shown_before_stays()
    {
        var path = Copy("helmet.obj");
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), "box.vantrel"));
        var shown = VantrelLoader.ActiveWorkspace;
        ImportInBackground();
        OpenAndImport(viewer, path);
        Assert.NotNull(ViewerHarness.Opener.Loading);
        viewer.Keys(Key.Escape);
        Assert.Null(ViewerHarness.Opener.Loading);
        Assert.Null(StatusBar.Progress);
        Thread.Sleep(300);
        viewer.Idle();
        Assert.Same(shown, VantrelLoader.ActiveWorkspace);
    }

    [Theory]
    [InlineData("bad.obj", "v 0 0 0\nv 1 0 0\nf 1 2 7\n", "bad.obj")]
    [InlineData("big.obj", "v 0 0 0\nv 400 0 0\nv 0 100 0\nf 1 2 3\n", "larger than the 180 x 267 mm a piece may take")]
    public void A_model_that_does_not_import_is_reported_and_changes_nothing(string name, string text, string said)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        using var viewer = new ViewerHarness(file: Path.Combine(SampleFixtures.SamplesFolder(), "box.vantrel"));
        var shown = VantrelLoader.ActiveWorkspace;
        ImportInBackground();
        OpenAndImport(viewer, path);
        Assert.True(UntilLoaded(viewer));
        Assert.StartsWith("Could not open " + path, Ui.Message);
        Assert.Contains(said, Ui.Message);
        Assert.Same(shown, VantrelLoader.ActiveWorkspace);
    }
}
