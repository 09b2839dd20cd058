using Vantrel.SampleMaker;

namespace Vantrel.Tests.Samples;

/// <summary>The bundled samples, made once per test run, and the repository's samples folder.</summary>
internal static class SampleFixtures
{
    private static readonly Lazy<SampleSet.Sample[]> Made = new(() => SampleSet.Samples().ToArray());

    public static SampleSet.Sample Sample(string stem) => Made.Value.Single(s => s.Stem == stem);

    public static TheoryData<string> Stems => [.. Made.Value.Select(s => s.Stem)];

    public static TheoryData<string, int> PdoFiles
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var sample in Made.Value)
            {
                foreach (int subversion in SampleSet.PdoSubversions)
                {
                    data.Add(sample.Stem, subversion);
                }
            }
            return data;
        }
    }

    /// <summary>The repository's samples/ folder, found by walking up from the test's output folder.</summary>
    public static string SamplesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantrel.slnx")))
            {
                return Path.Combine(dir.FullName, "samples");
            }
        }
        throw new DirectoryNotFoundException("no Vantrel.slnx above " + AppContext.BaseDirectory);
    }
}
