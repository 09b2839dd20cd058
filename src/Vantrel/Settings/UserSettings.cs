using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.Engine;
using Vantrel.Workspace;

namespace Vantrel.Settings;

/// <summary>
/// How a document was last exported from the panel: the paper by name (null for the document's own) and whether
/// turned, the margins in millimetres (null for the document's own), the format by name, and the stock the pieces
/// were nested on (null for paper).
/// </summary>
internal sealed record ExportChoice(string? Paper, bool Landscape, float? Margins, string? Format, NestingChoice? Nesting = null);

/// <summary>
/// The stock a document was last nested on, by the name the plan gives it ("600 × 600 mm mats"), with the room
/// between cut lines in millimetres, the turns as --turns words them ("4", "any") and whether pieces may be flipped.
/// </summary>
internal sealed record NestingChoice(string Stock, float Gap, string Turns, bool Flip);

/// <summary>
/// What the viewer remembers for the user between runs: the scale each document was last shown at, the paper,
/// margins and format it was last exported with and which face of the foam its model is, how a document is first shown ("Fit on open") and the documents
/// opened last. It lives
/// in one small JSON file, <c>settings.json</c> in the user's configuration folder (the folder named by the
/// environment variable <c>VANTREL_CONFIG_DIR</c>, else "vantrel" in the platform's application data folder).
/// The document files themselves are never changed. A settings file that cannot be read is reported once and
/// left as it is: nothing is remembered until it is mended or removed, so nothing in it is overwritten.
/// </summary>
internal sealed partial class UserSettings
{
    public const string FolderVariable = "VANTREL_CONFIG_DIR";
    public const string FileName = "settings.json";

    /// <summary>A settings file larger than this is not ours to read.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The most documents remembered; the one used longest ago goes first.</summary>
    public const int MaxDocuments = 500;

    private const string DocumentsKey = "documents";
    private const string ScaleKey = "scale";
    private const string ViewKey = "view";
    private const string FitOnOpenKey = "fitOnOpen";
    private const string RecentKey = "recent";
    private const string ExportKey = "export";
    private const string SurfaceKey = "foamSurface";
    private const string InnerSurface = "inner";

    /// <summary>The most documents the open dialog lists as opened last.</summary>
    public const int MaxRecent = 10;

    private JsonObject? root;
    private bool unreadable;

