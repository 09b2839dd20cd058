using Vantrel.Engine;

namespace Vantrel.Sizing;

/// <summary>
/// A field of typed text and the list of what it can mean, the first that can be applied ready for Enter, as the
/// scale field and the foam gauge field are. It edits as every text field does. <paramref name="choicesFor"/> lists
/// what a text means, <paramref name="textOf"/> how a choice reads in the list and <paramref name="canApply"/>
/// whether it can be taken.
/// </summary>
internal sealed class ChoiceField<TChoice>(Func<string, IEnumerable<TChoice>> choicesFor, Func<TChoice, string> textOf, Func<TChoice, bool> canApply)
{
    private SceneObject? fieldObject;
    private SearchBox? box;
    private List<TChoice> choices = new();

    public bool IsOpen => fieldObject?.activeSelf == true;

    /// <summary>What the typed text can mean, in the order listed.</summary>
    public IReadOnlyList<TChoice> Choices => choices;

    /// <summary>The text typed, empty while the field is not made.</summary>
    public string Text => box?.text ?? "";

    /// <summary>Adds the field, hidden, to the scene, <paramref name="placeholder"/> shown while it is empty; a click on a listed choice goes to <paramref name="clicked"/>.</summary>
    public void Make(Scene scene, string name, string placeholder, Func<int, int, PixelRect> layout, Action<int> clicked)
    {
        fieldObject = scene.CreateObject(name);
        box = fieldObject.AddComponent<SearchBox>();
        box.placeholder = placeholder;
        box.Layout = layout;
        box.onEntryClicked += clicked;
        fieldObject.SetActive(false);
    }

    /// <summary>Shows the field with a text in it, all of it selected, so that what is typed replaces it.</summary>
    public void Open(string text)
    {
        if (fieldObject == null || box == null)
        {
            return;
        }
        fieldObject.SetActive(true);
        SetText(text);
        box.textField.Select(0, box.text.Length);
    }

    public void Close()
    {
        fieldObject?.SetActive(false);
        choices.Clear();
        box?.entries.Clear();
    }

    /// <summary>Replaces the typed text and lists what it can mean.</summary>
    public void SetText(string text)
    {
        if (box == null)
        {
            return;
        }
        box.text = text;
        Refresh();
    }

    /// <summary>Lists again what the typed text means, as what it is measured against has changed.</summary>
    public void Refresh()
    {
        if (box == null || !IsOpen)
        {
            return;
        }
        choices = choicesFor(box.text).ToList();
        box.entries.Clear();
        box.entries.AddRange(choices.Select(textOf));
        box.highlighted = choices.FindIndex(c => canApply(c));
    }

    /// <summary>The keys while the field is open: Escape closes it, the arrows move through the list and typing edits; the choice Enter takes, or null.</summary>
    public int? HandleKeys(InputSnapshot input)
    {
        switch (box!.HandleKeys(input))
        {
            case SearchBoxKeys.Close:
                Close();
                break;
            case SearchBoxKeys.Choose:
                return box.highlighted;
            case SearchBoxKeys.TextChanged:
                Refresh();
                break;
        }
        return null;
    }
}
