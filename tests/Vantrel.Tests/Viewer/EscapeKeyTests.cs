using Vantrel.Engine;
using Vantrel.Export;
using Vantrel.Scenes;
using Vantrel.Sizing;
using Vantrel.Steps;
using Vantrel.Tests.Samples;
using Vantrel.Viewer;
using Targets = Vantrel.Scenes.ViewerScenes.EscapeTargets;

namespace Vantrel.Tests.Viewer;

/// <summary>Escape ends one thing at a time, innermost first, and what it ends is the only thing to change.</summary>
public class EscapeKeyTests
{
    private static string Sample(string name) => Path.Combine(SampleFixtures.SamplesFolder(), name);

    private static StepsMode Steps => ViewerHarness.Scene.FindAll<StepsMode>().Single();
    private static SizingMode Sizing => ViewerHarness.Scene.FindAll<SizingMode>().Single();
    private static ExportPanel Panel => ViewerHarness.Scene.FindAll<ExportPanel>().Single();

    /// <summary>What can be open when Escape is pressed, each made so and told apart after.</summary>
    private static readonly Dictionary<string, (Action<ViewerHarness> Make, Func<bool> IsOpen)> States = new()
    {
        ["steps"] = (v => v.Keys(Key.S), () => Steps.IsOn),
        ["measuring"] = (_ => Sizing.SetTool(MeasureTool.Distance), () => Sizing.Tool != MeasureTool.None),
        ["list"] = (_ => ViewerHarness.Dropdown.expanded = true, () => ViewerHarness.Dropdown.expanded),
        ["panel"] = (v => v.Frame(new InputSnapshot { Control = true, KeysPressed = { Key.P } }), () => Panel.IsOpen),
        ["message"] = (_ => Ui.ShowMessage("a message"), () => Ui.Message != null),
        ["load"] = (_ =>
        {
            ViewerSession.State.WorksInBackground = true;
            ViewerHarness.Opener.OnSuccess(Sample("dome.vantrel"));
        }, () => ViewerHarness.Opener.Loading != null),
    };

    [Theory]
    [InlineData("", null)]
    [InlineData("steps", Targets.Steps)]
    [InlineData("steps measuring", Targets.Measuring)]
    [InlineData("steps list", Targets.List)]
    [InlineData("steps load", Targets.Load)]
    [InlineData("load list", Targets.List)]
    [InlineData("list panel", Targets.Panel)]
    [InlineData("steps panel message", Targets.Modal)]
    public void Escape_goes_to_the_innermost_and_leaves_the_rest_open(string open, string? taken)
    {
        using var viewer = new ViewerHarness(file: Sample("box.vantrel"));
        var names = open.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in names)
        {
            States[name].Make(viewer);
        }
        Assert.All(names, name => Assert.True(States[name].IsOpen(), name + " is open"));

        viewer.Keys(Key.Escape);
        Assert.Equal(taken, ViewerHarness.Scene.FindAll<EscapeKey>().Single().LastTaken);
        // The last one made is the innermost here: it alone has ended (a panel takes its open list with it).
        var ended = names.Length == 0 ? [] : taken == Targets.Panel ? names : names[^1..];
        Assert.All(names, name => Assert.Equal(!ended.Contains(name), States[name].IsOpen()));
        ViewerHarness.Opener.CancelLoading();
    }
}
