using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantrel.Engine;

/// <summary>
/// Reads a PNG file's chunk structure without decoding it: every chunk length must fit in the bytes that
/// remain, the header must describe a PNG pixel format, and the compressed pixel data must inflate to what
/// the header's rows take. The decoder trusts all three and makes room for them before it finds out.
/// </summary>
internal static class PngChunks
{
    private const int SignatureLength = 8;
    private const int HeaderDataLength = 13;

    /// <summary>A stream may carry a little more than its rows (some writers pad it); never much more.</summary>
    public const long ToleratedExtraBytes = 64 * 1024;

    // Adam7 passes: first column, first row, column step, row step.
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public static bool HasSignature(ReadOnlySpan<byte> data) =>
        data.Length >= SignatureLength && data[..SignatureLength].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    /// <summary>What the chunks say about the image: its header and where its pixel data lies.</summary>
    public sealed class Layout
    {
        public int Width;
        public int Height;
        public int BitDepth;
        public int ColourType;
        public bool Interlaced;

        /// <summary>A CgBI chunk came first: the pixel data is raw DEFLATE, with no zlib header.</summary>
        public bool Headerless;

        public readonly List<(int Offset, int Length)> Data = new();
    }

    /// <summary>Walks the chunks up to IEND. Returns null and a problem when the structure does not hold.</summary>
    public static Layout? Read(ReadOnlySpan<byte> data, out string problem)
    {
        var layout = new Layout();
        bool header = false;
        int p = SignatureLength;
        while (true)
        {
            int left = data.Length - p;
            if (left < 8)
            {
                problem = left == 0
                    ? $"the PNG ends at byte {p} before its IEND chunk"
                    : $"the PNG ends {left} bytes into the chunk header at byte {p}";
                return null;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[p..]);
            var type = data.Slice(p + 4, 4);
            if (header && type.SequenceEqual("IEND"u8))
            {
                // The end marker: nothing of it is read, so a damaged length there harms nothing.
                break;
            }
            long available = left - 8;
            if (length + 4L > available)
            {
                problem = $"the PNG's {Name(type)} chunk at byte {p} claims {length:N0} bytes of data and a checksum, but only {available:N0} bytes remain";
                return null;
            }
            var body = data.Slice(p + 8, (int)length);
            if (type.SequenceEqual("CgBI"u8))
            {
                layout.Headerless = true;
            }
            else if (!header)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != HeaderDataLength)
                {
                    problem = $"the PNG's first chunk is {Name(type)} of {length:N0} bytes, not the 13-byte IHDR";
                    return null;
                }
                if (Header(body, layout) is { } bad)
                {
                    problem = $"the PNG's IHDR chunk at byte {p} {bad}";
                    return null;
                }
                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                layout.Data.Add((p + 8, (int)length));
            }
            p += 12 + (int)length;
        }
        if (layout.Data.Count == 0)
        {
            problem = "the PNG has no IDAT chunk";
            return null;
        }
        problem = "";
        return layout;
    }

    private static string? Header(ReadOnlySpan<byte> body, Layout layout)
    {
        uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (width > int.MaxValue || height > int.MaxValue)
        {
            return $"claims {width} x {height} pixels";
        }
        (layout.Width, layout.Height) = ((int)width, (int)height);
        (layout.BitDepth, layout.ColourType) = (body[8], body[9]);
        bool known = layout.ColourType switch
        {
            0 => layout.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => layout.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => layout.BitDepth is 8 or 16,
            _ => false,
        };
        if (!known)
        {
            return $"names bit depth {layout.BitDepth} with colour type {layout.ColourType}, not a PNG pixel format";
        }
        if (body[10] != 0 || body[11] != 0 || body[12] > 1)
        {
            return $"names compression {body[10]}, filter {body[11]} and interlace {body[12]}, not methods PNG defines";
        }
        layout.Interlaced = body[12] == 1;
        return null;
    }

    /// <summary>The bytes the header's rows take once inflated: each row is a filter byte and its packed pixels.</summary>
    public static long RowBytes(Layout layout)
    {
        int samples = layout.ColourType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        int bits = samples * layout.BitDepth;
        static long Rows(long width, long height, int bits) =>
            width == 0 || height == 0 ? 0 : height * (1 + (width * bits + 7) / 8);
        if (!layout.Interlaced)
        {
            return Rows(layout.Width, layout.Height, bits);
        }
        long total = 0;
        foreach (var (x, y, dx, dy) in Passes)
        {
            total += Rows(Math.Max(0L, layout.Width - x + dx - 1) / dx, Math.Max(0L, layout.Height - y + dy - 1) / dy, bits);
        }
        return total;
    }

    /// <summary>
    /// Inflates the pixel data into a small reused buffer and counts it: it must give at least the rows the
    /// header promises and not much more, or the decoder would grow its buffer to whatever the stream holds.
    /// </summary>
    public static string? CheckInflatedSize(byte[] data, Layout layout)
    {
        long needed = RowBytes(layout);
        long limit = needed + ToleratedExtraBytes;
        using var input = new SegmentStream(data, layout.Data);
        if (!layout.Headerless)
        {
            int cmf = input.ReadByte(), flg = input.ReadByte();
            if (flg < 0 || (cmf * 256 + flg) % 31 != 0 || (cmf & 15) != 8 || (flg & 32) != 0)
            {
                return "the PNG's pixel data does not start with a zlib header for DEFLATE data";
            }
        }
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        long inflated = 0;
        try
        {
            using var inflater = new DeflateStream(input, CompressionMode.Decompress);
            int got;
            while (inflated <= limit && (got = inflater.Read(buffer)) > 0)
            {
                inflated += got;
            }
        }
        catch (InvalidDataException)
        {
            return "the PNG's pixel data is not valid DEFLATE data";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        string pixels = $"its {layout.Width} x {layout.Height} pixels";
        if (inflated < needed)
        {
            return $"the PNG's pixel data inflates to {inflated:N0} bytes, fewer than the {needed:N0} {pixels} take";
        }
        return inflated > limit
            ? $"the PNG's pixel data inflates to more than {limit:N0} bytes, far beyond the {needed:N0} {pixels} take"
            : null;
    }

    /// <summary>A chunk type as it reads, or its bytes when they are not letters.</summary>
    private static string Name(ReadOnlySpan<byte> type)
    {
        foreach (byte b in type)
        {
            if (!char.IsAsciiLetter((char)b))
            {
                return "0x" + Convert.ToHexString(type);
            }
        }
        return System.Text.Encoding.ASCII.GetString(type);
    }

    /// <summary>The IDAT chunks' data read as one stream, without copying it together.</summary>
    private sealed class SegmentStream(byte[] data, List<(int Offset, int Length)> segments) : Stream
    {
        private int segment;
        private int offset;

        public override int Read(Span<byte> buffer)
        {
            while (segment < segments.Count && offset == segments[segment].Length)
            {
                (segment, offset) = (segment + 1, 0);
            }
            if (segment == segments.Count)
            {
                return 0;
            }
            var (start, length) = segments[segment];
            int n = Math.Min(buffer.Length, length - offset);
            data.AsSpan(start + offset, n).CopyTo(buffer);
            offset += n;
            return n;
        }

        public override int Read(byte[] buffer, int index, int count) => Read(buffer.AsSpan(index, count));
        public override int ReadByte()
        {
            Span<byte> one = stackalloc byte[1];
            return Read(one) == 1 ? one[0] : -1;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
