using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// A one-line search field with the list of its matches below it. The text and the list are set by the
/// behaviour that owns it, which also hands it the keys (<see cref="textField"/> edits); a click on a listed entry raises
/// <see cref="onEntryClicked"/>. Like every control, the field and its shown list count as under the pointer.
/// </summary>
internal sealed class SearchBox : UiControl
{
    public const int RowHeight = 26;
    public const int VisibleRows = 8;

    /// <summary>The text with its caret and selection.</summary>
    public readonly TextField textField = new();

    public string placeholder = "";

    /// <summary>What the list says while the typed text matches nothing; null shows no list then, for a field that lists nothing.</summary>
    public string? noEntriesText = "no matches";

    /// <summary>The field's text; setting other text puts the caret at its end.</summary>
    public string text
    {
        get => textField.Text;
        set => textField.SetText(value);
    }

    /// <summary>The texts of the matches, in the order they are listed.</summary>
    public readonly List<string> entries = new();

    /// <summary>The entry that Enter would choose, or -1.</summary>
    public int highlighted = -1;

    public event Action<int>? onEntryClicked;

    /// <summary>The shown rows, below the field.</summary>
    public int shownRows => Math.Min(VisibleRows, entries.Count);

    public PixelRect ListRect
    {
        get
        {
            var r = rect;
            int rows = shownRows;
            return new PixelRect(r.x, r.y - rows * RowHeight, r.width, rows * RowHeight);
        }
    }

    /// <summary>The rectangle of listed entry <paramref name="index"/> (rows run downwards from the field).</summary>
    public PixelRect EntryRect(int index)
    {
        var r = rect;
        return new PixelRect(r.x, r.y - (index + 1) * RowHeight, r.width, RowHeight);
    }

    public int EntryAt(Vector2 p)
    {
        for (int i = 0; i < shownRows; i++)
        {
            if (EntryRect(i).Contains(p))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// The keys of an open field: Escape asks to close it, Enter chooses the highlighted entry, the arrows move the
    /// highlight through the shown rows, and the rest edit the text as every text field does.
    /// </summary>
    public SearchBoxKeys HandleKeys(InputSnapshot input)
    {
        var keys = input.KeysPressed;
        if (keys.Contains(Key.Escape))
        {
            return SearchBoxKeys.Close;
        }
        if (keys.Contains(Key.Enter))
        {
            return SearchBoxKeys.Choose;
        }
        if (keys.Contains(Key.Down) && highlighted + 1 < shownRows)
        {
            highlighted++;
        }
        if (keys.Contains(Key.Up) && highlighted > 0)
        {
            highlighted--;
        }
        return textField.Apply(input) ? SearchBoxKeys.TextChanged : SearchBoxKeys.None;
    }

    public override bool HitTest(Vector2 p) => rect.Contains(p) || ListRect.Contains(p);

    internal override void OnClick(Vector2 p)
    {
        int entry = EntryAt(p);
        if (entry >= 0)
        {
            highlighted = entry;
            onEntryClicked?.Invoke(entry);
        }
    }
}

/// <summary>What a search box made of the frame's keys.</summary>
internal enum SearchBoxKeys
{
    None,
    Close,
    Choose,
    TextChanged,
}
