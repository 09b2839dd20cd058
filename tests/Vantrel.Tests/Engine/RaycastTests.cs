/*
 * Tests ray casting at two levels. TriangleBvh is compared with its own brute-force search over
 * the same triangles, and Physics.Raycast is compared with brute force over world-space vertices,
 * or with distances worked out by hand from squares at known depths. Tests that go through Physics
 * call EngineScene.Fresh first, because a cast looks at the colliders of the current scene and
 * leftovers would be hit too. Random input comes from fixed seeds, so a failure repeats.
 */
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Engine;

public class RaycastTests
{
    /// <summary>
    /// Each name selects both a mesh in MakeNamed and its rays in RaysFor. Both treat any name but
    /// "sphere" as the flat grid, so a new name needs a case in each.
    /// </summary>
    public static TheoryData<string> Meshes => new() { "sphere", "flat grid" };

    private static Mesh MakeNamed(string name) => name switch
    {
        "sphere" => EngineScene.BumpySphere(rings: 50, segments: 70, seed: 7),
        _ => FlatGrid(40),
    };

    /// <summary>Unit squares of two triangles each in the plane z = 0, as a flat pattern piece lies.</summary>
    private static Mesh FlatGrid(int n)
    {
        var vertices = new List<Vector3>();
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // The corners run round the square, and both triangles use the diagonal from a to
                // c. Corners are repeated for each triangle instead of shared, so the index list
                // is simply 0, 1, 2 and so on.
                Vector3 a = new(x, y, 0), b = new(x + 1, y, 0), c = new(x + 1, y + 1, 0), d = new(x, y + 1, 0);
                vertices.AddRange([a, b, c, a, c, d]);
            }
        }
        return EngineScene.MakeMesh(vertices.ToArray(), Enumerable.Range(0, vertices.Count).ToArray());
    }

    /// <summary>
    /// For the grid, the downward rays step by half a unit, so each one lands on a corner, an edge
    /// or a diagonal: i = 21 gives (0.5, 0.5), the middle of the first square's diagonal, where
    /// both its triangles are hit at the same distance. For the sphere, k runs from -6 to 6 on
    /// three axes, which adds 39 rays that start 40 units back, outside the mesh.
    /// </summary>
    private static IEnumerable<Ray> RaysFor(string name)
    {
        if (name == "sphere")
        {
            // Random rays, plus rays along the axes whose direction has zero components.
            var axisRays = new[] { Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ }
                .SelectMany(d => Enumerable.Range(-6, 13).Select(k => new Ray(new Vector3(k, k * 0.5f, -k) - d * 40, d)));
            return EngineScene.RandomRays(3000, seed: 11).Concat(axisRays);
        }
        // Straight down onto corners and edges, where neighbouring triangles tie, and slanted rays.
        var down = Enumerable.Range(0, 400).Select(i => new Ray(new Vector3(i % 20 * 0.5f, i / 20 * 0.5f, 5), -Vector3.UnitZ));
        var random = new Random(3);
        var slanted = Enumerable.Range(0, 1000).Select(_ => new Ray(
            new Vector3((float)random.NextDouble() * 40, (float)random.NextDouble() * 40, 20),
            Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, -1))));
        return down.Concat(slanted);
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Tree_finds_the_same_triangle_and_distance_as_testing_every_triangle(string meshName)
    {
        var mesh = MakeNamed(meshName);
        var tree = new TriangleBvh(mesh.vertices, mesh.triangles);
        int hits = 0;
        foreach (var ray in RaysFor(meshName))
        {
            // The exhaustive search is the reference: it has no boxes to skip, so a triangle the
            // tree wrongly prunes shows up as a difference.
            bool expected = TriangleBvh.IntersectBruteForce(mesh.vertices, mesh.triangles, ray.origin, ray.direction, out int wantTriangle, out float wantT);
            bool actual = tree.Intersect(ray.origin, ray.direction, out int gotTriangle, out float gotT);
            Assert.Equal(expected, actual);
            if (expected)
            {
                hits++;
                // The index must match even where triangles tie, so the tree has to break ties as
                // the exhaustive search does, whatever order it visits its nodes in.
                Assert.Equal(wantTriangle, gotTriangle);
                Assert.Equal(wantT, gotT, 1e-4f);
            }
        }
        // Two searches that both find nothing also agree, so enough rays must really hit for the
        // comparison to mean anything.
        Assert.True(hits > 500, $"only {hits} rays hit: the rays miss the mesh");
        Assert.True(tree.NodeCount > 100, "the tree did not split the mesh");
    }

    [Fact]
    public void Physics_reports_the_nearest_collider_triangle_and_distance_over_placed_objects()
    {
        EngineScene.Fresh();
        var random = new Random(5);
        var placed = new List<(MeshCollider Collider, Vector3[] World)>();
        for (int i = 0; i < 6; i++)
        {
            var obj = EngineScene.WithCollider("piece " + i, EngineScene.BumpySphere(12, 16, seed: i));
            obj.transform.position = new Vector3(random.Next(-20, 20), random.Next(-20, 20), random.Next(-20, 20));
            obj.transform.rotation = Quaternion.Normalize(new Quaternion((float)random.NextDouble(), (float)random.NextDouble(), 0.3f, 1));
            // The scale differs per axis, and x grows from 0.5 to 1.5 over the six objects. A
            // distance measured in an object's own space would therefore not match the world
            // distance expected below.
            obj.transform.localScale = new Vector3(0.5f + i * 0.2f, 1, 1.5f);
            var collider = obj.GetComponent<MeshCollider>()!;
            // Read only after position, rotation and scale are set, since the expected vertices
            // are computed from it once and not refreshed.
            var matrix = obj.transform.localToWorldMatrix;
            placed.Add((collider, collider.sharedMesh!.vertices.Select(v => Vector3.Transform(v, matrix)).ToArray()));
        }

        int hits = 0;
        foreach (var ray in EngineScene.RandomRays(1500, seed: 2, shell: 60f))
        {
            MeshCollider? wantCollider = null;
            int wantTriangle = -1;
            // Starting at infinity lets the first hit of any collider win; after that only a
            // strictly nearer one replaces it.
            float wantT = float.PositiveInfinity;
            foreach (var (collider, world) in placed)
            {
                if (TriangleBvh.IntersectBruteForce(world, collider.sharedMesh!.triangles, ray.origin, ray.direction, out int tri, out float t) && t < wantT)
                {
                    (wantCollider, wantTriangle, wantT) = (collider, tri, t);
                }
            }
            bool found = Physics.Raycast(ray, out var hit);
            Assert.Equal(wantCollider != null, found);
            if (found)
            {
                hits++;
                // Collider, object, triangle and distance are all checked, because a cast could
                // find the right distance and still name the wrong piece.
                Assert.Same(wantCollider, hit.collider);
                Assert.Same(wantCollider!.sceneObject, hit.sceneObject);
                Assert.Equal(wantTriangle, hit.triangleIndex);
                Assert.Equal(wantT, hit.distance, 1e-3f);
                Assert.True(Vector3.Distance(ray.GetPoint(wantT), hit.point) < 1e-3f);
            }
        }
        Assert.True(hits > 300, $"only {hits} rays hit");
    }

    /// <summary>
    /// The ways to take the front collider out of a cast, each applied alone by the test below.
    /// </summary>
    public enum Excluded
    {
        ObjectInactive,
        ParentInactive,
        ObjectDestroyed,
        ColliderDisabled,
        ColliderWithoutMesh,
    }

    [Theory]
    [InlineData(Excluded.ObjectInactive)]
    [InlineData(Excluded.ParentInactive)]
    [InlineData(Excluded.ObjectDestroyed)]
    [InlineData(Excluded.ColliderDisabled)]
    [InlineData(Excluded.ColliderWithoutMesh)]
    public void Rays_pass_through_colliders_that_do_not_count(Excluded how)
    {
        EngineScene.Fresh();
        var front = EngineScene.WithCollider("front", EngineScene.Square(z: 1));
        var back = EngineScene.WithCollider("back", EngineScene.Square(z: 5));
        var parent = new SceneObject("parent");
        // Needed for the ParentInactive case, where front itself stays active and only its parent
        // is switched off. The parent stays at the origin, so front keeps its place at z = 1.
        front.transform.parent = parent.transform;
        switch (how)
        {
            case Excluded.ObjectInactive: front.SetActive(false); break;
            case Excluded.ParentInactive: parent.SetActive(false); break;
            case Excluded.ObjectDestroyed: SceneObject.Destroy(front); break;
            case Excluded.ColliderDisabled: front.GetComponent<MeshCollider>()!.enabled = false; break;
            case Excluded.ColliderWithoutMesh: front.GetComponent<MeshCollider>()!.sharedMesh = null; break;
        }

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(back, hit.sceneObject);
        // The front square would have given 1, so 5 shows that the ray went through it and still
        // found the one behind.
        Assert.Equal(5f, hit.distance, 1e-5f);
    }

    [Fact]
    public void Either_face_is_hit_and_each_collider_of_an_object_reports_its_own_triangles()
    {
        EngineScene.Fresh();
        // A flat piece at z = 0 with a tab collider behind it, the way a pattern piece carries two.
        var piece = EngineScene.WithCollider("UnfoldMesh", EngineScene.Square(z: 0));
        var tab = piece.AddComponent<MeshCollider>();
        tab.sharedMesh = EngineScene.Square(z: -0.05f, x: 3);

        Assert.True(Physics.Raycast(new Ray(new Vector3(-0.5f, 0.5f, 10), -Vector3.UnitZ), out var fromFront));
        Assert.True(Physics.Raycast(new Ray(new Vector3(-0.5f, 0.5f, -10), Vector3.UnitZ), out var fromBack));
        // The tab covers x from 2 to 4, clear of the piece, which ends at 1. This point lies on
        // the diagonal of the tab's square, where both triangles tie, and the lower index 0 is
        // expected.
        Assert.True(Physics.Raycast(new Ray(new Vector3(2.5f, -0.5f, 10), -Vector3.UnitZ), out var onTab));

        Assert.Same(piece.GetComponents<MeshCollider>().First(), fromFront.collider);
        // The second triangle covers the half of the square where y is greater than x, which holds
        // for (-0.5, 0.5).
        Assert.Equal(1, fromFront.triangleIndex);
        Assert.Equal(10f, fromFront.distance, 1e-5f);
        // The ray from behind must report the same triangle, so facing plays no part in a hit.
        Assert.Equal((fromFront.collider, fromFront.triangleIndex), (fromBack.collider, fromBack.triangleIndex));
        Assert.Same(tab, onTab.collider);
        Assert.Same(piece, onTab.sceneObject);
        Assert.Equal(0, onTab.triangleIndex);
        Assert.True(Vector3.Distance(new Vector3(2.5f, -0.5f, -0.05f), onTab.point) < 1e-5f);
    }

    [Fact]
    public void Limits_and_unusable_rays_give_no_hit()
    {
        EngineScene.Fresh();
        EngineScene.WithCollider("square", EngineScene.Square(z: 5));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.False(Physics.Raycast(ray, out _, maxDistance: 4.9f));
        // The limit is inclusive: the square lies at exactly 5.
        Assert.True(Physics.Raycast(ray, out _, maxDistance: 5f));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitZ), out _));
        // Standing on the plane counts as a hit at distance 0.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.2f, 0.2f, 5), Vector3.UnitZ), out var touching));
        Assert.Equal(0f, touching.distance);
    }

    [Fact]
    public void Unusable_triangles_are_never_hit_and_never_throw()
    {
        Vector3[] vertices =
        [
            new(-1, -1, 2), new(1, -1, 2), new(0, 1, 2), // 0: sound, at z = 2
            new(-1, -1, 1), new(1, -1, 1), new(0, 1, float.NaN), // 1: a corner that is not a number
            new(-1, -1, 0.5f), new(0, -1, 0.5f), new(1, -1, 0.5f), // 2: no area
        ];
        int[] triangles = [0, 1, 2, 3, 4, 5, 6, 7, 8, 0, 1, 99]; // 3: an index outside the vertices
        var tree = new TriangleBvh(vertices, triangles);
        var ray = new Ray(new Vector3(0, -0.5f, -5), Vector3.UnitZ);

        // The other three triangles are dropped when the tree is built. Triangle 3 could not even
        // be read, as its index 99 is beyond the nine vertices.
        Assert.Equal(1, tree.TriangleCount);
        Assert.True(tree.Intersect(ray.origin, ray.direction, out int triangle, out float t));
        // From z = -5 to the sound triangle at z = 2 is 7. Triangle 1 lies nearer, at z = 1, and
        // would win if its NaN corner were let through.
        Assert.Equal((0, 7f), (triangle, t));
        Assert.True(TriangleBvh.IntersectBruteForce(vertices, triangles, ray.origin, ray.direction, out triangle, out _));
        Assert.Equal(0, triangle);

        // A mesh whose vertices shrink after its triangles were set must not crash a cast.
        EngineScene.Fresh();
        var mesh = EngineScene.Square(z: 3);
        EngineScene.WithCollider("shrunk", mesh);
        mesh.vertices = [Vector3.Zero];
        // The triangles still name vertices 0 to 3 while only vertex 0 is left, so none of them
        // can be used and the cast finds nothing.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Fact]
    public void Casts_follow_edits_of_the_mesh_and_moves_of_the_object_and_its_parent()
    {
        EngineScene.Fresh();
        var mesh = EngineScene.Square(z: 3);
        var obj = EngineScene.WithCollider("moving", mesh);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // NaN stands for a miss. It equals no expected distance, so a miss cannot pass for a hit.
        float Distance() => Physics.Raycast(ray, out var hit) ? hit.distance : float.NaN;
        Assert.Equal(3f, Distance());

        // The collider already holds this mesh and is not told of the change; the next cast has to
        // notice it by itself.
        mesh.vertices = mesh.vertices.Select(v => v + new Vector3(0, 0, 4)).ToArray();
        Assert.Equal(7f, Distance());

        obj.transform.position = new Vector3(0, 0, 1);
        Assert.Equal(8f, Distance(), 1e-5f);

        obj.transform.localScale = new Vector3(1, 1, 0.5f);
        // Scale applies before position: 7 * 0.5 + 1 = 4.5.
        Assert.Equal(4.5f, Distance(), 1e-5f);

        var parent = new SceneObject("parent");
        // The parent is still at the origin, so attaching moves nothing; the later change to 14.5
        // comes from the parent's move alone.
        obj.transform.parent = parent.transform;
        parent.transform.position = new Vector3(0, 0, 10);
        Assert.Equal(14.5f, Distance(), 1e-5f);
        parent.transform.position = new Vector3(0, 5, 0);
        // The square now covers y from 4 to 6, and the ray along y = 0 passes below it.
        Assert.True(float.IsNaN(Distance()));
    }
}
