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

    public void Run(Action<string, string> print)
    {
        string text = CostumeTextGenerator.Generate(Triangles);

        // Warm both paths up so the ratio compares compiled code.
        Load(text);
        Floor(text);

        double load = Fastest(() => Load(text));
        double floor = Fastest(() => Floor(text));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Load(text);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        print("text-load-ratio", (load / floor).ToString("0.00", CultureInfo.InvariantCulture));
        print("text-alloc-per-byte", ((double)allocated / text.Length).ToString("0.00", CultureInfo.InvariantCulture));
    }

    private static void Load(string text)
    {
        var document = new CostumeFileData();
        new VantrelLoader().LoadCostumeFile(text, document);
        if (document.UnfoldMeshData.Sum(u => u.Polys.Count) != Triangles)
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
