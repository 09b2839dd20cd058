using System.Buffers.Binary;
using System.Text;

namespace Vantrel.Bench.Fuzz;

/// <summary>
/// Damage aimed at the images inside documents: the chunk lengths of a material's PNG, the segment lengths
/// of its JPEG, and the sizes of a PDO bitmap block. A length read from an image is what a decoder makes
/// room for before it looks at anything else.
/// </summary>
public static class ImageMutators
{
    private static readonly uint[] HugeLengths = [0x7FFFFFFF, 0xFFFFFFFF, 0x80000000, 0x20000000, 0x01000000];

    /// <summary>One material image of the text with a damaged chunk or segment, or null when it holds none.</summary>
    public static FuzzInput? MutateTextImage(Random random, FuzzInput seed)
    {
        var lines = Encoding.UTF8.GetString(seed.Bytes).Split('\n').ToList();
        var images = ImageBlocks(lines);
        if (images.Count == 0)
        {
            return null;
        }
        var (pieces, image) = images[random.Next(images.Count)];
        var (damaged, how) = image[0] == 0xFF ? MutateJpeg(random, image) : MutatePng(random, image);
        // The block becomes one line where its first piece stood.
        for (int i = pieces.Count - 1; i > 0; i--)
        {
            lines.RemoveAt(pieces[i]);
        }
        lines[pieces[0]] = "BS64 0 1 " + Convert.ToBase64String(damaged);
        return seed with { Bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines)), Origin = seed.Origin + "+image-" + how };
    }

    /// <summary>One bitmap block of the PDO file with a damaged size or stream, or null when none is found.</summary>
    public static FuzzInput? MutatePdoBitmap(Random random, FuzzInput seed)
    {
        var blocks = BitmapBlocks(seed.Bytes);
        if (blocks.Count == 0)
        {
            return null;
        }
        var bytes = (byte[])seed.Bytes.Clone();
        int block = blocks[random.Next(blocks.Count)];
        int lengthAt = block + 8;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(lengthAt));
        string how;
        switch (random.Next(5))
        {
            case 0:
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(lengthAt), length ^ (1u << random.Next(32)));
                how = "length-flip";
                break;
            case 1:
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(lengthAt), (uint)(bytes.Length - lengthAt - 4 + random.Next(1, 64)));
                how = "length-past-end";
                break;
            case 2:
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(lengthAt), random.Next(2) == 0 ? HugeLengths[random.Next(HugeLengths.Length)] : (uint)random.Next((int)length));
                how = "length-odd";
                break;
            case 3:
                int side = block + 4 * random.Next(2);
                uint value = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(side));
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(side), random.Next(2) == 0 ? value ^ (1u << random.Next(32)) : value + (uint)random.Next(1, 4));
                how = "size";
                break;
            default:
                for (int i = random.Next(1, 9); i > 0 && length > 2; i--)
                {
                    bytes[lengthAt + 4 + 2 + random.Next((int)length - 2)] ^= (byte)(1 << random.Next(8));
                }
                how = "stream";
                break;
        }
        return seed with { Bytes = bytes, Origin = seed.Origin + "+bitmap-" + how };
    }

    private static (byte[] Image, string How) MutatePng(Random random, byte[] png)
    {
        var chunks = PngChunkOffsets(png);
        if (chunks.Count == 0)
        {
            return (png, "none");
        }
        int at = chunks[random.Next(chunks.Count)];
        uint length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
        var bytes = (byte[])png.Clone();
        switch (random.Next(6))
        {
            case 0:
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), length ^ (1u << random.Next(32)));
                return (bytes, "length-flip");
            case 1:
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), (uint)(png.Length - at - 8 + random.Next(1, 64)));
                return (bytes, "length-past-end");
            case 2:
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), HugeLengths[random.Next(HugeLengths.Length)]);
                return (bytes, "length-huge");
            case 3:
                return (png[..(at + random.Next(1, 12 + (int)length))], "cut-in-chunk");
            case 4:
                {
                    // One chunk many times over: many IDATs, or repeated headers and palettes.
                    var chunk = png.AsSpan(at, 12 + (int)length).ToArray();
                    int times = random.Next(2) == 0 ? random.Next(2, 10) : random.Next(100, 2000);
                    var repeated = png[..at].Concat(Enumerable.Repeat(chunk, times).SelectMany(c => c)).Concat(png[at..]).ToArray();
                    return (repeated, $"chunk-x{times}");
                }
            default:
                // The header's width or height: a stream that cannot fill the size it claims.
                int side = 16 + 4 * random.Next(2);
                uint value = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(side));
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(side), value ^ (1u << random.Next(15)));
                return (bytes, "size");
        }
    }

    private static (byte[] Image, string How) MutateJpeg(Random random, byte[] jpeg)
    {
        var segments = JpegSegmentOffsets(jpeg);
        if (segments.Count == 0)
        {
            return (jpeg, "none");
        }
        int at = segments[random.Next(segments.Count)];
        var bytes = (byte[])jpeg.Clone();
        ushort length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at + 2));
        ushort damaged = random.Next(4) switch
        {
            0 => (ushort)(length ^ (1 << random.Next(16))),
            1 => (ushort)random.Next(2),
            2 => 0xFFFF,
            _ => (ushort)(length + random.Next(-2, 3)),
        };
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(at + 2), damaged);
        return (bytes, "segment-length");
    }

    /// <summary>Each Base64 block that holds a PNG or JPEG: the lines of its pieces and its bytes.</summary>
    private static List<(List<int> Pieces, byte[] Image)> ImageBlocks(List<string> lines)
    {
        var found = new List<(List<int>, byte[])>();
        var pieces = new List<int>();
        var text = new StringBuilder();
        for (int i = 0; i < lines.Count; i++)
        {
            var tokens = lines[i].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens is not ["BS64", var index, var count, var base64, ..]
                || !int.TryParse(index, out int n) || !int.TryParse(count, out int of))
            {
                continue;
            }
            pieces.Add(i);
            text.Append(base64);
            if (n + 1 < of)
            {
                continue;
            }
            try
            {
                var bytes = Convert.FromBase64String(text.ToString());
                if (bytes.Length > 8 && (bytes[0] == 0x89 && bytes[1] == (byte)'P' || bytes[0] == 0xFF && bytes[1] == 0xD8))
                {
                    found.Add((pieces, bytes));
                }
            }
            catch (FormatException)
            {
                // Not Base64: not an image to aim at.
            }
            pieces = new List<int>();
            text.Clear();
        }
        return found;
    }

    private static List<int> PngChunkOffsets(byte[] png)
    {
        var offsets = new List<int>();
        for (long p = 8; p + 12 <= png.Length; p += 12 + BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan((int)p)))
        {
            offsets.Add((int)p);
        }
        return offsets;
    }

    private static List<int> JpegSegmentOffsets(byte[] jpeg)
    {
        var offsets = new List<int>();
        for (int p = 2; p + 4 <= jpeg.Length && jpeg[p] == 0xFF && jpeg[p + 1] is not (0xD9 or 0xDA);)
        {
            offsets.Add(p);
            p += 2 + BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(p + 2));
        }
        return offsets;
    }

    /// <summary>
    /// Where a PDO bitmap block seems to start: width, height and a length whose bytes fit in the file and
    /// begin with a zlib header, with no more pixels than the stream could give.
    /// </summary>
    private static List<int> BitmapBlocks(byte[] pdo)
    {
        var blocks = new List<int>();
        for (int p = 0; p + 14 <= pdo.Length; p++)
        {
            uint width = BinaryPrimitives.ReadUInt32LittleEndian(pdo.AsSpan(p));
            uint height = BinaryPrimitives.ReadUInt32LittleEndian(pdo.AsSpan(p + 4));
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(pdo.AsSpan(p + 8));
            int data = p + 12;
            if (width is > 0 and <= 16384 && height is > 0 and <= 16384 && length > 2 && length <= pdo.Length - data
                && pdo[data] == 0x78 && (pdo[data] * 256 + pdo[data + 1]) % 31 == 0
                && 3L * width * height <= 1032L * length)
            {
                blocks.Add(p);
                p = data + (int)length - 1;
            }
        }
        return blocks;
    }
}
