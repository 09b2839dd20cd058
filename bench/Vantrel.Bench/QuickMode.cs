using System.Reflection;
using Vantrel.Engine;

namespace Vantrel.Bench;

/// <summary>One group of quick figures, each printed as "name: value".</summary>
public interface IQuickFigures
{
    /// <summary>Figures that need a window run only under `quick --window`.</summary>
    bool NeedsWindow => false;

    /// <summary>Measures and writes its lines through <paramref name="print"/>.</summary>
    void Run(Action<string, string> print);
}

/// <summary>Runs every <see cref="IQuickFigures"/> in this assembly, measured as ratios within one run.</summary>
public static class QuickMode
{
    public static int Run(string[] args)
    {
        bool window = args.Contains("--window");
        var only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var groups = typeof(QuickMode).Assembly.GetTypes()
            .Where(t => typeof(IQuickFigures).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (IQuickFigures)Activator.CreateInstance(t)!)
            .Where(g => g.NeedsWindow == window)
            .Where(g => only.Length == 0 || only.Any(o => g.GetType().Name.Contains(o, StringComparison.OrdinalIgnoreCase)));
        foreach (var group in groups)
        {
            // Each group measures in an engine of its own, as a fresh run of the program would.
            using var session = EngineSession.Begin();
            group.Run((name, value) => Console.WriteLine($"{name}: {value}"));
        }
        return 0;
    }
}
