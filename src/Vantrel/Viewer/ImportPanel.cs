using System.Globalization;
using Vantrel.Engine;
using Vantrel.Output;
using Vantrel.Printing;
using Vantrel.Settings;
using Vantrel.Unfolding;

namespace Vantrel.Viewer;

/// <summary>
/// The panel shown before a 3D model is imported in the window: the unit its numbers are in, the height to fit it
/// to (empty keeps its own size), the paper and its turn, and whether it is for foam. It starts from the choices
/// of the last import, or from the defaults `vantrel import` takes; the choices are checked as that command checks
/// its options, and a problem is said in the panel. Enter or "Import" imports, Escape or "Cancel" drops it and
/// the document shown stays.
/// </summary>
internal sealed partial class ImportPanel : Behaviour
{
    public const string ObjectName = "ImportPanel";
    public const string ImportButtonName = "ImportStartButton";
    public const string CancelButtonName = "ImportCancelButton";
    public const string FitHeightName = "ImportFitHeight";

    /// <summary>The units offered after the file's own, by symbol.</summary>
    internal static readonly string[] UnitSymbols = ["mm", "cm", "m", "in"];

    private string? path;
    private Action<UnfoldOptions>? import;
    private ViewerState? state;

    /// <summary>The panel was opened this frame: the key that chose the file does not also import it.</summary>
    private bool justOpened;

    public bool IsOpen => path != null;

    /// <summary>The model the panel asks about, or null.</summary>
    public string? ModelPath => path;

    /// <summary>What the choices come to: "Enter imports …", or why they cannot import.</summary>
    public string StatusText => status?.label ?? "";

    public bool HasProblem => status?.warning ?? false;

    /// <summary>Adds the panel, hidden, to the scene; the last choices are read from and remembered in <paramref name="state"/>'s settings.</summary>
    public static ImportPanel AddTo(Scene scene, ViewerState state)
    {
        var panel = scene.CreateObject(ObjectName).AddComponent<ImportPanel>();
        panel.state = state;
        panel.MakeControls(scene);
        panel.Show(false);
        return panel;
    }

    /// <summary>Asks how the model at <paramref name="model"/> is to be imported; the options chosen go to <paramref name="then"/>.</summary>
    public void Open(string model, Action<UnfoldOptions> then)
    {
        path = model;
        import = then;
        justOpened = true;
        Fill(model, state?.Settings.LastImportChoice);
        Show(true);
        Refresh();
    }

    /// <summary>Closes the panel without importing.</summary>
    public void Close()
    {
        path = null;
        import = null;
        Show(false);
    }

    /// <summary>The choices as the panel shows them, in the words `vantrel import` takes.</summary>
    public ImportChoices Choices
    {
        get
        {
            int unitAt = units?.value ?? 0, paperAt = paper?.value ?? 0;
            string typed = fitHeight?.text.Trim() ?? "";
            return new ImportChoices
            {
                Units = unitAt > 0 && unitAt <= UnitSymbols.Length ? UnitSymbols[unitAt - 1] : null,
                FitHeight = typed.Length == 0 ? null : typed,
                Paper = PaperSize.Standard[Math.Clamp(paperAt, 0, PaperSize.Standard.Count - 1)].Name,
                Landscape = landscape?.isOn ?? false,
                Foam = foam?.isOn ?? false,
            };
        }
    }

    /// <summary>A refusal names the panel's field, not the command line's option a maker in the window never sees.</summary>
    private static string FieldOf(string option) => option switch
    {
        "--fit-height" => "The height",
        "--units" => "The unit",
        "--paper" => "The paper",
        _ => option,
    };

    /// <summary>Imports with the choices shown, unless they are refused; they are remembered for the next import.</summary>
    public void Import()
    {
        if (path == null || import == null)
        {
            return;
        }
        var choices = Choices;
        if (!choices.TryOptions(out var options, out string problem, FieldOf))
        {
            Say(problem, warning: true);
            return;
        }
        state?.Settings.RememberImportChoice(new ImportChoice(choices.Units, choices.FitHeight, choices.Paper, choices.Landscape, choices.Foam));
        var then = import;
        Close();
        then(options);
    }

    public override void Update()
    {
        if (path == null || fitHeight == null)
        {
            return;
        }
        var input = Input.Current;
        if (justOpened)
        {
            justOpened = false;
            return;
        }
        if (Ui.IsModalOpen)
        {
            return;
        }
        switch (fitHeight.HandleKeys(input))
        {
            // Escape is the window's to hand out, to this panel through Cancel.
            case SearchBoxKeys.Choose:
                Import();
                break;
            case SearchBoxKeys.TextChanged:
                Refresh();
                break;
        }
    }

    /// <summary>What Escape does while the panel is open: closes a list of the panel's that is open, else the panel, importing nothing.</summary>
    public void Cancel()
    {
        if (new[] { units, paper }.FirstOrDefault(d => d?.expanded == true) is { } list)
        {
            list.expanded = false;
            return;
        }
        Log.Write($"{path}: import cancelled");
        Close();
    }

    /// <summary>Checks the choices and says what they come to.</summary>
    private void Refresh()
    {
        if (Choices.TryOptions(out var options, out string problem, FieldOf))
        {
            string size = options.Fit == FitSide.Height
                ? options.FitMm.ToString("0.##", CultureInfo.InvariantCulture) + " mm high"
                : "its own size";
            Say($"Enter imports it at {size} on {options.PageWidth} x {options.PageHeight} mm", warning: false);
        }
        else
        {
            Say(problem, warning: true);
        }
    }

    private void Say(string text, bool warning)
    {
        if (status != null)
        {
            status.label = text;
            status.warning = warning;
        }
    }
}
