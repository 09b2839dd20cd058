using System.Runtime;
using System.Text;
using Vantrel.Tests.Pdo;
using Vantrel.Tests.Writers;

namespace Vantrel.Tests.CostumeText;

/// <summary>
/// Large loads hold collections off while they run, which is process-wide, so nothing else may run beside
/// these.
/// </summary>
[CollectionDefinition(nameof(LargeLoadTests), DisableParallelization = true)]
public class LargeLoadCollection;

[Collection(nameof(LargeLoadTests))]
public class LargeLoadTests
{
    private const int LargeText = 400_000;

    [Fact]
    public void A_load_that_allocates_far_more_than_its_text_completes_and_leaves_collections_on()
    {
        // Every "POLY" line makes a polygon with two lists: many times the bytes of its five characters.
        var text = new StringBuilder("WKSP\n{\nMESH\n{\nMSNM \"m\"\n}\nUFLD\n{\nPRNT \"m\"\n");
        int polygons = 0;
        while (text.Length < LargeText)
        {
            text.Append("POLY\n");
            polygons++;
        }
        text.Append("}\n}\n");

        var document = Costume.Load(text.ToString());

        Assert.Equal(polygons, document.UnfoldMeshData[0].Polys.Count);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_large_pdo_load_completes_and_leaves_collections_on()
    {
        var document = PdoSamples.Load(PdoModels.Sheet(columns: 60, rows: 50, textureSide: 256, rowsPerPart: 10));

        Assert.Equal(60 * 50 * 2, document.UnfoldMeshData.Sum(u => u.Polys.Count));
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_load_inside_the_callers_own_pause_leaves_that_pause_running()
    {
        // Comment lines allocate nothing, so the text is large while the load stays well inside the budget.
        var text = new StringBuilder("VERS 9\n");
        while (text.Length < LargeText)
        {
            text.Append("// a note that takes up room\n");
        }
        Assert.True(GC.TryStartNoGCRegion(16 * 1024 * 1024));
        try
        {
            Assert.Equal(9, Costume.Load(text.ToString()).Version);
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
        }
    }
}