    public UserSettings(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    /// <summary>The settings of the user running the program.</summary>
    public static UserSettings ForUser() => new(UserFolder());

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The scale the document was last shown at, when it was not 100 %; null otherwise.</summary>
    public float? ScaleFor(string documentPath)
    {
        var entry = Documents()?[Key(documentPath)] as JsonObject;
        if (entry?[ScaleKey] is JsonValue value && value.TryGetValue(out double factor) && DocumentScale.IsAllowed((float)factor) && factor != 1)
        {
            return (float)factor;
        }
        return null;
    }

    /// <summary>Remembers the document's scale; 100 % forgets it, as there is nothing to offer again.</summary>
    public void RememberScale(string documentPath, float scale) =>
        ChangeEntry(documentPath, entry => entry[ScaleKey] = scale != 1 && DocumentScale.IsAllowed(scale) ? Math.Round((double)scale, 6) : null);

    /// <summary>Whether the document's model was last taken as the wearer's side of the foam (its inner face); the outer face otherwise.</summary>
    public bool InnerSurfaceFor(string documentPath) =>
        (Documents()?[Key(documentPath)] as JsonObject)?[SurfaceKey] is JsonValue value && value.TryGetValue(out string? face) && face == InnerSurface;

    /// <summary>Remembers which face of the foam the document's model is; the outer face, the usual one, forgets it.</summary>
    public void RememberInnerSurface(string documentPath, bool inner) =>
        ChangeEntry(documentPath, entry => entry[SurfaceKey] = inner ? InnerSurface : null);

    /// <summary>The paper, margins, format and stock the document was last exported with from the panel; null when none are remembered.</summary>
    public ExportChoice? ExportChoiceFor(string documentPath)
    {
        if ((Documents()?[Key(documentPath)] as JsonObject)?[ExportKey] is not JsonObject export)
        {
            return null;
        }
        string? Text(string name) => export[name] is JsonValue v && v.TryGetValue(out string? text) ? text : null;
        float? margins = export["margins"] is JsonValue m && m.TryGetValue(out double mm) && double.IsFinite(mm) ? (float)mm : null;
        bool landscape = export["landscape"] is JsonValue l && l.TryGetValue(out bool turned) && turned;
        return new ExportChoice(Text("paper"), landscape, margins, Text("format"), NestingFrom(export["stock"] as JsonObject));
    }

    /// <summary>The stock remembered, or null when none is or it is not whole.</summary>
    private static NestingChoice? NestingFrom(JsonObject? stock)
    {
        if (stock?["name"] is not JsonValue n || !n.TryGetValue(out string? name) || stock["gap"] is not JsonValue g || !g.TryGetValue(out double gap)
            || !double.IsFinite(gap) || stock["turns"] is not JsonValue t || !t.TryGetValue(out string? turns))
        {
            return null;
        }
        bool flip = stock["flip"] is JsonValue f && f.TryGetValue(out bool flipped) && flipped;
        return new NestingChoice(name, (float)gap, turns, flip);
    }

    /// <summary>Remembers the paper, margins, format and stock the document was just exported with.</summary>
    public void RememberExportChoice(string documentPath, ExportChoice choice) =>
        ChangeEntry(documentPath, entry => entry[ExportKey] = new JsonObject
        {
            ["paper"] = choice.Paper,
            ["landscape"] = choice.Landscape,
            // As a double, which is how the file reads back: a single kept as it was would not read as a double in this run.
            ["margins"] = choice.Margins is { } margins ? Math.Round((double)margins, 4) : null,
            ["format"] = choice.Format,
            ["stock"] = choice.Nesting is { } nesting
                ? new JsonObject { ["name"] = nesting.Stock, ["gap"] = (double)nesting.Gap, ["turns"] = nesting.Turns, ["flip"] = nesting.Flip }
                : null,
        });

    /// <summary>
    /// Changes what is remembered for a document (a key set to null is forgotten, and an entry left empty goes with
    /// it); the document changed goes last, so the one used longest ago goes first when there are too many.
    /// </summary>
    private void ChangeEntry(string documentPath, Action<JsonObject> change) => Change(() =>
    {
        var all = Documents();
        if (all == null)
        {
            return;
        }
        string key = Key(documentPath);
        var entry = all[key] as JsonObject ?? new JsonObject();
        all.Remove(key);
        change(entry);
        foreach (var empty in entry.Where(pair => pair.Value == null).Select(pair => pair.Key).ToList())
        {
            entry.Remove(empty);
        }
        if (entry.Count > 0)
        {
            all[key] = entry;
            while (all.Count > MaxDocuments)
            {
                all.Remove(all.First().Key);
            }
        }
        Save();
    });

    /// <summary>
    /// Makes a change to the file as it is now, holding its folder's lock meanwhile: another window (or run) may
    /// remember something at the same time, which writing the whole file from an older reading would lose.
    /// </summary>
    private void Change(Action change)
    {
        FolderLock held;
        try
        {
            Directory.CreateDirectory(Folder);
            held = FolderLock.Take(Folder, Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"the settings could not be remembered in {FilePath}: {e.Message}");
            return;
        }
        using (held)
        {
            Reread();
            change();
        }
    }

    /// <summary>Whether a document just opened is framed in both views rather than shown from the start view; off until set.</summary>
    public bool FitOnOpen
    {
        get => View()?[FitOnOpenKey] is JsonValue value && value.TryGetValue(out bool on) && on;
        set => Change(() =>
        {
            var view = View();
            if (view == null || FitOnOpen == value)
            {
                return;
            }
            view[FitOnOpenKey] = value;
            Save();
        });
    }

    /// <summary>The documents opened last, the latest first, at most <see cref="MaxRecent"/>; none when the file cannot be read.</summary>
    public IReadOnlyList<string> RecentFiles =>
        Documents() == null || root![RecentKey] is not JsonArray recent
            ? []
            : recent.OfType<JsonValue>().Select(v => v.TryGetValue(out string? path) ? path : null)
                .Where(path => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path)).Select(path => path!).Distinct().Take(MaxRecent).ToList();

