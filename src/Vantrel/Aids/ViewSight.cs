using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Aids;

/// <summary>Whether a point of the world shows in a view: inside its viewport, and on the model not hidden behind it.</summary>
internal static class ViewSight
{
    /// <summary>Whether a world point falls inside the camera's viewport, or within a margin of it.</summary>
    public static bool InView(Camera camera, Vector3 world, float margin)
    {
        var p = camera.WorldToScreenPoint(world);
        var r = camera.pixelRect;
        return p.Z > 0 && p.X >= r.x - margin && p.X <= r.xMax + margin && p.Y >= r.y - margin && p.Y <= r.yMax + margin;
    }

    /// <summary>Whether the point is in view and nothing lies between the camera and it (the point's own surface lies just behind it).</summary>
    public static bool Sees(Camera camera, Vector3 point)
    {
        if (!InView(camera, point, 20))
        {
            return false;
        }
        var from = camera.transform.position;
        var towards = point - from;
        float distance = towards.Length();
        if (!(distance > 1e-4f))
        {
            return false;
        }
        return !Physics.Raycast(new Ray(from, towards / distance), out var hit, distance) || hit.distance >= distance * 0.999f;
    }
}
