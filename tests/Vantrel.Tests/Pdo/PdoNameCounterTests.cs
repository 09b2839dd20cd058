using Vantrel.Engine;
using static Vantrel.Pdo.PDOLoader;

namespace Vantrel.Tests.Pdo;

/// <summary>The name counter belongs to the engine session: a fresh one numbers from 1, whatever other sessions load.</summary>
public class PdoNameCounterTests
{
    [Fact]
    public void Names_are_numbered_meshes_and_unfold_meshes_first_then_patterns_and_never_repeat()
    {
        using var session = EngineSession.Begin();
        var bytes = PdoSamples.Bytes(PdoSamples.Full(6));

        var first = PdoSamples.Load(bytes);
        Assert.Equal(["1", "3"], first.MeshData.Select(m => m.Name));
        Assert.Equal(["UnfoldMesh_2", "UnfoldMesh_4"], first.UnfoldMeshData.Select(u => u.Name));
        Assert.Equal(["pattern_5", "pattern_6", "pattern_7"], first.PatternData.Select(p => p.Name));
        Assert.Equal(["UnfoldMesh_2", "UnfoldMesh_2", "UnfoldMesh_4"], first.PatternData.Select(p => p.ParentName));

        var second = PdoSamples.Load(bytes);
        Assert.Equal(["8", "10"], second.MeshData.Select(m => m.Name));
        Assert.Equal(14, PDOV3Loader.UniqueId.count);
        Assert.Equal(15, PDOV3Loader.UniqueId.Generate());
    }
}
