using Vantrel.Engine;

namespace Vantrel.Viewer;

/// <summary>The file to open instead of the dialog when the main scene starts; taken once. One per engine session.</summary>
public static class StartupFile
{
    private sealed class Pending
    {
        public string? File;
    }

    private static Pending State => EngineSession.Current.Get<Pending>();

    internal static void Set(string? file) => State.File = file;

    internal static string? Take()
    {
        var state = State;
        string? file = state.File;
        state.File = null;
        return file;
    }
}
