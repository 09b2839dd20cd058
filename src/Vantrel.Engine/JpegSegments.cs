using System.Buffers.Binary;

namespace Vantrel.Engine;

/// <summary>
/// Reads a JPEG file's segment structure without decoding it: every segment length must fit in the bytes
/// that remain, and a frame header must give the image's size. Scan data is stepped over up to the next
/// marker, as the decoder reads it.
/// </summary>
internal static class JpegSegments
{
    private const byte StartOfScan = 0xDA;
    private const byte EndOfImage = 0xD9;

    public static bool HasSignature(ReadOnlySpan<byte> data) => data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8;

    /// <summary>The frame header's size, or null and a problem when a length does not fit.</summary>
    public static (int Width, int Height)? Read(ReadOnlySpan<byte> data, out string problem)
    {
        (int Width, int Height)? frame = null;
        int p = 2;
        while (p < data.Length)
        {
            if (data[p] != 0xFF)
            {
                // Stray bytes between segments: the decoder looks for the next marker, and so do we.
                p++;
                continue;
            }
            int at = p;
            while (p < data.Length && data[p] == 0xFF)
            {
                p++;
            }
            if (p == data.Length)
            {
                break;
            }
            byte marker = data[p++];
            if (marker == EndOfImage)
            {
                break;
            }
            if (marker is 0x00 or 0x01 or >= 0xD0 and <= 0xD8)
            {
                // Markers that stand alone, without a length.
                continue;
            }
            int left = data.Length - p;
            if (left < 2)
            {
                problem = $"the JPEG ends inside the length of its {Name(marker)} segment at byte {at}";
                return null;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[p..]);
            if (length < 2 || length > left)
            {
                problem = length < 2
                    ? $"the JPEG's {Name(marker)} segment at byte {at} claims {length} bytes, less than its own length field"
                    : $"the JPEG's {Name(marker)} segment at byte {at} claims {length:N0} bytes, but only {left:N0} remain";
                return null;
            }
            if (IsFrameHeader(marker) && frame == null && length >= 7)
            {
                frame = (BinaryPrimitives.ReadUInt16BigEndian(data[(p + 5)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(p + 3)..]));
            }
            p += length;
            if (marker == StartOfScan)
            {
                p = EndOfScanData(data, p);
            }
        }
        if (frame == null)
        {
            problem = "the JPEG has no frame header (SOF segment) that gives its size";
            return null;
        }
        problem = "";
        return frame;
    }

    /// <summary>The next marker after entropy-coded data: a 0xFF that is neither a stuffed zero nor a restart marker.</summary>
    private static int EndOfScanData(ReadOnlySpan<byte> data, int p)
    {
        for (; p + 1 < data.Length; p++)
        {
            if (data[p] == 0xFF && data[p + 1] is not (0x00 or >= 0xD0 and <= 0xD7))
            {
                return p;
            }
        }
        return data.Length;
    }

    private static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static string Name(byte marker) => marker switch
    {
        0xC4 => "DHT",
        0xCC => "DAC",
        StartOfScan => "SOS",
        0xDB => "DQT",
        0xDC => "DNL",
        0xDD => "DRI",
        0xFE => "COM",
        >= 0xE0 and <= 0xEF => $"APP{marker - 0xE0}",
        _ when IsFrameHeader(marker) => $"SOF{marker - 0xC0}",
        _ => $"0xFF{marker:X2}",
    };
}
