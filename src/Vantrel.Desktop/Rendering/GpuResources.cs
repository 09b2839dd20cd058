using System.Runtime.CompilerServices;
using Vantrel.Engine;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// Owns every GPU copy: meshes by the engine mesh they copy, textures by their engine texture, line buffers by
/// their line set. A copy is made on first use, made again when its source's version changes, and freed when
/// its source goes: meshes when no object of the scene holds them any more, line sets when they are destroyed,
/// textures once the engine texture itself has been collected (the document owns its textures, and the
/// texture switch may take a texture off every renderer for a while).
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private const int TextureSweepInterval = 120;

    private readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<LineSet, GpuLines> lines = new(ReferenceEqualityComparer.Instance);
    private readonly ConditionalWeakTable<Engine.Texture2D, GpuTexture> textureLookup = new();
    private readonly List<(WeakReference<Engine.Texture2D> Source, GpuTexture Gpu)> textures = new();
    private readonly List<Engine.Mesh> deadMeshes = new();
    private readonly HashSet<Engine.Mesh> liveMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<LineSet> destroyedLines = new();
    private int framesSinceTextureSweep;

    public GpuResources()
    {
        Lines.Destroyed += OnLineDestroyed;
    }

    public int MeshCount => meshes.Count;
    public int LineSetCount => lines.Count;
    public int TextureCount => textures.Count;

    public GpuMesh GetMesh(Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                return gpu;
            }
            gpu.Dispose();
        }
        gpu = GpuMesh.Upload(mesh);
        meshes[mesh] = gpu;
        return gpu;
    }

    public GpuLines GetLines(LineSet line)
    {
        if (lines.TryGetValue(line, out var gpu))
        {
            if (gpu.Version == line.Version)
            {
                return gpu;
            }
            gpu.Dispose();
        }
        gpu = GpuLines.Upload(line);
        lines[line] = gpu;
        return gpu;
    }

    public GpuTexture GetTexture(Engine.Texture2D texture)
    {
        if (textureLookup.TryGetValue(texture, out var gpu))
        {
            if (gpu.Version == texture.Version)
            {
                return gpu;
            }
            gpu.Dispose();
            int index = textures.FindIndex(t => ReferenceEquals(t.Gpu, gpu));
            textures.RemoveAt(index);
            textureLookup.Remove(texture);
        }
        gpu = GpuTexture.Upload(texture);
        textureLookup.Add(texture, gpu);
        textures.Add((new WeakReference<Engine.Texture2D>(texture), gpu));
        return gpu;
    }

    /// <summary>Frees what the scene no longer holds. Called once per drawn frame, on the thread that owns the GL context.</summary>
    public void Collect(Scene scene)
    {
        foreach (var line in destroyedLines)
        {
            if (lines.Remove(line, out var gpu))
            {
                gpu.Dispose();
            }
        }
        destroyedLines.Clear();

        liveMeshes.Clear();
        foreach (var obj in scene.Objects)
        {
            if (obj.GetComponent<MeshFilter>()?.mesh is { } mesh)
            {
                liveMeshes.Add(mesh);
            }
        }
        foreach (var mesh in meshes.Keys)
        {
            if (!liveMeshes.Contains(mesh))
            {
                deadMeshes.Add(mesh);
            }
        }
        foreach (var mesh in deadMeshes)
        {
            meshes[mesh].Dispose();
            meshes.Remove(mesh);
        }
        deadMeshes.Clear();

        if (++framesSinceTextureSweep >= TextureSweepInterval)
        {
            framesSinceTextureSweep = 0;
            for (int i = textures.Count - 1; i >= 0; i--)
            {
                if (!textures[i].Source.TryGetTarget(out _))
                {
                    textures[i].Gpu.Dispose();
                    textures.RemoveAt(i);
                }
            }
        }
    }

    private void OnLineDestroyed(LineSet line) => destroyedLines.Add(line);

    public void Dispose()
    {
        Lines.Destroyed -= OnLineDestroyed;
        foreach (var gpu in meshes.Values)
        {
            gpu.Dispose();
        }
        foreach (var gpu in lines.Values)
        {
            gpu.Dispose();
        }
        foreach (var (_, gpu) in textures)
        {
            gpu.Dispose();
        }
        meshes.Clear();
        lines.Clear();
        textures.Clear();
    }
}
