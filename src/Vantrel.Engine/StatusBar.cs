namespace Vantrel.Engine;

/// <summary>Long work the status line shows with a bar: what it is, and the share done (null while unknown, the bar then sweeps).</summary>
internal readonly record struct StatusProgress(string Text, float? Done);

/// <summary>A named part of the status line and where it stands in it: parts with a lower place come first.</summary>
internal readonly record struct StatusSegment(string Name, int Place);

/// <summary>
/// The line along the bottom of the window: what the behaviours have to say about the open document, one
/// segment each, and the last notice (an outcome worth knowing, such as a written file), shown apart from
/// them. Errors go to the message box instead. A behaviour gives its segment's text with <see cref="Set"/>
/// whenever it changes, and null to take it away; nothing else needs to know of it. The line is shown
/// while it has something to say, lies over the bottom of both views, and counts as a control under the
/// pointer. A scene switch empties it. When the segments do not fit one row beside the notice and the work under
/// way, the line takes a second row for the rest of them, so that none is cut.
/// </summary>
internal static class StatusBar
{
    /// <summary>The height of one row of the line.</summary>
    public const int Height = 26;

    /// <summary>Room between the line's texts and its ends.</summary>
    public const float Padding = 10;

    /// <summary>What stands between two segments.</summary>
    public const string Separator = "   |   ";

    /// <summary>The width of the bar of long work under way.</summary>
    public const float BarWidth = 160;

    /// <summary>What marks a notice, so it never reads as an error.</summary>
    public const string NoticeMark = "✓ ";

    internal sealed class State
    {
        public readonly SortedList<(int Place, string Name), string> Segments = new();
        public string? Notice;
        public StatusProgress? Progress;
    }

    private static State S => EngineSession.Current.Status;

    /// <summary>Gives <paramref name="segment"/> its text; null or empty takes the segment away.</summary>
    public static void Set(StatusSegment segment, string? text)
    {
        var key = (segment.Place, segment.Name);
        if (string.IsNullOrEmpty(text))
        {
            S.Segments.Remove(key);
        }
        else
        {
            S.Segments[key] = text;
        }
    }

    /// <summary>The text of a segment, or null when it has none.</summary>
    public static string? Get(StatusSegment segment) => S.Segments.GetValueOrDefault((segment.Place, segment.Name));

    /// <summary>The segments' texts in their places' order.</summary>
    public static IReadOnlyList<string> Segments => S.Segments.Values.ToArray();

    /// <summary>The last notice, or null.</summary>
    public static string? Notice => S.Notice;

    /// <summary>Shows a notice in the line until the next one replaces it or <see cref="ClearNotice"/> takes it away.</summary>
    public static void Notify(string text) => S.Notice = text;

    public static void ClearNotice() => S.Notice = null;

    /// <summary>Long work under way ("Opening dome.vantrel…"), drawn with a bar at the start of the line; null when there is none.</summary>
    public static StatusProgress? Progress => S.Progress;

    /// <summary>Shows long work and how far it has come: a share from 0 to 1, or null while that cannot be told.</summary>
    public static void ShowProgress(string text, float? done) => S.Progress = new StatusProgress(text, done is { } d && float.IsFinite(d) ? Math.Clamp(d, 0, 1) : null);

    /// <summary>The long work is over: its bar goes.</summary>
    public static void ClearProgress() => S.Progress = null;

    public static bool IsShown => S.Segments.Count > 0 || S.Notice != null || S.Progress != null;

    /// <summary>The line's rectangle for the current screen size: the whole width, along the bottom, a row high for each of its <see cref="Rows"/>.</summary>
    public static PixelRect Rect => new(0, 0, Screen.width, Math.Min(Height * Rows(Screen.width).Count, Screen.height));

    /// <summary>
    /// The segments' text row by row, top first, for a line <paramref name="width"/> pixels wide: one row while all
    /// of them fit beside the work under way and the notice (which keeps up to half the row); else as many as fit
    /// there, one at least, and the rest on a second row of their own.
    /// </summary>
    public static IReadOnlyList<string> Rows(float width)
    {
        var segments = S.Segments.Values;
        var all = string.Join(Separator, segments);
        float room = width - 2 * Padding, first = room;
        Func<string, float> measure = Ui.TextWidth;
        if (S.Notice is { } notice)
        {
            first -= Math.Min(measure(NoticeMark + notice), room / 2) + 2 * Padding;
        }
        if (S.Progress is { } progress)
        {
            first -= BarWidth + Padding + measure(progress.Text) + (segments.Count > 0 ? measure(Separator) : 0);
        }
        if (segments.Count < 2 || measure(all) <= first)
        {
            return [all];
        }
        int onFirst = 1;
        while (onFirst < segments.Count - 1 && measure(string.Join(Separator, segments.Take(onFirst + 1))) <= first)
        {
            onFirst++;
        }
        return [string.Join(Separator, segments.Take(onFirst)), string.Join(Separator, segments.Skip(onFirst))];
    }

    internal static void Reset()
    {
        S.Segments.Clear();
        S.Notice = null;
        S.Progress = null;
    }
}
