using System.Text;
using Vantrel.Model;
using Vantrel.Pdo;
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

    /// <summary>A committed sample file read as the viewer reads it, by its extension.</summary>
    public static CostumeFileData Load(string file)
    {
        var path = Path.Combine(SamplesFolder(), file);
        if (file.EndsWith(".pdo", StringComparison.Ordinal))
        {
            return new PDOLoader.PDOV3Loader().ReadFromBytes(File.ReadAllBytes(path)) ?? throw new InvalidDataException($"{file} is not a PDO version 3 file");
        }
        var doc = new CostumeFileData();
        new VantrelLoader().LoadCostumeFile(File.ReadAllText(path, Encoding.UTF8), doc);
        return doc;
    }

    /// <summary>The names of the committed sample files, text and PDO, in name order.</summary>
    public static TheoryData<string> Files => new(Directory.GetFiles(SamplesFolder()).Select(Path.GetFileName)
        .Where(f => f!.EndsWith(".vantrel", StringComparison.Ordinal) || f.EndsWith(".pdo", StringComparison.Ordinal)).Order().Select(f => f!));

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
