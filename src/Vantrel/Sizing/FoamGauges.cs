using System.Globalization;
using System.Numerics;
using Vantrel.Editing;
using Vantrel.Engine;
using Vantrel.Foam;
using Vantrel.Measures;
using Vantrel.Printing;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Sizing;

/// <summary>
/// One way to read what was typed into the gauge field: its text for the list, the gauge and for whom, or why there is
/// none; <see cref="Follows"/> is a piece's own gauge given up, the piece cut from the document's again.
/// </summary>
internal sealed record GaugeChoice(string Text, float? Mm, Pattern? Piece, string? Problem = null, bool Follows = false)
{
    public bool CanApply => Mm != null || Follows;
}

/// <summary>
/// The foam's gauges in foam mode: the gauge field, which sets the document's gauge, or with a piece selected that
/// piece's own, each change one step of the edit history; and the foam's inside as the sizing mode reads it, worked
/// out again only when a gauge or the measure changes. A piece without a gauge of its own is cut from the
/// document's, or where the document gives none, from the first piece's own.
/// </summary>
internal sealed class FoamGauges
{
    private readonly ChoiceField<GaugeChoice> gaugeField;
    private readonly EditHistory history;
    private (SectionLoop Loop, int Version, bool Inner, ShellLoop Shell)? shell;
    private (WorkspaceMeasure Measure, int Version, bool Inner, Vector3 Other)? other;
    private (WorkspaceMeasure Measure, int Version, bool Inner, string? Warning)? crossing;

    public FoamGauges(EditHistory history, Func<CostumeWorkspace?> active)
    {
        this.history = history;
        gaugeField = new ChoiceField<GaugeChoice>(text => ChoicesFor(text, active()), c => c.Text, c => c.CanApply);
    }

    public bool IsOpen => gaugeField.IsOpen;

    /// <summary>What the typed text can mean, in the order listed.</summary>
    public IReadOnlyList<GaugeChoice> Choices => gaugeField.Choices;

    public void Make(Scene scene, string name, Func<int, int, PixelRect> layout, Action<int> clicked) =>
        gaugeField.Make(scene, name, "foam gauge in mm: 6", layout, clicked);

    public void Open(string text) => gaugeField.Open(text);

    public void Close() => gaugeField.Close();

    public void SetText(string text) => gaugeField.SetText(text);

    public void Refresh() => gaugeField.Refresh();

    /// <summary>The keys while the field is open; the choice Enter takes, or null.</summary>
    public int? HandleKeys(InputSnapshot input) => gaugeField.HandleKeys(input);

    /// <summary>
    /// Sets the gauge of listed choice <paramref name="index"/> as one step of the edit history and closes the field;
    /// with nothing that can be set, the reason goes to the status line and nothing changes. Whether it was set.
    /// </summary>
    public bool Apply(int index, ViewerState state, CostumeWorkspace? active)
    {
        var choices = gaugeField.Choices;
        if (index < 0 || index >= choices.Count || choices[index] is not { CanApply: true } choice || active?.tempCostumeData is not { } document)
        {
            StatusBar.Notify(choices.FirstOrDefault(c => c.Problem != null)?.Problem ?? "type a foam gauge in millimetres, such as 6");
            return false;
        }
        string gauge = choice.Mm is { } mm ? FoamGauge.GaugeText(mm) : "";
        string name = choice.Piece is not { } piece ? $"the document's foam {gauge}"
            : choice.Follows ? $"{PieceName(active, piece)} cut from the document's foam"
            : $"{PieceName(active, piece)}'s foam {gauge}";
        IDocumentEdit edit = choice.Piece?.sourceRecord is { } record
            ? GaugeEdit.OfPieces(name, [record], choice.Mm)
            : GaugeEdit.OfDocument(name, document, choice.Mm);
        history.Do(edit);
        state.Edited = !history.AtSaved;
        gaugeField.Close();
        StatusBar.Notify(name);
        return true;
    }

