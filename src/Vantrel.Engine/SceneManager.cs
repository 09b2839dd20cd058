namespace Vantrel.Engine;

/// <summary>
/// Holds the current scene and runs one frame: input snapshot, behaviours, then the UI's queued events.
/// Drawing is the backend's, after <see cref="RunFrame"/>. Scenes are built in code by registered builders.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> builders = new();
    private static Scene activeScene = new("Empty");
    private static string? pendingScene;

    public static Scene ActiveScene => activeScene;

    /// <summary>Frames run since the process started.</summary>
    public static long FrameCount { get; private set; }

    public static void Register(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>Replaces the current scene by a new one made by its builder. Inside a frame the switch waits for the frame's end.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        }
        if (inFrame)
        {
            pendingScene = name;
            return;
        }
        SwitchTo(name);
    }

    private static bool inFrame;

    private static void SwitchTo(string name)
    {
        var old = activeScene;
        old.IsLoaded = false;
        foreach (var obj in old.Objects.ToArray())
        {
            SceneObject.Destroy(obj);
        }
        var scene = new Scene(name);
        activeScene = scene;
        Ui.Reset();
        builders[name](scene);
    }

    /// <summary>One frame: take the input, run the behaviours, then process UI events.</summary>
    public static void RunFrame(InputSnapshot input, int screenWidth, int screenHeight)
    {
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        Input.Begin(input);
        Lines.BeginFrame();
        Labels.BeginFrame();
        inFrame = true;
        try
        {
            activeScene.RunBehaviours();
            Ui.ProcessEvents(input);
        }
        finally
        {
            inFrame = false;
        }
        FrameCount++;
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            SwitchTo(name);
        }
    }
}
