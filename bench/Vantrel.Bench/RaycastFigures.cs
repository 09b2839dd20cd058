using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Bench;

/// <summary>Picking against a 60,000-triangle collider: the tree's casts against testing every triangle.</summary>
public sealed class RaycastFigures : IQuickFigures
{
    private const int Rings = 150;
    private const int Segments = 200;

    public void Run(Action<string, string> print)
    {
        SceneManager.Register("RaycastBench", _ => { });
        SceneManager.LoadScene("RaycastBench");
        var mesh = MakeModel();
        var obj = new SceneObject("model", typeof(MeshCollider));
        obj.GetComponent<MeshCollider>()!.sharedMesh = mesh;
        obj.transform.position = new Vector3(3, -2, 1);
        var rays = MakeRays(4096, obj.transform.position);

        Physics.Raycast(rays[0], out _);
        // A second tree over a copy of the mesh times the build without the first run's compilation.
        var copy = new Mesh { vertices = mesh.vertices, triangles = mesh.triangles };
        var build = Stopwatch.StartNew();
        GC.KeepAlive(copy.Hierarchy);
        build.Stop();

        // Warm both paths, then time each over whole passes until it has run long enough to measure.
        int checksum = 0;
        for (int i = 0; i < 64; i++)
        {
            checksum += Physics.Raycast(rays[i], out var h) ? h.triangleIndex : 0;
            checksum += BruteForce(mesh, rays[i], obj.transform.position);
        }
        double treeSeconds = Time(() =>
        {
            foreach (var ray in rays)
            {
                checksum += Physics.Raycast(ray, out var hit) ? hit.triangleIndex : 0;
            }
        }) / rays.Length;
        double bruteSeconds = Time(() =>
        {
            for (int i = 0; i < 128; i++)
            {
                checksum += BruteForce(mesh, rays[i], obj.transform.position);
            }
        }) / 128;

        print("raycast-speedup", (bruteSeconds / treeSeconds).ToString("F0", CultureInfo.InvariantCulture));
        print("raycast-bvh-us", (treeSeconds * 1e6).ToString("F2", CultureInfo.InvariantCulture));
        print("raycast-brute-us", (bruteSeconds * 1e6).ToString("F0", CultureInfo.InvariantCulture));
        print("raycast-build-ms", build.Elapsed.TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture));
        GC.KeepAlive(checksum);
    }

    private static int BruteForce(Mesh mesh, Ray ray, Vector3 offset) =>
        TriangleBvh.IntersectBruteForce(mesh.vertices, mesh.triangles, ray.origin - offset, ray.direction, out int triangle, out _) ? triangle : 0;

    private static double Time(Action pass)
    {
        var watch = Stopwatch.StartNew();
        int passes = 0;
        do
        {
            pass();
            passes++;
        }
        while (watch.Elapsed.TotalSeconds < 0.5);
        return watch.Elapsed.TotalSeconds / passes;
    }

    /// <summary>A bumpy sphere of 60,000 unindexed triangles, wound as the builder winds them.</summary>
    private static Mesh MakeModel()
    {
        var random = new Random(1);
        var grid = new Vector3[(Rings + 1) * Segments];
        for (int r = 0; r <= Rings; r++)
        {
            float theta = MathF.PI * r / Rings;
            for (int s = 0; s < Segments; s++)
            {
                float phi = 2 * MathF.PI * s / Segments;
                float radius = 100f + (float)random.NextDouble() * 4f;
                grid[r * Segments + s] = radius * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
        }
        var vertices = new Vector3[Rings * Segments * 6];
        int n = 0;
        for (int r = 0; r < Rings; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                Vector3 a = grid[r * Segments + s], b = grid[r * Segments + (s + 1) % Segments];
                Vector3 c = grid[(r + 1) * Segments + s], d = grid[(r + 1) * Segments + (s + 1) % Segments];
                foreach (var v in (ReadOnlySpan<Vector3>)[a, c, b, b, c, d])
                {
                    vertices[n++] = v;
                }
            }
        }
        var triangles = new int[vertices.Length];
        for (int i = 0; i < triangles.Length; i += 3)
        {
            (triangles[i], triangles[i + 1], triangles[i + 2]) = (i, i + 2, i + 1);
        }
        return new Mesh { vertices = vertices, triangles = triangles };
    }

    /// <summary>Rays from a camera distance towards points scattered over the model, most of them hitting it.</summary>
    private static Ray[] MakeRays(int count, Vector3 centre)
    {
        var random = new Random(2);
        Vector3 Unit()
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
        }
        var rays = new Ray[count];
        for (int i = 0; i < count; i++)
        {
            var origin = centre + Unit() * 600f;
            var target = centre + Unit() * 110f * (float)random.NextDouble();
            rays[i] = new Ray(origin, Vector3.Normalize(target - origin));
        }
        return rays;
    }
}
