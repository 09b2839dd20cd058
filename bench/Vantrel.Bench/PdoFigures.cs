using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Vantrel.Model;
using Vantrel.Tests.Pdo;
using Vantrel.Tests.Writers;
using static Vantrel.Bench.Medians;
using static Vantrel.Pdo.PDOLoader;

namespace Vantrel.Bench;

/// <summary>
/// edges-speedup-2k / -20k: the literal scan's edge numbering time over the indexed one's, on jittered
/// sheets of 2,000 and 20,000 triangles, with the two results compared in the same run (edges-identical).
/// pdo-load-ratio: loading a 60,000-triangle PDO file (one 2048 × 2048 texture) over just reading its
/// bytes and inflating its texture. Medians of several runs in one process.
/// </summary>
public sealed class PdoFigures : IQuickFigures
{
    private const int LoadRuns = 9;

    public void Run(Action<string, string> print)
    {
        bool identical = true;
        foreach (var (triangles, name, scanRuns) in new[] { (2_000, "2k", 5), (20_000, "20k", 1) })
        {
            var (speedup, same) = EdgeSpeedup(triangles, scanRuns);
            identical &= same;
            print($"edges-speedup-{name}", speedup.ToString("F0", CultureInfo.InvariantCulture));
        }
        print("edges-identical", identical ? "true" : "false");

        var (ratio, loadMs, baseMs) = LoadRatio();
        print("pdo-load-ms", loadMs.ToString("F1", CultureInfo.InvariantCulture));
        print("pdo-read-inflate-ms", baseMs.ToString("F1", CultureInfo.InvariantCulture));
        print("pdo-load-ratio", ratio.ToString("F2", CultureInfo.InvariantCulture));
    }

    private static (double Speedup, bool Identical) EdgeSpeedup(int triangles, int scanRuns)
    {
        var indexed = EdgeMeshes.Sheet(triangles, seed: 7, hostile: false);
        var scanned = EdgeMeshes.Sheet(triangles, seed: 7, hostile: false);
        var indexedTimes = new List<double>();
        var scanTimes = new List<double>();
        for (int run = 0; run <= Math.Max(scanRuns, 5); run++)
        {
            EdgeMeshes.ClearEdges(indexed);
            indexedTimes.Add(Time(() => PDOV3Loader.BuildEdges(indexed)));
            if (run < scanRuns)
            {
                EdgeMeshes.ClearEdges(scanned);
                scanTimes.Add(Time(() => ReferenceEdgeNumbering.BuildEdges(scanned)));
            }
        }
        // The first indexed run warms up the JIT; the scan is long enough not to care.
        indexedTimes.RemoveAt(0);
        bool identical = EdgeMeshes.Edges(indexed).SequenceEqual(EdgeMeshes.Edges(scanned));
        return (Median(scanTimes) / Median(indexedTimes), identical);
    }

    private static (double Ratio, double LoadMs, double BaseMs) LoadRatio()
    {
        var (path, bitmaps) = WriteLargeFile();
        try
        {
            var loads = new List<double>();
            var bases = new List<double>();
            CostumeFileData? loaded = null;
            for (int run = 0; run <= LoadRuns; run++)
            {
                loaded = null;
                double baseline = Time(() =>
                {
                    var file = File.ReadAllBytes(path);
                    foreach (var (offset, length, size) in bitmaps)
                    {
                        Inflate(file, offset, length, size);
                    }
                });
                double load = Time(() => loaded = new PDOV3Loader().ReadFromBytes(File.ReadAllBytes(path)));
                if (run > 0)
                {
                    bases.Add(baseline);
                    loads.Add(load);
                }
            }
            int triangles = loaded!.UnfoldMeshData.Sum(u => u.Polys.Count);
            if (triangles != 60_000)
            {
                throw new InvalidOperationException($"the load benchmark's file has {triangles} triangles");
            }
            double loadMs = Median(loads), baseMs = Median(bases);
            return (loadMs / baseMs, loadMs, baseMs);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Writes the 60,000-triangle file (200 × 150 four-corner faces) and returns where its bitmaps lie; the
    /// record tree it was written from is dropped, so the timed runs do not carry it on the heap.
    /// </summary>
    private static (string Path, List<(int Offset, int Length, int Size)> Bitmaps) WriteLargeFile()
    {
        var document = PdoModels.Sheet(columns: 200, rows: 150, textureSide: 2048, rowsPerPart: 10);
        var bytes = PdoWriter.Write(document, null, out var writer);
        var sizes = document.materialContainer.materials.Select(m => 3 * (int)(m.bmpData.width * m.bmpData.height)).ToList();
        string path = Path.Combine(Path.GetTempPath(), $"vantrel-bench-{Environment.ProcessId}.pdo");
        File.WriteAllBytes(path, bytes);
        return (path, writer.MaterialBitmaps.Select((b, i) => (b.Offset, b.Length, sizes[i])).ToList());
    }

    /// <summary>What any reader of the file must do for its texture: inflate it, past the two-byte stream header.</summary>
    private static void Inflate(byte[] file, int offset, int length, int size)
    {
        var pixels = new byte[size];
        using var stream = new DeflateStream(new MemoryStream(file, offset + 2, length - 2), CompressionMode.Decompress);
        stream.ReadExactly(pixels);
    }

    /// <summary>Times one run from a clean heap, so no run pays for collecting the one before.</summary>
    private static double Time(Action action)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }
}
