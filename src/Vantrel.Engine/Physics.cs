using System.Numerics;

namespace Vantrel.Engine;

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction;
    }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public MeshCollider collider;
    public int triangleIndex;
    public float distance;
    public Vector3 point;

    public readonly SceneObject sceneObject => collider.sceneObject;
}

/// <summary>A collider over a mesh, in its object's world placement.</summary>
public sealed class MeshCollider : Component
{
    private Mesh? mesh;

    public bool enabled = true;

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>The mesh's ray-query tree, built once per version of its geometry.</summary>
    internal TriangleBvh? Hierarchy => mesh?.Hierarchy;

    protected internal override void OnDestroy()
    {
        mesh = null;
    }
}

/// <summary>Ray casts against the mesh colliders of active objects, hitting triangles from either side.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest hit within <paramref name="maxDistance"/> over every enabled collider of an active, live
    /// object of the current scene. The hit names the collider (an object may carry several), the triangle's
    /// index in that collider's mesh, the distance along the ray and the point. On equal distances the
    /// collider met first in scene order wins.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsFinite(ray.origin) || !IsFinite(ray.direction) || ray.direction.LengthSquared() == 0 || !(maxDistance >= 0))
        {
            return false;
        }
        var direction = Vector3.Normalize(ray.direction);
        bool found = false;
        float best = maxDistance;
        foreach (var obj in SceneManager.ActiveScene.Objects)
        {
            if (obj.IsDestroyed || !obj.activeInHierarchy)
            {
                continue;
            }
            foreach (var component in obj.Components)
            {
                if (component is not MeshCollider { enabled: true } collider || collider.Hierarchy is not { } tree)
                {
                    continue;
                }
                // Cast in the collider's own space. The map is affine, so the parameter along the mapped
                // direction is the world distance along the unit direction: no conversion back is needed.
                var toWorld = collider.transform.localToWorldMatrix;
                if (!Matrix4x4.Invert(toWorld, out var toLocal))
                {
                    continue;
                }
                var localOrigin = Vector3.Transform(ray.origin, toLocal);
                var localDirection = Vector3.TransformNormal(direction, toLocal);
                if (!IsFinite(localOrigin) || !IsFinite(localDirection))
                {
                    continue;
                }
                if (tree.Intersect(localOrigin, localDirection, out int triangle, out float t, best)
                    && (!found || t < best))
                {
                    best = t;
                    found = true;
                    hit = new RaycastHit { collider = collider, triangleIndex = triangle, distance = t, point = ray.origin + direction * t };
                }
            }
        }
        return found;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
