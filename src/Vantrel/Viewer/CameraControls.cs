using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Viewer;

/// <summary>
/// The model camera ("Main Camera"): its half of the screen, orbit around the world origin, zoom, and
/// picking a piece on the folded model.
/// </summary>
public class CameraControls : Behaviour
{
    /// <summary>
    /// Signed distance along the viewing direction: the camera stands at forward × zoom. One per engine
    /// session, kept across loads and workspace switches.
    /// </summary>
    public static float zoom
    {
        get => EngineSession.Current.Get<Zoom>().Value;
        set => EngineSession.Current.Get<Zoom>().Value = value;
    }

    private sealed class Zoom
    {
        public float Value = -600;
    }

    public Vector3 lastMousePosition;

    /// <summary>Whether a click on the model selects the piece under it; off while a click means something else (measuring).</summary>
    public bool PicksPieces { get; set; } = true;

    private Camera? view;

    public override void Start()
    {
        view = sceneObject.GetComponent<Camera>();
    }

    public Vector3 GetTouchPosition() => ViewerInput.GetTouchPosition();

    public override void Update()
    {
        if (view == null)
        {
            return;
        }
        view.rect = ViewerInput.ModelHalf;
        if (ViewerInput.DialogOpen || !ViewerInput.PointerInView(view))
        {
            return;
        }
        var pointer = GetTouchPosition();
        bool hit = Physics.Raycast(view.ScreenPointToRay(pointer), out var hitInfo);
        var active = VantrelLoader.ActiveWorkspace;

        if (ViewerInput.Dragging)
        {
            var delta = (pointer - lastMousePosition) * 0.5f;
            if (Input.touchCount == 1)
            {
                delta = new Vector3(Input.GetTouch(0).deltaPosition * 0.25f, 0);
            }
            if (active != null)
            {
                // Right-axis turn first, both about the camera's axes as they were.
                transform.Rotate(new Vector3(-delta.Y, delta.X, 0));
            }
        }
        zoom += Input.mouseScrollDelta.Y * 20;
        if (Input.touchCount == 2)
        {
            zoom += ViewerInput.PinchGain();
        }
        transform.position = transform.forward * zoom;
        transform.LookAt(Vector3.Zero, Vector3.UnitY);

        if (hit && ViewerInput.Released && active != null && PicksPieces)
        {
            foreach (var pattern in active.Patterns.ToArray())
            {
                if (pattern.worldMesh == hitInfo.sceneObject)
                {
                    active.SelectPattern(pattern);
                }
            }
        }
        lastMousePosition = pointer;
    }
}
