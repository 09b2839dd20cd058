using System.Diagnostics;
using System.Globalization;
using Vantrel.Model;

namespace Vantrel.Bench.CostumeText;

/// <summary>
/// Loading a ~60,000-triangle costume text document, against the floor any reader pays: cutting the text
/// into lines and decoding its Base64 blocks.
/// </summary>
public sealed class CostumeTextLoadFigures : IQuickFigures
{
    private const int Triangles = 60_000;
    private const int Rounds = 9;
    private const int WarmUpTriangles = 1200;
    private const int WarmUpRounds = 60;

    public void Run(Action<string, string> print)
    {
        string text = CostumeTextGenerator.Generate(Triangles);

        // Warm both paths up on a small document until the runtime has compiled them fully, so the ratio
        // compares optimised code rather than the first tiers.
        string small = CostumeTextGenerator.Generate(WarmUpTriangles);
        for (int i = 0; i < WarmUpRounds; i++)
        {
            Load(small, WarmUpTriangles);
            Floor(small);
        }
        Thread.Sleep(500);

        double load = Fastest(() => Load(text, Triangles));
        double floor = Fastest(() => Floor(text));

        // Every thread's allocations count: a large load spreads its work over other cores.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Load(text, Triangles);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        print("text-load-ratio", (load / floor).ToString("0.00", CultureInfo.InvariantCulture));
        print("text-alloc-per-byte", ((double)allocated / text.Length).ToString("0.00", CultureInfo.InvariantCulture));
    }

    private static void Load(string text, int triangles)
    {
        var document = new CostumeFileData();
        new VantrelLoader().LoadCostumeFile(text, document);
        if (document.UnfoldMeshData.Sum(u => u.Polys.Count) != triangles)
        {
            throw new InvalidOperationException("the generated document did not load completely");
        }
    }

    /// <summary>Cuts the text at every line end and decodes the Base64 text of every "BS64" line.</summary>
    private static long Floor(string text)
    {
        ReadOnlySpan<char> rest = text;
        long lines = 0;
        long bytes = 0;
        while (!rest.IsEmpty)
        {
            int end = rest.IndexOfAny('\r', '\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (line.IsEmpty)
            {
                continue;
            }
            lines++;
            if (line.StartsWith("BS64"))
            {
                // Operand 3 is the Base64 text.
                var operands = line[5..];
                operands = operands[(operands.IndexOf(' ') + 1)..];
                var encoded = operands[(operands.IndexOf(' ') + 1)..];
                var decoded = new byte[encoded.Length / 4 * 3];
                Convert.TryFromBase64Chars(encoded, decoded, out int written);
                bytes += written;
            }
        }
        return lines + bytes;
    }

    private static double Fastest(Action action)
    {
        double best = double.MaxValue;
        for (int i = 0; i < Rounds; i++)
        {
            // Each round starts from a heap without the previous round's document, as a real load would.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var clock = Stopwatch.StartNew();
            action();
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
