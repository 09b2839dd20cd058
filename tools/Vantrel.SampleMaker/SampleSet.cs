using System.Text;

namespace Vantrel.SampleMaker;

/// <summary>The bundled sample documents: file name and contents, made afresh on every call.</summary>
public static class SampleSet
{
    /// <summary>The PDO sub-versions written for every model.</summary>
    public static readonly int[] PdoSubversions = [2, 6];

    /// <summary>Every sample file, in a fixed order.</summary>
    public static IEnumerable<(string FileName, byte[] Contents)> Files()
    {
        foreach (var sample in Samples())
        {
            yield return ($"{sample.Stem}.vantrel", Encoding.UTF8.GetBytes(CostumeTextWriter.Write(sample.Description,
                new SampleWorkspace($"{sample.A4.Name} on A4", sample.A4, TextStyle.Compact),
                new SampleWorkspace($"{sample.Other.Name} on {sample.Other.Page.Name}", sample.Other, sample.OtherStyle))));
            foreach (int subversion in PdoSubversions)
            {
                yield return ($"{sample.Stem}-v{subversion}.pdo", new PdoWriter(subversion).Write(sample.A4));
            }
        }
    }

    private sealed record Sample(string Stem, string Description, SampleModel A4, SampleModel Other, TextStyle OtherStyle);

    private static IEnumerable<Sample> Samples()
    {
        yield return new Sample("box", "A box cut as a cross, with a creased lid",
            Models.Box(), Models.Box(size: 52, page: PageSetup.Letter), TextStyle.Spelled);
        yield return new Sample("cylinder", "A fluted tube with two caps",
            Models.Cylinder(), Models.Cylinder(outer: 40, inner: 33, height: 150, page: PageSetup.A3), TextStyle.Spelled);
        yield return new Sample("cone", "A fluted cone with its base",
            Models.Cone(), Models.Cone(outer: 45, inner: 38, height: 160, page: PageSetup.A3), TextStyle.Spelled);
        yield return new Sample("dome", "A kettle-hat helmet in gores",
            Models.Dome(), Models.Dome(page: PageSetup.A3), TextStyle.Compact with { Move = false });
    }
}
