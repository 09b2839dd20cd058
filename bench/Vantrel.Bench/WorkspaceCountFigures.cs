using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vantrel.Engine;
using Vantrel.Model;
using static Vantrel.Bench.Medians;

namespace Vantrel.Bench;

/// <summary>
/// workspaces-load-ratio: loading and building a costume text of 10,000 workspaces, each one triangle cut as one
/// piece, over the same with 2,500; linear work gives 4, and a search of every record per record 16.
/// workspaces-built-ratio: the same for documents made in code, whose build no file size bounds, so every piece is
/// built. Medians of a few runs in one process.
/// </summary>
public sealed class WorkspaceCountFigures : IQuickFigures
{
    private const int Runs = 3;

    public void Run(Action<string, string> print)
    {
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        SceneManager.Register("WorkspaceCountBench", _ => { });
        SceneManager.LoadScene("WorkspaceCountBench");
        try
        {
            var (fromText2500, built2500) = Measure(2_500);
            var (fromText10000, built10000) = Measure(10_000);
            print("workspaces-load-2500-ms", fromText2500.ToString("F1", CultureInfo.InvariantCulture));
            print("workspaces-load-10000-ms", fromText10000.ToString("F1", CultureInfo.InvariantCulture));
            print("workspaces-load-ratio", (fromText10000 / fromText2500).ToString("F2", CultureInfo.InvariantCulture));
            print("workspaces-built-ratio", (built10000 / built2500).ToString("F2", CultureInfo.InvariantCulture));
        }
        finally
        {
            Log.Output = previousLog;
        }
    }

    /// <summary>The median milliseconds of loading and building the text, and of building the document with no file behind it.</summary>
    private static (double FromText, double Built) Measure(int workspaces)
    {
        var text = Text(workspaces);
        var fromText = new List<double>();
        var built = new List<double>();
        for (int run = 0; run <= Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            var document = new CostumeFileData();
            new VantrelLoader().LoadCostumeFile(text, document);
            new VantrelLoader().CreateGeometryFromCostumeData(document);
            double loaded = watch.Elapsed.TotalMilliseconds;

            document.SourceLength = 0;
            watch.Restart();
            new VantrelLoader().CreateGeometryFromCostumeData(document);
            double buildOnly = watch.Elapsed.TotalMilliseconds;
            // The first run warms up the JIT.
            if (run > 0)
            {
                fromText.Add(loaded);
                built.Add(buildOnly);
            }
        }
        return (Median(fromText), Median(built));
    }

    private static string Text(int workspaces)
    {
        var text = new StringBuilder("VERS 9\n");
        for (int i = 0; i < workspaces; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"WKSP\n{{\nWKNM \"W{i}\"\nPGDM 210 297\nWKST 1\nMTRL\n{{\nCOLR 1 0.5 0.25\n}}\n")
                .Append("MESH\n{\nMSNM \"m\"\nVERT 0 0 0\nVERT 10 0 0\nVERT 0 10 0\nNORM 0 0 1\nNORM 0 0 1\nNORM 0 0 1\nTEXC 0 0\nTEXC 1 0\nTEXC 0 1\nMSIZ 1\n}\n")
                .Append("UFLD\n{\nUMNM \"u\"\nPRNT \"m\"\nVERT 0 0\nVERT 0 10\nVERT 10 0\n")
                .Append("EDGE 0 0 0.785 0.785 5 -1 1 1 -1 0 0\nEDGE 0 1 0.785 0.785 5 0.5 0 0 1 1 0\nEDGE 0 0 0.785 0.785 5 -1 1 1 -1 2 0\n}\n")
                .Append("PTRN\n{\nUPNM \"p\"\nPRNT \"u\"\nMOVE 20 20 0\nISIZ 1\nTIND 0\n}\n}\n");
        }
        return text.ToString();
    }
}
