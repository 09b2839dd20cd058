using System.Text.Json.Nodes;

namespace Vantrel.Settings;

/// <summary>
/// How the last model was imported in the window: its unit by symbol (null for the file's own), the height to fit
/// it to in millimetres as typed (null for its own size), the paper by name and whether turned, and whether for foam.
/// </summary>
internal sealed record ImportChoice(string? Units, string? FitHeight, string? Paper, bool Landscape, bool Foam);

internal sealed partial class UserSettings
{
    private const string ImportKey = "import";

    /// <summary>The choices the last import in the window was made with; null when none are remembered.</summary>
    public ImportChoice? LastImportChoice
    {
        get
        {
            if (Documents() == null || root![ImportKey] is not JsonObject import)
            {
                return null;
            }
            string? Text(string name) => import[name] is JsonValue v && v.TryGetValue(out string? text) ? text : null;
            bool Switch(string name) => import[name] is JsonValue v && v.TryGetValue(out bool on) && on;
            return new ImportChoice(Text("units"), Text("fitHeight"), Text("paper"), Switch("landscape"), Switch("foam"));
        }
    }

    /// <summary>Remembers the choices a model was just imported with, for the next import to start from.</summary>
    public void RememberImportChoice(ImportChoice choice) => Change(() =>
    {
        if (Documents() == null)
        {
            return;
        }
        root![ImportKey] = new JsonObject
        {
            ["units"] = choice.Units,
            ["fitHeight"] = choice.FitHeight,
            ["paper"] = choice.Paper,
            ["landscape"] = choice.Landscape,
            ["foam"] = choice.Foam,
        };
        Save();
    });
}
