using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Vantrel.Engine;
using Vantrel.Tests.Writers;

namespace Vantrel.Bench;

/// <summary>
/// Every single-bit flip of the box sample's material image, decoded one at a time: how many still decode,
/// and the most any one decode allocated beyond the intact image's decoded size. A damaged length or size
/// inside the image must be refused before the decoder makes room for it. Then a few images made to be
/// hostile, with sound chunk lengths and checksums: the same limit holds for each.
/// </summary>
public sealed class TextureFlipFigures : IQuickFigures
{
    /// <summary>What a decode may allocate beyond the decoded image, for the decoder's own tables and buffers.</summary>
    public const long Allowance = 1L << 20;

    public void Run(Action<string, string> print)
    {
        var image = BoxTexture();
        if (image == null)
        {
            print("texture-flips", "no box sample found");
            return;
        }
        var intact = new Texture2D(4, 4);
        intact.LoadImage(image);
        long decodedBytes = 4L * intact.width * intact.height;
        print("texture-flip-image", $"{image.Length} bytes, {intact.width} x {intact.height}");

        FlipResult? result = null;
        long nativeRise = NativePeakRise(() => result = Measure(image, decodedBytes));
        print("texture-flips", result!.Flips.ToString(CultureInfo.InvariantCulture));
        print("texture-flips-decoded", result.Decoded.ToString(CultureInfo.InvariantCulture));
        print("texture-flip-largest-allocation", $"{result.Largest:N0} bytes (byte {result.WorstBit / 8}, bit {result.WorstBit % 8})");
        print("texture-flips-over-1mb", result.OverAllowance.ToString(CultureInfo.InvariantCulture));
        print("texture-flip-native-peak-rise", Native(nativeRise));

        foreach (var (name, hostile, decoded) in Hostile(image))
        {
            bool loaded = false;
            string problem = "";
            long managed = 0;
            long native = NativePeakRise(() =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                loaded = new Texture2D(4, 4).LoadImage(hostile, out problem);
                managed = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            string verdict = Math.Max(managed, native) > decoded + Allowance ? "OVER" : "ok";
            print($"texture-hostile-{name}", $"{verdict}: {managed:N0} bytes, native {Native(native)} ({(loaded ? "decoded" : problem)})");
        }
    }

    public sealed record FlipResult(int Flips, int Decoded, long Largest, int WorstBit, int OverAllowance);

    /// <summary>Decodes every one-bit change of <paramref name="image"/> and measures each decode's allocations.</summary>
    public static FlipResult Measure(byte[] image, long decodedBytes)
    {
        var damaged = new byte[image.Length];
        int decoded = 0, over = 0, worst = -1;
        long largest = 0;
        for (int bit = 0; bit < 8 * image.Length; bit++)
        {
            image.CopyTo(damaged, 0);
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (new Texture2D(4, 4).LoadImage(damaged))
            {
                decoded++;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > largest)
            {
                (largest, worst) = (allocated, bit);
            }
            if (allocated > decodedBytes + Allowance)
            {
                over++;
            }
        }
        return new FlipResult(8 * image.Length, decoded, largest, worst, over);
    }

    /// <summary>
    /// The most native memory <paramref name="run"/> reserved at once, or -1 where it cannot be seen. The
    /// decoder's buffers are native, which the collector's counters miss; on Linux the process's peak virtual
    /// size catches them. Untouched ballast first lifts the size to the peak left by what ran before, so any
    /// rise of the peak is this run's.
    /// </summary>
    private static long NativePeakRise(Action run)
    {
        FixMallocThresholds();
        long slack = VirtualMemory("VmPeak:") - VirtualMemory("VmSize:");
        var ballast = slack > 0 ? Marshal.AllocHGlobal((nint)slack) : 0;
        try
        {
            long size = VirtualMemory("VmSize:");
            run();
            return size < 0 ? -1 : Math.Max(0, VirtualMemory("VmPeak:") - size);
        }
        finally
        {
            Marshal.FreeHGlobal(ballast);
        }
    }

    /// <summary>
    /// The C library otherwise raises its mmap threshold after a large block is freed and then serves the
    /// next large blocks from free space it keeps, where the virtual size does not see them.
    /// </summary>
    private static void FixMallocThresholds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            const int TrimThreshold = -1, MmapThreshold = -3;
            mallopt(TrimThreshold, 128 * 1024);
            mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: the figure is then a lower bound.
        }
    }

    [DllImport("libc")]
    private static extern int mallopt(int param, int value);

    private static string Native(long rise) => rise < 0 ? "n/a" : $"{rise:N0} bytes";

    /// <summary>A size line of /proc/self/status in bytes, or -1 where there is none.</summary>
    private static long VirtualMemory(string field)
    {
        const string Status = "/proc/self/status";
        if (!File.Exists(Status))
        {
            return -1;
        }
        var line = File.ReadLines(Status).FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
        var kilobytes = line?[field.Length..].Trim().Split(' ')[0];
        return long.TryParse(kilobytes, CultureInfo.InvariantCulture, out long value) ? value * 1024 : -1;
    }

    /// <summary>Images whose every length fits, each with the decoded size it may cost.</summary>
    private static IEnumerable<(string Name, byte[] Image, long Decoded)> Hostile(byte[] box)
    {
        // A 1 x 1 image whose stream inflates to 64 MB of zeros (about 64 KB compressed).
        yield return ("inflating-stream", TinyPng.Chunks(("IHDR", TinyPng.Header(1, 1, 8, 6)), ("IDAT", TinyPng.Zlib(new byte[64 << 20])), ("IEND", [])), 4);
        // The box image's header made to claim 4096 x 400 pixels over its own 64 x 64 rows.
        var header = box.AsSpan(16, 13).ToArray();
        BinaryPrimitives.WriteInt32BigEndian(header, 4096);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 400);
        var rows = IdatData(box);
        yield return ("tall-header", TinyPng.Chunks(("IHDR", header), ("IDAT", rows), ("IEND", [])), 4L * 64 * 64);
        // The box image's stream cut into one IDAT chunk per byte.
        var chunks = new List<(string, byte[])> { ("IHDR", box.AsSpan(16, 13).ToArray()) };
        chunks.AddRange(rows.Select(b => ("IDAT", new[] { b })));
        chunks.Add(("IEND", []));
        yield return ("one-byte-idats", TinyPng.Chunks([.. chunks]), 4L * 64 * 64);
    }

    /// <summary>The data of a PNG's IDAT chunks, joined.</summary>
    private static byte[] IdatData(byte[] png)
    {
        var data = new List<byte>();
        for (int p = 8; p + 12 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            if (png.AsSpan(p + 4, 4).SequenceEqual("IDAT"u8))
            {
                data.AddRange(png.AsSpan(p + 8, length).ToArray());
            }
            p += 12 + length;
        }
        return [.. data];
    }

    /// <summary>The first material image of samples/box.vantrel: the Base64 block that holds a PNG.</summary>
    public static byte[]? BoxTexture()
    {
        if (SampleFiles.Find("box.vantrel") is not { } path)
        {
            return null;
        }
        foreach (var line in File.ReadLines(path))
        {
            var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens is ["BS64", _, _, var text, ..] && text.StartsWith("iVBORw0KGgo", StringComparison.Ordinal))
            {
                return Convert.FromBase64String(text);
            }
        }
        return null;
    }
}
