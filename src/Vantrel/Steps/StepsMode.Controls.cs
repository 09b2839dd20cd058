using Vantrel.Aids;
using Vantrel.Engine;
using Vantrel.Viewer;

namespace Vantrel.Steps;

internal partial class StepsMode
{
    public const string StepsToggleName = "StepsToggle";
    public const string PreviousButtonName = "PreviousStepButton";
    public const string NextButtonName = "NextStepButton";

    /// <summary>The switch's place in the aids' row, after their own four controls.</summary>
    private const int RowSlot = 4;

    private const int Margin = 10;
    private const int Gap = 10;
    private const int ButtonWidth = 100;
    private const int ButtonHeight = 30;

    private Toggle? stepsToggle;
    private SceneObject? toggleObject;
    private SceneObject[] stepButtons = [];

    private void MakeControls(Scene scene)
    {
        toggleObject = scene.CreateObject(StepsToggleName);
        stepsToggle = toggleObject.AddComponent<Toggle>();
        stepsToggle.label = "Steps";
        stepsToggle.SetIsOnWithoutNotify(false);
        stepsToggle.Layout = (w, h) => MakersAids.AidsRow(w, h, RowSlot);
        stepsToggle.onValueChanged += on =>
        {
            if (!on)
            {
                Leave();
            }
            else if (!Enter())
            {
                stepsToggle.SetIsOnWithoutNotify(false);
            }
        };

        var previousObject = scene.CreateObject(PreviousButtonName);
        var previous = previousObject.AddComponent<Button>();
        previous.label = "Previous";
        previous.Layout = (w, h) => StepButton(w, h, 0);
        previous.onClick += Previous;

        var nextObject = scene.CreateObject(NextButtonName);
        var next = nextObject.AddComponent<Button>();
        next.label = "Next";
        next.Layout = (w, h) => StepButton(w, h, 1);
        next.onClick += Next;
        stepButtons = [previousObject, nextObject];
        ShowControls(false);
    }

    /// <summary>The switch is shown with the open button; the step buttons too, and only while stepping.</summary>
    private void ShowControls(bool shown)
    {
        SetShown(toggleObject, shown);
        foreach (var button in stepButtons)
        {
            SetShown(button, shown && IsOn);
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.activeSelf != shown)
        {
            obj.SetActive(shown);
        }
    }

    /// <summary>Previous (slot 0) and Next (slot 1) at the bottom left of the model view, above the status line.</summary>
    public static PixelRect StepButton(int width, int height, int slot)
    {
        var view = ViewerInput.ModelHalf;
        int left = (int)MathF.Round(view.x * width), bottom = (int)MathF.Round(view.y * height);
        int above = view.y == 0 ? StatusBar.Rect.height : 0;
        return new PixelRect(left + Margin + slot * (ButtonWidth + Gap), bottom + above + Margin, ButtonWidth, ButtonHeight);
    }
}
