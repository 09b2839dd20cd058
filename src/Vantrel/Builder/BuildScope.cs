using System.Numerics;
using Vantrel.Engine;
using Vantrel.Workspace;

namespace Vantrel.Builder;

/// <summary>Everything one build has put into the scene, so a build that fails can take it all back.</summary>
internal sealed class BuildScope
{
    private readonly List<SceneObject> objects = new();
    private readonly List<LineSet> lines = new();

    /// <summary>An object with its components, recorded before they are added, so one that fails half-made is taken back too.</summary>
    public SceneObject NewObject(string name, params Type[] componentTypes)
    {
        var obj = new SceneObject(name);
        objects.Add(obj);
        foreach (var type in componentTypes)
        {
            obj.AddComponent(type);
        }
        return obj;
    }

    public LineSet NewLines(string name, List<Vector3> points, float width, Color32 color, SceneObject? relativeTo = null)
    {
        var line = new LineSet(name, points, width) { color = color, drawTransform = relativeTo };
        lines.Add(line);
        return line;
    }

    public void DestroyAll()
    {
        foreach (var obj in objects)
        {
            Pattern.DestroyObject(obj);
        }
        foreach (var line in lines)
        {
            line.Destroy();
        }
        objects.Clear();
        lines.Clear();
    }
}
