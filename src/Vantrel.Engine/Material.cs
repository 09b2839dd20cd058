namespace Vantrel.Engine;

/// <summary>A colour and an optional main texture.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
    }

    public string name { get; set; }
    public Color color;
    public Texture2D? mainTexture;

    public override string ToString() => name;
}

/// <summary>Shared materials by name. A piece never changes a shared material: renderers copy it first.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Material> materials = new()
    {
        ["GreyMaterial"] = new Material("GreyMaterial", new Color(0.93f, 0.93f, 0.92f)),
        ["BlackMaterial"] = new Material("BlackMaterial", new Color(0.12f, 0.12f, 0.14f)),
        ["WhiteMaterial"] = new Material("WhiteMaterial", new Color(1f, 1f, 1f)),
        ["MeshMaterial"] = new Material("MeshMaterial", new Color(0.78f, 0.80f, 0.84f)),
        ["RedMaterial"] = new Material("RedMaterial", new Color(0.93f, 0.22f, 0.20f)),
        ["RedMeshMaterial"] = new Material("RedMeshMaterial", new Color(0.90f, 0.16f, 0.14f)),
    };

    /// <summary>The shared material of this name; an unknown name is a programming error.</summary>
    public static Material LoadMaterial(string name) =>
        materials.TryGetValue(name, out var m) ? m : throw new ArgumentException($"no material resource \"{name}\"", nameof(name));

    public static IEnumerable<string> MaterialNames => materials.Keys;
}

/// <summary>Draws its object's mesh with one material.</summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private bool ownsCopy;

    public bool enabled = true;

    /// <summary>The material as set, without copying it.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set { shared = value; ownsCopy = false; }
    }

    /// <summary>The renderer's own material: the first read replaces a shared material by a private copy.</summary>
    public Material? material
    {
        get
        {
            if (shared != null && !ownsCopy)
            {
                shared = new Material(shared);
                ownsCopy = true;
            }
            return shared;
        }
        set { shared = value; ownsCopy = true; }
    }
}
