using System.Numerics;
using Vantrel.Engine;
using Vantrel.Registry;

namespace Vantrel.Viewer;

/// <summary>
/// The workspace drop-down ("Dropdown"): switches the active workspace to the picked entry, and records
/// every frame whether the pointer is over a control, so that a click on a control is not also a pick,
/// an orbit or a pan.
/// </summary>
internal class DropdownHandler : Behaviour
{
    private Dropdown? dropDown;
    private WorkspaceRegistry registry = null!;
    private ViewerState state = null!;

    /// <summary>Hands the behaviour what it shares with the rest of the scene; the scene's builder calls it once, right after adding it.</summary>
    public void Attach(ViewerContext context)
    {
        registry = context.Registry;
        state = context.State;
    }

    /// <summary>True when, at the last test, a shown control or panel lay under the mouse.</summary>
    public bool IsPointerOver
    {
        get => state.IsPointerOver;
        private set => state.IsPointerOver = value;
    }

    public override void Start()
    {
        dropDown = sceneObject.GetComponent<Dropdown>();
        if (dropDown != null)
        {
            dropDown.onValueChanged += OnSelectionChanged;
        }
    }

    public override void Update()
    {
        IsPointerOver = IsPointerOverUIObject();
    }

    /// <summary>Whether any shown control lies under the mouse position (touches are not looked at).</summary>
    public bool IsPointerOverUIObject()
    {
        var mouse = Input.mousePosition;
        return Ui.RaycastAll(new Vector2(mouse.X, mouse.Y)).Count > 0;
    }

    /// <summary>Makes the workspace named by entry <paramref name="value"/> active and shown.</summary>
    public void OnSelectionChanged(int value)
    {
        var control = dropDown ?? sceneObject.GetComponent<Dropdown>();
        if (control == null || value < 0 || value >= control.options.Count)
        {
            return;
        }
        string? text = control.options[value];
        var active = registry.ActiveWorkspace;
        if (active != null && string.Equals(active.Name, text, StringComparison.Ordinal))
        {
            return;
        }
        foreach (var workspace in registry.Workspaces.ToArray())
        {
            if (string.Equals(workspace.Name, text, StringComparison.Ordinal))
            {
                registry.ActiveWorkspace?.Hide();
                registry.ActiveWorkspace = workspace;
                workspace.Show();
            }
        }
    }

    /// <summary>Hides the drop-down; a hidden control cannot be under the pointer, so the views are unblocked.</summary>
    internal static void Hide(SceneObject dropDownObject, ViewerState state)
    {
        dropDownObject.SetActive(false);
        state.IsPointerOver = false;
    }
}