    /// <summary>
    /// Both faces of a measured loop through the foam, each piece its own gauge, the model being the foam's
    /// <paramref name="inner"/> face or its outer one; null where no gauge is set.
    /// </summary>
    public ShellLoop? ShellOf(WorkspaceMeasure measure, SectionLoop loop, bool inner)
    {
        if (measure.DefaultGauge is not { } gauge)
        {
            return null;
        }
        if (shell is not { } known || !ReferenceEquals(known.Loop, loop) || known.Version != history.Version || known.Inner != inner)
        {
            var made = ShellSection.Of(loop, piece => measure.GaugeOf(piece, gauge), inner, measure.ModelToPaper);
            shell = (loop, history.Version, inner, made);
        }
        return shell.Value.Shell;
    }

    /// <summary>
    /// The size of the foam's face that is not the model's, width by height by depth in millimetres, each piece its
    /// own gauge: its inside, or its outside where the model is the <paramref name="inner"/> face; null where no gauge is set.
    /// </summary>
    public Vector3? OtherSizeOf(WorkspaceMeasure measure, bool inner)
    {
        if (measure.DefaultGauge is not { } gauge)
        {
            return null;
        }
        if (other is not { } known || !ReferenceEquals(known.Measure, measure) || known.Version != history.Version || known.Inner != inner)
        {
            other = (measure, history.Version, inner, measure.ShellSizeMm(gauge, inner));
        }
        return other.Value.Other;
    }

    /// <summary>
    /// "piece 3 curves more tightly than the foam is thick next to a fold turning 85°: its inside face would cross itself", naming every piece of
    /// the model where the foam's face that is not the model's, each piece its own gauge, would cross itself; null where
    /// none would or no gauge is set.
    /// </summary>
    public string? CrossingOf(WorkspaceMeasure measure, bool inner)
    {
        if (measure.DefaultGauge is not { } gauge)
        {
            return null;
        }
        if (crossing is not { } known || !ReferenceEquals(known.Measure, measure) || known.Version != history.Version || known.Inner != inner)
        {
            crossing = (measure, history.Version, inner, FoamThickness.CrossingWarning(measure.Workspace, measure.Crossings(gauge, inner), inner));
        }
        return crossing.Value.Warning;
    }

    /// <summary>"piece 4", as the window numbers it.</summary>
    public static string PieceName(CostumeWorkspace active, Pattern piece) =>
        "piece " + (piece.Layout?.Number ?? active.Patterns.IndexOf(piece) + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// What a typed gauge can mean: with a piece selected, that piece's own gauge first, then the document's, and for a
    /// piece with a gauge of its own, giving it up; a text that is no gauge from 0.5 to 50 mm is one line saying so.
    /// </summary>
    public static IReadOnlyList<GaugeChoice> ChoicesFor(string typed, CostumeWorkspace? active)
    {
        string text = typed.Trim();
        if (active == null)
        {
            return [];
        }
        var selected = SizingStatus.SelectedPiece(active);
        var follow = selected?.sourceRecord?.FoamGauge != null
            ? new GaugeChoice($"{PieceName(active, selected!)}: the document's foam again", null, selected, Follows: true)
            : null;
        if (text.Length == 0)
        {
            return follow != null ? [follow] : [];
        }
        string figure = text.EndsWith("mm", StringComparison.OrdinalIgnoreCase) ? text[..^2].Trim() : text;
        if (!double.TryParse(figure, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double mm)
            || FoamGauge.Problem(mm) != null)
        {
            string refused = string.Create(CultureInfo.InvariantCulture, $"{FoamGauge.Problem(double.NaN)}, not \"{text}\"");
            return [new GaugeChoice(refused, null, null, refused)];
        }
        string gauge = FoamGauge.GaugeText(mm);
        var choices = new List<GaugeChoice>();
        if (selected is { } piece)
        {
            choices.Add(new GaugeChoice($"{PieceName(active, piece)}: {gauge} foam of its own", (float)mm, piece));
        }
        bool someOwn = active.Patterns.Any(p => p.sourceRecord?.FoamGauge != null);
        choices.Add(new GaugeChoice($"document: {gauge} foam for {(someOwn ? "pieces without their own" : "every piece")}", (float)mm, null));
        if (follow != null)
        {
            choices.Add(follow);
        }
        return choices;
    }
}
