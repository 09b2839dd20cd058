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
    private TriangleBvh? bvh;
    private int builtVersion = -1;

    public bool enabled = true;

    public Mesh? sharedMesh
    {
        get => mesh;
        set { mesh = value; bvh = null; }
    }

    /// <summary>The hierarchy over the mesh's triangles, built once per mesh version.</summary>
    internal TriangleBvh? Hierarchy
    {
        get
        {
            if (mesh == null)
            {
                return null;
            }
            if (bvh == null || builtVersion != mesh.Version)
            {
                bvh = new TriangleBvh(mesh.vertices, mesh.triangles);
                builtVersion = mesh.Version;
            }
            return bvh;
        }
    }

    protected internal override void OnDestroy()
    {
        mesh = null;
        bvh = null;
    }
}

/// <summary>Ray casts against the mesh colliders of active objects, hitting triangles from either side.</summary>
public static class Physics
{
    /// <summary>The nearest hit within <paramref name="maxDistance"/>, over every enabled collider of an active object.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsFinite(ray.origin) || !IsFinite(ray.direction) || ray.direction.LengthSquared() == 0)
        {
            return false;
        }
        var direction = Vector3.Normalize(ray.direction);
        bool found = false;
        float best = maxDistance;
        foreach (var collider in SceneManager.ActiveScene.FindAll<MeshCollider>())
        {
            if (!collider.enabled || !collider.sceneObject.activeInHierarchy)
            {
                continue;
            }
            var tree = collider.Hierarchy;
            if (tree == null)
            {
                continue;
            }
            // Cast in the collider's own space, then measure the distance in world space.
            var toWorld = collider.transform.localToWorldMatrix;
            if (!Matrix4x4.Invert(toWorld, out var toLocal))
            {
                continue;
            }
            var localOrigin = Vector3.Transform(ray.origin, toLocal);
            var localDirection = Vector3.TransformNormal(direction, toLocal);
            if (tree.Intersect(localOrigin, localDirection, out int triangle, out float t))
            {
                var worldPoint = Vector3.Transform(localOrigin + localDirection * t, toWorld);
                float distance = Vector3.Distance(ray.origin, worldPoint);
                if (distance <= best)
                {
                    best = distance;
                    found = true;
                    hit = new RaycastHit { collider = collider, triangleIndex = triangle, distance = distance, point = worldPoint };
                }
            }
        }
        return found;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
