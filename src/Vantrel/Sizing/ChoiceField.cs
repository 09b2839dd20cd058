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
    /// <summary>Room the list keeps between its texts and its sides, with a pixel or two to spare.</summary>
    private const float TextPadding = 10;

    /// <summary>Room kept between a widened field and the window's right edge.</summary>
    private const int EdgeMargin = 10;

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
        box.Layout = (width, height) => Widened(layout(width, height), width);
        box.onEntryClicked += clicked;
        fieldObject.SetActive(false);
    }

    /// <summary>
    /// The field as wide as its text and its longest choice read, from the width it is laid out to up to the
    /// window's right edge, so that a choice such as "circumference 708.8 mm inside to 580 + 10 mm inside: scale
    /// 83.24 %" reads whole.
    /// </summary>
    private PixelRect Widened(PixelRect laid, int windowWidth)
    {
        if (box == null)
        {
            return laid;
        }
        float widest = box.entries.Append(box.text).Append(box.placeholder).Max(Ui.TextWidth) + 2 * TextPadding;
        float room = windowWidth - laid.x - EdgeMargin;
        return laid with { width = Math.Max(laid.width, (int)MathF.Ceiling(Math.Min(widest, room))) };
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
