namespace Vantrel.Engine;

/// <summary>The log: one line per message on standard error, and a short history for the window and tests.</summary>
public static class Log
{
    private const int HistoryLength = 500;
    private static readonly List<string> history = new();

    public static TextWriter Output = Console.Error;

    public static event Action<string>? Written;

    public static IReadOnlyList<string> History => history;

    public static void Write(string message)
    {
        Output.WriteLine(message);
        if (history.Count == HistoryLength)
        {
            history.RemoveAt(0);
        }
        history.Add(message);
        Written?.Invoke(message);
    }

    public static void Warning(string message) => Write("warning: " + message);

    public static void Error(string message) => Write("error: " + message);

    internal static void ClearHistory() => history.Clear();
}
