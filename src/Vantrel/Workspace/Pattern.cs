using Vantrel.Engine;

namespace Vantrel.Workspace;

/// <summary>One pattern piece, shown on the folded model and flat on the paper.</summary>
public class Pattern
{
    public SceneObject? worldMesh;
    public SceneObject? patternMesh;
    public SceneObject? tabMesh;
    public LineSet? patternExteriors;
    public LineSet? patternMountains;
    public LineSet? patternValleys;
    public LineSet? worldExteriors;
    public LineSet? worldMountains;
    public LineSet? worldValleys;
    public Material? worldMaterial;
    public Material? patternMaterial;

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void Draw()
    {
    }

    public void Destroy()
    {
    }
}
