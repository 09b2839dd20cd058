/*
 * Covers how long scene objects live: when they leave name lookup, ray casts and the frame loop,
 * and when their memory can be reclaimed. Each test starts from EngineScene.Fresh, which loads an
 * empty scene and by that destroys the objects of the one before; the lookup test relies on this
 * with its second call.
 */
using System.Numerics;
using Vantrel.Engine;

namespace Vantrel.Tests.Engine;

public class SceneTests
{
    /// <summary>
    /// Counts the frames that reach its object, which shows whether a destroyed object is still
    /// updated.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates;

        public override void Update() => Updates++;
    }

    [Fact]
    public void Destroy_takes_an_object_and_its_children_out_of_find_physics_and_the_frame_at_once()
    {
        var scene = EngineScene.Fresh();
        var parent = EngineScene.WithCollider("World_Mesh", EngineScene.Square(z: 2));
        var child = EngineScene.WithCollider("child", EngineScene.Square(z: 1));
        child.transform.parent = parent.transform;
        var counter = child.AddComponent<Counter>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        SceneManager.RunFrame(new InputSnapshot(), 1280, 720);
        // The child at z = 1 lies in front of its parent at z = 2, so it is the one hit.
        Assert.True(Physics.Raycast(ray, out var before));
        Assert.Same(child, before.sceneObject);

        SceneObject.Destroy(parent);

        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(SceneObject.Find("World_Mesh"));
        Assert.Null(SceneObject.Find("child"));
        Assert.Empty(scene.Objects);
        Assert.False(Physics.Raycast(ray, out _));
        SceneManager.RunFrame(new InputSnapshot(), 1280, 720);
        // One update came from the frame before Destroy; the frame just run must add none.
        Assert.Equal(1, counter.Updates);
        // Later calls on the destroyed object do nothing.
        parent.SetActive(true);
        SceneObject.Destroy(parent);
        Assert.False(parent.activeInHierarchy);
    }

    [Fact]
    public void Find_sees_hidden_objects_but_only_of_the_current_scene()
    {
        EngineScene.Fresh();
        var paper = new SceneObject("Paper");
        paper.SetActive(false);
        Assert.Same(paper, SceneObject.Find("Paper"));

        EngineScene.Fresh();

        Assert.True(paper.IsDestroyed);
        Assert.Null(SceneObject.Find("Paper"));
    }

    [Fact]
    public void Destroyed_objects_are_not_kept_alive_when_nothing_reads_the_scene()
    {
        // Between two loads no frame may run; what the first document made must still be collectable.
        EngineScene.Fresh();
        var meshes = MakeAndDestroy(2000);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that had to wait for their finalizers in the
        // first.
        GC.Collect();
        // A small remainder is allowed, since the collector does not promise to free every object
        // at once.
        Assert.True(meshes.Count(w => w.IsAlive) < 200);
    }

    /// <summary>
    /// Kept out of line so that its locals, which refer to the last object and mesh, are gone from
    /// the stack when the caller collects.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> MakeAndDestroy(int count)
    {
        var references = new List<WeakReference>();
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("piece", typeof(MeshFilter));
            var mesh = new Mesh { vertices = new Vector3[100] };
            obj.GetComponent<MeshFilter>()!.mesh = mesh;
            references.Add(new WeakReference(mesh));
            SceneObject.Destroy(obj);
        }
        return references;
    }
}
