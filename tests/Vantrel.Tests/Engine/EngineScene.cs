using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Engine;

/// <summary>Fresh scenes and generated meshes for the engine tests.</summary>
internal static class EngineScene
{
    private const string Name = "EngineTestScene";

    /// <summary>Replaces the current scene by an empty one.</summary>
    public static Scene Fresh()
    {
        SceneManager.Register(Name, _ => { });
        SceneManager.LoadScene(Name);
        return SceneManager.ActiveScene;
    }

    public static SceneObject WithCollider(string name, Mesh mesh)
    {
        var obj = new SceneObject(name, typeof(MeshFilter), typeof(MeshCollider));
        obj.GetComponent<MeshFilter>()!.mesh = mesh;
        obj.GetComponent<MeshCollider>()!.sharedMesh = mesh;
        return obj;
    }

    public static Mesh MakeMesh(Vector3[] vertices, int[] triangles) => new() { vertices = vertices, triangles = triangles };

    /// <summary>One triangle in the plane z = <paramref name="z"/>, covering the square from -1 to 1 around (x, y).</summary>
    public static Mesh Square(float z = 0, float x = 0, float y = 0) => MakeMesh(
        [new(x - 1, y - 1, z), new(x + 1, y - 1, z), new(x + 1, y + 1, z), new(x - 1, y + 1, z)],
        [0, 1, 2, 0, 2, 3]);

    /// <summary>
    /// A bumpy closed sphere of unindexed triangles (three vertices of its own each, as the builder makes
    /// them), with zero-area slivers mixed in the way damaged files have them.
    /// </summary>
    public static Mesh BumpySphere(int rings, int segments, int seed)
    {
        var random = new Random(seed);
        var grid = new Vector3[(rings + 1) * segments];
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                float radius = 10f + (float)random.NextDouble() * 1.5f;
                grid[r * segments + s] = radius * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
        }
        var vertices = new List<Vector3>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = grid[r * segments + s], b = grid[r * segments + (s + 1) % segments];
                Vector3 c = grid[(r + 1) * segments + s], d = grid[(r + 1) * segments + (s + 1) % segments];
                vertices.AddRange([a, c, b, b, c, d]);
                if (random.Next(50) == 0)
                {
                    vertices.AddRange([a, (a + d) * 0.5f, d]);
                }
            }
        }
        var triangles = new int[vertices.Count];
        for (int i = 0; i < triangles.Length; i += 3)
        {
            (triangles[i], triangles[i + 1], triangles[i + 2]) = (i, i + 2, i + 1);
        }
        return MakeMesh(vertices.ToArray(), triangles);
    }

    /// <summary>Rays from a shell around the origin towards random points near it, and some from inside.</summary>
    public static IEnumerable<Ray> RandomRays(int count, int seed, float shell = 30f)
    {
        var random = new Random(seed);
        Vector3 Next(float scale) => scale * new Vector3(
            (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
        for (int i = 0; i < count; i++)
        {
            var origin = i % 5 == 0 ? Next(5f) : Vector3.Normalize(Next(1f) + new Vector3(1e-3f)) * shell;
            var direction = Next(12f) - origin;
            yield return new Ray(origin, Vector3.Normalize(direction));
        }
    }
}
