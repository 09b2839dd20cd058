using Vantrel.Aids;
using Vantrel.Arranging;
using Vantrel.Engine;
using Vantrel.Printing;
using Vantrel.Recovery;
using Vantrel.Sizing;
using Vantrel.Steps;
using Vantrel.Viewer;

namespace Vantrel.Scenes;

/// <summary>The viewer's two scenes, built in code from every part of the system: the one place that knows them all.</summary>
internal static partial class ViewerScenes
{
    public const string StartSceneName = ViewerLayout.StartSceneName;
    public const string MainSceneName = ViewerLayout.MainSceneName;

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
        button.Layout = ViewerLayout.StartButtonLayout;
        var handler = start.AddComponent<StartButtonHandler>();
        button.onClick += handler.OnClick;
    }

    /// <summary>
    /// The main scene. The drop-down comes before the two cameras, so that both views read this frame's
    /// pointer-over-control test.
    /// </summary>
    public static void BuildMainScene(Scene scene, IPrintBackend printer)
    {
        // First, so that the one thing Escape ends is the only one to see it.
        var escape = scene.CreateObject(EscapeKey.ObjectName).AddComponent<EscapeKey>();
        var dropDownObject = scene.CreateObject("Dropdown");
        var dropDown = dropDownObject.AddComponent<Dropdown>();
        dropDown.Layout = ViewerLayout.DropdownLayout;
        var dropDownHandler = dropDownObject.AddComponent<DropdownHandler>();

        var mainCamera = scene.CreateObject(ViewCameras.ModelObjectName);
        mainCamera.transform.position = ViewStart.ModelPosition;
        mainCamera.transform.rotation = ViewStart.ModelRotation;
        var modelView = mainCamera.AddComponent<Camera>();
        (modelView.fieldOfView, modelView.nearClipPlane, modelView.farClipPlane) = (60, 1, 8000);
        modelView.rect = ViewerInput.ModelHalf;

        var unfoldCamera = scene.CreateObject(ViewCameras.PatternObjectName);
        unfoldCamera.transform.rotation = ViewStart.PatternRotation;
        unfoldCamera.transform.position = ViewStart.PatternPosition;
        var patternView = unfoldCamera.AddComponent<Camera>();
        (patternView.fieldOfView, patternView.nearClipPlane, patternView.farClipPlane) = (60, 30, 8000);
        patternView.rect = ViewerInput.PatternHalf;

        var context = ViewerSession.For(new ViewCameras(mainCamera, unfoldCamera, modelView, patternView));
        dropDownHandler.Attach(context);
        mainCamera.AddComponent<CameraControls>().Attach(context);
        // The arranger goes before the pattern view, so that a press on the selected piece is taken before the view would pan with it.
        var arranger = scene.CreateObject(PieceArranger.ObjectName).AddComponent<PieceArranger>();
        arranger.Attach(context);
        unfoldCamera.AddComponent<UnfoldViewport>().Attach(context);

        var openObject = scene.CreateObject(ButtonHandler.ObjectName);
        var open = openObject.AddComponent<Button>();
        open.label = "Open";
        open.Layout = ViewerLayout.OpenButtonLayout;
        var opener = openObject.AddComponent<ButtonHandler>();
        opener.Attach(context);
        open.onClick += opener.OnClick;

        arranger.Opener = opener;
        var saver = AddSaveButtons(scene, context, opener);
        opener.Changes = saver;
        var keeper = scene.CreateObject(RecoveryKeeper.ObjectName).AddComponent<RecoveryKeeper>();
        keeper.Attach(context);
        (keeper.Opener, keeper.Changes) = (opener, saver);

        var toggleObject = scene.CreateObject("TextureToggle");
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.label = "Textures";
        toggle.Layout = ViewerLayout.ToggleLayout;
        var checkbox = toggleObject.AddComponent<CheckboxHandler>();
        checkbox.Attach(context);
        toggle.SetIsOnWithoutNotify(checkbox.TexturesOn);
        toggle.onValueChanged += checkbox.OnCheck;

        var exporter = AddExportButton(scene, printer, context.Registry, context.State);
        var foamObject = scene.CreateObject(FoamModeHandler.ObjectName);
        var foam = foamObject.AddComponent<Toggle>();
        foam.label = "Foam";
        foam.Layout = ViewerLayout.FoamToggleLayout;
        var foamMode = foamObject.AddComponent<FoamModeHandler>();
        foamMode.Attach(context);
        foam.SetIsOnWithoutNotify(foamMode.FoamOn);
        foam.onValueChanged += foamMode.OnCheck;

        // The outline goes before the aids, so that their marks lie over it.
        scene.CreateObject(SelectionOutline.ObjectName).AddComponent<SelectionOutline>().Attach(context);
        // Stepping reads the aids' search as the frame began, so it runs before them.
        var steps = StepsMode.AddTo(scene, context);
        var aids = MakersAids.AddTo(scene, context, () => printer.LoadFont(ExportOptions.DefaultFontPath));
        var reshaper = scene.CreateObject(PieceReshaper.ObjectName).AddComponent<PieceReshaper>();
        reshaper.Attach(context);
        (reshaper.Arranger, reshaper.Aids) = (arranger, aids);
        reshaper.MakeControls(scene);
        var sizing = SizingMode.AddTo(scene, context);
        // After every behaviour that labels the pieces, so that the held piece's numbers go with it.
        var heldLabels = scene.CreateObject(HeldLabels.ObjectName).AddComponent<HeldLabels>();
        heldLabels.Attach(context);
        heldLabels.Arranger = arranger;
        scene.CreateObject("DocumentStatus").AddComponent<DocumentStatus>().Attach(context);
        scene.CreateObject(DocumentNeeded.ObjectName).AddComponent<DocumentNeeded>().Attach(context, scene,
        [
            "ExportButton", SaveHandler.SaveObjectName, SaveHandler.SaveAsObjectName, MakersAids.ResetButtonName, StepsMode.StepsToggleName,
            SizingMode.MeasureToggleName, SizingMode.CircumferenceToggleName, SizingMode.ScaleButtonName, SizingMode.GaugeButtonName,
            PieceReshaper.JoinButtonName, PieceReshaper.SplitButtonName, PieceReshaper.FlipTabButtonName,
        ]);
        // The rows of switches and buttons under the open button fold into "More…" in a narrow window.
        var menu = ToolbarMenu.AddTo(scene, openObject, ViewerLayout.OpenButtonLayout(1280, 720).y - 200);
        // Last, so the panel lies over every other control.
        AddExportPanel(scene, exporter, context, arranger);
        var importPanel = ImportPanel.AddTo(scene, context.State);
        opener.AskImport = importPanel.Open;
        opener.OpensUnasked = importPanel.Close;
        escape.Handlers = EscapeHandlers(scene, exporter, menu, opener, importPanel, reshaper, sizing, steps);
    }

    /// <summary>Save and Save As, beside the open button; they write the document the opener shows.</summary>
    private static SaveHandler AddSaveButtons(Scene scene, ViewerContext context, ButtonHandler opener)
    {
        var saveObject = scene.CreateObject(SaveHandler.SaveObjectName);
        var save = saveObject.AddComponent<Button>();
        save.label = "Save";
        save.Layout = ViewerLayout.SaveButtonLayout;
        var saver = saveObject.AddComponent<SaveHandler>();
        saver.Attach(context);
        saver.Opener = opener;
        save.onClick += () => saver.Save();

        var saveAsObject = scene.CreateObject(SaveHandler.SaveAsObjectName);
        var saveAs = saveAsObject.AddComponent<Button>();
        saveAs.label = "Save As";
        saveAs.Layout = ViewerLayout.SaveAsButtonLayout;
        saveAs.onClick += () => saver.SaveAs();
        return saver;
    }
}
