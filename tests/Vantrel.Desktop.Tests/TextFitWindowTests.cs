using System.Numerics;
using Vantrel.Engine;
using Vantrel.Print;
using Vantrel.Scenes;
using Vantrel.Sizing;
using Vantrel.Steps;
using Vantrel.Viewer;

namespace Vantrel.Desktop.Tests;

/// <summary>At the usual window sizes every text of every mode is shown whole: none is cut with an ellipsis.</summary>
[Collection("Window")]
public sealed class TextFitWindowTests : IDisposable
{
    private static readonly Vector2 Away = new(5, 5);
    private readonly WindowFixture window;

    public TextFitWindowTests(WindowFixture window)
    {
        this.window = window;
        window.BeginTest();
    }

    public void Dispose() => window.EndTest();

    [Theory]
    [InlineData("dome.vantrel", 1280, 720)]
    [InlineData("greaves.vantrel", 1280, 720)]
    [InlineData("box.vantrel", 1280, 720)]
    [InlineData("dome.vantrel", 1920, 1080)]
    public void No_mode_cuts_a_text_of_its_status_line_toolbar_or_panels(string sample, int w, int h)
    {
        window.Run(() =>
        {
            var cut = new List<string>();
            void Look(string state, InputSnapshot? input = null, bool save = false)
            {
                window.Frame(input ?? new InputSnapshot { MousePosition = Away }, w, h);
                window.Frame(new InputSnapshot { MousePosition = Away }, w, h, save ? $"fit-{Path.GetFileNameWithoutExtension(sample)}-{w}-{state}" : null);
                cut.AddRange(window.Host.ShortenedTexts.Select(t => $"{state}: \"{t}\""));
            }
            InputSnapshot Keys(params Key[] keys) => new() { MousePosition = Away, KeysPressed = [.. keys] };
            void Click(string state, string name, bool save = false)
            {
                var control = SceneObject.Find(name)!.GetComponent<UiControl>()!;
                var at = new Vector2(control.rect.x + control.rect.width / 2, control.rect.y + control.rect.height / 2);
                window.Frame(new InputSnapshot { MousePosition = at }, w, h);
                window.Frame(new InputSnapshot { MousePosition = at, MousePressed = true, MouseHeld = true }, w, h);
                Look(state, new InputSnapshot { MousePosition = at, MouseReleased = true }, save);
            }

            ViewerApp.Open(new SkiaPrintBackend(), WindowFixture.Sample(sample));
            Look("open", save: true);
            Look("numbers", Keys(Key.N));
            Click("foam", FoamModeHandler.ObjectName, save: true);
            Click("workspaces", "Dropdown", save: true);
            Look("workspaces-closed", Keys(Key.Escape));
            Look("search", new InputSnapshot { MousePosition = Away, TypedText = "/" });
            Look("search-typed", new InputSnapshot { MousePosition = Away, TypedText = "1" }, save: true);
            Look("search-closed", Keys(Key.Escape));

            // Every step of the order, each with its own status text.
            Look("steps", Keys(Key.S));
            var steps = SceneObject.Find(StepsMode.ObjectName)!.GetComponent<StepsMode>()!;
            Assert.True(steps.IsOn);
            var longest = (Text: "", Number: 0);
            for (int i = 1; i < steps.Order!.Steps.Count; i++)
            {
                Look($"step-{i + 1}", Keys(Key.PageDown));
                if (steps.StatusText!.Length > longest.Text.Length)
                {
                    longest = (steps.StatusText, i + 1);
                }
            }
            Look("steps-end", save: true);
            Look("steps-off", Keys(Key.Escape));

            var sizing = SceneObject.Find(SizingMode.ObjectName)!.GetComponent<SizingMode>()!;
            Look("measure", Keys(Key.M));
            sizing.OpenScaleField();
            Look("scale-field", new InputSnapshot { MousePosition = Away, TypedText = "580 + 10" }, save: true);
            // The longer answers: a size inside without a gauge, and a text that is no length.
            Look("scale-inside", new InputSnapshot { MousePosition = Away, TypedText = " inside" });
            sizing.OpenScaleField();
            Look("scale-refused", new InputSnapshot { MousePosition = Away, TypedText = "580 + ten" }, save: true);
            Look("scale-closed", Keys(Key.Escape));
            Look("measure-off", Keys(Key.M));

            Look("export-panel", new InputSnapshot { MousePosition = Away, Control = true, KeysPressed = [Key.P] }, save: true);
            Look("export-closed", Keys(Key.Escape));
            Look("help", Keys(Key.F1), save: true);
            Assert.Equal(Shortcuts.KeysText, Vantrel.Engine.Ui.Message);
            Look("help-closed", Keys(Key.Escape));
            Look("split", Keys(Key.K), save: true);
            Look("split-off", Keys(Key.Escape));
            Click("dialog", ButtonHandler.ObjectName, save: true);
            Look("dialog-closed", Keys(Key.Escape));
            ViewerSession.State.ModelReader = ModelFiles.Read;
            SceneObject.Find(ButtonHandler.ObjectName)!.GetComponent<ButtonHandler>()!.OpenPath(WindowFixture.Sample("helmet.obj"));
            Look("import-panel", save: true);
            Look("import-refused", new InputSnapshot { MousePosition = Away, TypedText = "40O" }, save: true);
            Assert.True(SceneObject.Find(ImportPanel.ObjectName)!.GetComponent<ImportPanel>()!.HasProblem);
            Look("import-closed", Keys(Key.Escape));
            Assert.False(SceneObject.Find(ImportPanel.ObjectName)!.GetComponent<ImportPanel>()!.IsOpen);

            Assert.True(cut.Count == 0, string.Join("\n", cut.Distinct()));
        });
    }
}