    /// <summary>Puts the document first among those opened last; the one opened longest ago goes beyond ten.</summary>
    public void RememberOpened(string documentPath)
    {
        string key = Key(documentPath);
        Change(() =>
        {
            if (Documents() == null || RecentFiles.FirstOrDefault() == key)
            {
                return;
            }
            var list = new JsonArray();
            foreach (var path in RecentFiles.Where(p => p != key).Prepend(key).Take(MaxRecent))
            {
                list.Add(path);
            }
            root![RecentKey] = list;
            Save();
        });
    }

    /// <summary>The view settings, read on first use; null when the file is there but cannot be read.</summary>
    private JsonObject? View()
    {
        if (Documents() == null)
        {
            return null;
        }
        if (root![ViewKey] is not JsonObject view)
        {
            root[ViewKey] = view = new JsonObject();
        }
        return view;
    }

    private static string UserFolder()
    {
        string? chosen = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrEmpty(chosen))
        {
            return chosen;
        }
        string data = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(data.Length > 0 ? data : Path.GetTempPath(), "vantrel");
    }

    private static string Key(string documentPath)
    {
        try
        {
            return Path.GetFullPath(documentPath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return documentPath;
        }
    }

    /// <summary>Forgets what was read, so that it is read again; a file found unreadable stays unused, and is not reported again.</summary>
    private void Reread()
    {
        if (!unreadable)
        {
            root = null;
        }
    }

    /// <summary>The remembered documents, read on first use; null when the file is there but cannot be read.</summary>
    private JsonObject? Documents()
    {
        if (root == null && !unreadable)
        {
            root = Read();
        }
        if (root == null)
        {
            return null;
        }
        if (root[DocumentsKey] is not JsonObject all)
        {
            root[DocumentsKey] = all = new JsonObject();
        }
        return all;
    }

    /// <summary>The whole file, or a new object when there is none; settings of other kinds in it are kept as they are.</summary>
    private JsonObject? Read()
    {
        try
        {
            var bytes = SmallFile.Read(FilePath, MaxFileBytes);
            if (bytes == null)
            {
                return new JsonObject();
            }
            var read = JsonNode.Parse(bytes);
            if (read is not JsonObject top || top[DocumentsKey] is not (JsonObject or null) || top[ViewKey] is not (JsonObject or null) || top[RecentKey] is not (JsonArray or null))
            {
                return Unreadable("it does not hold the viewer's settings");
            }
            // Objects are filled on first use: a repeated name must show here, not when a scale is asked for.
            _ = (top[DocumentsKey] as JsonObject)?.Count;
            return top;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or ArgumentException)
        {
            return Unreadable(e.Message);
        }
    }

    private JsonObject? Unreadable(string why)
    {
        unreadable = true;
        Report($"the settings file {FilePath} is not used and is left as it is: {why}");
        return null;
    }

    /// <summary>Writes the whole file anew beside the old one and then puts it in its place, so a failed write loses nothing.</summary>
    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            SafeFile.Write(FilePath, Encoding.UTF8.GetBytes(root!.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(e is WriteFailedException ? $"the settings could not be remembered: {e.Message}" : $"the settings could not be remembered in {FilePath}: {e.Message}");
        }
    }

    /// <summary>Says what went wrong with the settings on standard error and in the window's status line.</summary>
    private static void Report(string text)
    {
        Log.Warning(text);
        StatusBar.Notify(char.ToUpperInvariant(text[0]) + text[1..]);
    }
}
