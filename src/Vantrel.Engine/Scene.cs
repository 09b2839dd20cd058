namespace Vantrel.Engine;

/// <summary>The objects of one loaded scene, with its behaviours in the order they were added.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<MeshCollider> colliders = new();

    public Scene(string name)
    {
        this.name = name;
    }

    public string name { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Live objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>Mesh colliders of live objects, in the order they were added.</summary>
    internal IReadOnlyList<MeshCollider> Colliders => colliders;

    /// <summary>Fires for every component added to an object of this scene (cameras and controls register here).</summary>
    public event Action<Component>? ComponentAdded;

    public SceneObject CreateObject(string name) => new(this, name);

    public SceneObject? Find(string name)
    {
        foreach (var obj in objects)
        {
            if (obj.name == name)
            {
                return obj;
            }
        }
        return null;
    }

    public IEnumerable<T> FindAll<T>() where T : Component =>
        objects.SelectMany(o => o.GetComponents<T>());

    internal void Add(SceneObject obj) => objects.Add(obj);

    internal void Remove(SceneObject obj)
    {
        objects.Remove(obj);
        behaviours.RemoveAll(b => b.sceneObject == obj);
        if (obj.Components.Any(c => c is MeshCollider))
        {
            colliders.RemoveAll(c => c.sceneObject == obj);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is Behaviour behaviour)
        {
            behaviours.Add(behaviour);
        }
        else if (component is MeshCollider collider)
        {
            colliders.Add(collider);
        }
        ComponentAdded?.Invoke(component);
    }

    /// <summary>Runs Start on behaviours that have not started, then Update on every active one.</summary>
    internal void RunBehaviours()
    {
        foreach (var b in behaviours.ToArray())
        {
            if (!b.started && b.isActiveAndEnabled && !b.sceneObject.IsDestroyed)
            {
                b.started = true;
                b.Start();
            }
        }
        foreach (var b in behaviours.ToArray())
        {
            if (b.started && b.isActiveAndEnabled && !b.sceneObject.IsDestroyed && SceneManager.ActiveScene == this)
            {
                b.Update();
            }
        }
    }
}
