using System.Numerics;
using Vantrel.Engine;
using Vantrel.Print;
using Vantrel.Scenes;
using Vantrel.Sizing;
using Vantrel.Viewer;

namespace Vantrel.Tests.Viewer;

/// <summary>
/// Drives the real frame loop of the main scene with scripted input, in an engine session of its own: each
/// call is one frame, followed by the window's own shortcuts as the program runs them. The pointer and the
/// button state carry over from frame to frame, as a mouse's would.
/// </summary>
internal sealed class ViewerHarness : IDisposable
{
    private readonly EngineSession.Scope session;
    private Vector2 pointer;
    private bool held;

    public ViewerHarness(int width = 1280, int height = 720, string? file = null, bool startScreen = false, float scale = 1)
    {
        (Width, Height) = (width, height);
        session = EngineSession.Begin();
        Log.Output = TextWriter.Null;
        if (startScreen)
        {
            ViewerApp.Open(new SkiaPrintBackend());
        }
        else
        {
            ViewerScenes.Register(new SkiaPrintBackend());
            ViewerApp.OpenMainScene(file, scale);
        }
        Idle();
    }

    public int Width { get; set; }
    public int Height { get; set; }

    public static Scene Scene => SceneManager.ActiveScene;
    public static SceneObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object \"{name}\"");
    public static Camera ModelCamera => Object("Main Camera").GetComponent<Camera>()!;
    public static Camera PatternCamera => Object("UnfoldCamera").GetComponent<Camera>()!;
    public static ButtonHandler Opener => Scene.FindAll<ButtonHandler>().Single();
    public static Dropdown Dropdown => Object("Dropdown").GetComponent<Dropdown>()!;
    public static Toggle TextureToggle => Object("TextureToggle").GetComponent<Toggle>()!;

    public static Vector2 Centre(PixelRect r) => new(r.x + r.width / 2f, r.y + r.height / 2f);

    /// <summary>Where a world point appears on screen in a camera's view.</summary>
    public static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Frame(InputSnapshot input)
    {
        SceneManager.RunFrame(input, Width, Height);
        ViewerApp.AfterFrame(input);
    }

    private InputSnapshot Now() => new() { MousePosition = pointer, MouseHeld = held };

    public void Idle() => Frame(Now());

    public void Hover(Vector2 p)
    {
        pointer = p;
        Frame(Now());
    }

    public void Press(Vector2 p, bool doubleClick = false)
    {
        pointer = p;
        held = true;
        var input = Now();
        input.MousePressed = true;
        input.MouseDoubleClicked = doubleClick;
        Frame(input);
    }

    public void DragTo(Vector2 p) => Hover(p);

    public void Release(Vector2 p)
    {
        pointer = p;
        held = false;
        var input = Now();
        input.MouseReleased = true;
        Frame(input);
    }

    /// <summary>Moves there, presses and releases: three frames.</summary>
    public void Click(Vector2 p, bool doubleClick = false)
    {
        Hover(p);
        Press(p, doubleClick);
        Release(p);
    }


    public void Scroll(Vector2 p, float notches)
    {
        pointer = p;
        var input = Now();
        input.Scroll = notches;
        Frame(input);
    }

    public void Keys(params Key[] keys)
    {
        var input = Now();
        input.KeysPressed.AddRange(keys);
        Frame(input);
    }

    public void Type(string text)
    {
        var input = Now();
        input.TypedText = text;
        Frame(input);
    }

    public void Touch(params Touch[] touches)
    {
        var input = Now();
        input.Touches = touches;
        Frame(input);
    }



    /// <summary>This frame's labels without the measuring texts the sizing mode shows at the pattern view.</summary>
    public static List<(Label Label, Camera Camera)> LabelsBesideSizes()
    {
        var sizes = Scene.FindAll<SizingMode>().SelectMany(m => m.ViewTexts).ToHashSet();
        return Labels.DrawnThisFrame.Where(l => !(l.Label.onScreen && sizes.Contains(l.Label.text))).ToList();
    }

    /// <summary>Closes the dialog that the main scene opens at start, as the user would with Escape.</summary>
    public ViewerHarness CancelDialog()
    {
        Keys(Key.Escape);
        return this;
    }

    public void Dispose() => session.Dispose();
}
