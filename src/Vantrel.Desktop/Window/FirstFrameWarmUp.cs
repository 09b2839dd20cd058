using System.Reflection;
using System.Runtime.CompilerServices;
using Vantrel.Engine;
using Vantrel.Scenes;

namespace Vantrel.Desktop.Window;

/// <summary>
/// While the window is being made (a tenth of a second and more of the window system's own work, on the window
/// thread), workers compile the code that builds the viewer's scene and draws its first frame, so that it runs
/// compiled once the window is there. Only compiles: nothing is run, no type is set up, no state is touched.
/// </summary>
internal static class FirstFrameWarmUp
{
    /// <summary>The parts of the program the first frame runs, in the order it needs them.</summary>
    private static readonly string[] FirstFrameNamespaces =
    [
        "Vantrel.Desktop.Window", "Vantrel.Desktop.Ui", "Vantrel.Desktop.Rendering", "Vantrel.Engine", "Vantrel.Scenes",
        "Vantrel.Viewer", "Vantrel.Settings", "Vantrel.Aids", "Vantrel.Sizing", "Vantrel.Steps", "Vantrel.Export",
        "Vantrel.Arranging", "Vantrel.Recovery", "Vantrel.Editing", "Vantrel.Registry", "Vantrel.Loading",
    ];

    private const int Workers = 4;

    public static void Start()
    {
        var types = new[] { typeof(FirstFrameWarmUp).Assembly, typeof(SceneManager).Assembly, typeof(ViewerApp).Assembly }
            .SelectMany(TypesOf)
            .Where(t => t.Namespace != null && Array.IndexOf(FirstFrameNamespaces, t.Namespace) >= 0 && !t.ContainsGenericParameters)
            .OrderBy(t => Array.IndexOf(FirstFrameNamespaces, t.Namespace))
            .ToList();
        for (int w = 0; w < Workers; w++)
        {
            var share = types.Where((_, i) => i % Workers == w).ToList();
            new Thread(() => Compile(share)) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static void Compile(List<Type> types)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
                {
                    continue;
                }
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
                {
                    // A method that cannot be compiled ahead is compiled when it first runs, as any other.
                }
            }
        }
    }
}
