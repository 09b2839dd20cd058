using System.Numerics;
using Vantrel.Engine;
using Vantrel.Export;

namespace Vantrel.Viewer;

/// <summary>The viewer's two scenes, built in code, and where their controls lie for any screen size.</summary>
public static partial class ViewerScenes
{
    public const string StartSceneName = "StartScene";
    public const string MainSceneName = "MainScene";

    private const int Margin = 10;
    private const int Gap = 10;
    private const int ControlHeight = 36;
    private const int OpenWidth = 110;
    private const int DropdownWidth = 260;
    private const int ToggleWidth = 150;

    /// <summary>Makes both scenes loadable by name; the main scene's export button prints with <paramref name="printer"/>.</summary>
    public static void Register(IPrintBackend printer)
    {
        SceneManager.Register(StartSceneName, BuildStartScene);
        SceneManager.Register(MainSceneName, scene => BuildMainScene(scene, printer));
    }

    /// <summary>The start screen: one button that opens the main scene.</summary>
    public static void BuildStartScene(Scene scene)
    {
        var start = scene.CreateObject("StartButton");
        var button = start.AddComponent<Button>();
        button.label = "Start";
        button.Layout = StartButtonLayout;
        var handler = start.AddComponent<StartButtonHandler>();
        button.onClick += handler.OnClick;
    }

    /// <summary>
    /// The main scene. The drop-down comes before the two cameras, so that both views read this frame's
    /// pointer-over-control test.
    /// </summary>
    public static void BuildMainScene(Scene scene, IPrintBackend printer)
    {
        var dropDownObject = scene.CreateObject("Dropdown");
        var dropDown = dropDownObject.AddComponent<Dropdown>();
        dropDown.Layout = DropdownLayout;
        dropDownObject.AddComponent<DropdownHandler>();

        var mainCamera = scene.CreateObject("Main Camera");
        mainCamera.transform.position = new Vector3(0, 0, -600);
        mainCamera.transform.rotation = Quaternion.Identity;
        var modelView = mainCamera.AddComponent<Camera>();
        (modelView.fieldOfView, modelView.nearClipPlane, modelView.farClipPlane) = (60, 1, 8000);
        modelView.rect = ViewerInput.ModelHalf;
        mainCamera.AddComponent<CameraControls>();

        var unfoldCamera = scene.CreateObject("UnfoldCamera");
        // Half a turn about x: right along +x, up along -y, looking along -z at the pattern plane.
        unfoldCamera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        unfoldCamera.transform.position = new Vector3(10105, 135, 300);
        var patternView = unfoldCamera.AddComponent<Camera>();
        (patternView.fieldOfView, patternView.nearClipPlane, patternView.farClipPlane) = (60, 30, 8000);
        patternView.rect = ViewerInput.PatternHalf;
        unfoldCamera.AddComponent<UnfoldViewport>();

        var openObject = scene.CreateObject("OpenButton");
        var open = openObject.AddComponent<Button>();
        open.label = "Open";
        open.Layout = OpenButtonLayout;
        var opener = openObject.AddComponent<ButtonHandler>();
        open.onClick += opener.OnClick;

        var toggleObject = scene.CreateObject("TextureToggle");
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.label = "Textures";
        toggle.Layout = ToggleLayout;
        toggle.SetIsOnWithoutNotify(CheckboxHandler.TexturesOn);
        var checkbox = toggleObject.AddComponent<CheckboxHandler>();
        toggle.onValueChanged += checkbox.OnCheck;

        AddExportButton(scene, printer);
        Aids.MakersAids.AddTo(scene);
    }

    public static PixelRect StartButtonLayout(int width, int height)
    {
        int w = Math.Min(240, Math.Max(0, width - 2 * Margin)), h = Math.Min(64, Math.Max(0, height - 2 * Margin));
        return new PixelRect((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The open button, the drop-down and the check box in one row at the top left; stacked when narrow.</summary>
    public static PixelRect OpenButtonLayout(int width, int height) => ControlRow(width, height, 0);

    public static PixelRect DropdownLayout(int width, int height) => ControlRow(width, height, 1);

    /// <summary>The check box together with its label.</summary>
    public static PixelRect ToggleLayout(int width, int height) => ControlRow(width, height, 2);

    private static PixelRect ControlRow(int width, int height, int slot)
    {
        int[] widths = [OpenWidth, DropdownWidth, ToggleWidth];
        int rowWidth = widths.Sum() + 2 * Gap + 2 * Margin;
        int top = height - Margin;
        if (width >= rowWidth)
        {
            int x = Margin + widths.Take(slot).Sum() + slot * Gap;
            return new PixelRect(x, top - ControlHeight, widths[slot], ControlHeight);
        }
        int w = Math.Max(0, Math.Min(widths[slot], width - 2 * Margin));
        return new PixelRect(Margin, top - (slot + 1) * ControlHeight - slot * Gap, w, ControlHeight);
    }
}
