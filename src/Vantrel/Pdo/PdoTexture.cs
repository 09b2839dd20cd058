using System.Buffers;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Vantrel.Engine;
using static Vantrel.Pdo.PDOLoader;

namespace Vantrel.Pdo;

/// <summary>Turns a material's bitmap (3 bytes per pixel, row 0 first) into a texture.</summary>
internal static class PdoTexture
{
    private const int StreamHeader = 2;

    // Whole pixels per read, so a chunk never ends inside a pixel.
    private const int ChunkBytes = 3 * 16384;

    /// <summary>
    /// Decompresses exactly the bytes the pixels need, straight into the texture; its size was checked against
    /// the compressed length when the bitmap was read.
    /// </summary>
    public static Texture2D Inflate(PDO3BitmapData bitmap, long dataOffset, PdoField field)
    {
        int width = (int)bitmap.width;
        int height = (int)bitmap.height;
        var texture = new Texture2D(width, height);
        var pixels = texture.GetPixels32();
        long needed = 3L * pixels.Length;
        var compressed = bitmap.compressedData!;
        if (needed > 0)
        {
            if (compressed.Length <= StreamHeader)
            {
                PdoByteReader.Fail(dataOffset, field, $"the pixel data ends after 0 of {needed} bytes");
            }
            var buffer = ArrayPool<byte>.Shared.Rent(ChunkBytes);
            try
            {
                using var stream = new DeflateStream(
                    new MemoryStream(compressed, StreamHeader, compressed.Length - StreamHeader, writable: false),
                    CompressionMode.Decompress);
                int pixel = 0;
                while (pixel < pixels.Length)
                {
                    int want = (int)Math.Min(ChunkBytes, 3L * (pixels.Length - pixel));
                    int got = ReadFully(stream, buffer.AsSpan(0, want), 3L * pixel, needed, dataOffset, field);
                    if (got < want)
                    {
                        PdoByteReader.Fail(dataOffset, field, $"the pixel data ends after {3L * pixel + got} of {needed} bytes");
                    }
                    ToOpaquePixels(buffer.AsSpan(0, want), pixels.AsSpan(pixel, want / 3));
                    pixel += want / 3;
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Red, green, blue bytes to opaque pixels, one 32-bit store each.</summary>
    private static void ToOpaquePixels(ReadOnlySpan<byte> rgb, Span<Color32> pixels)
    {
        if (!BitConverter.IsLittleEndian)
        {
            for (int p = 0; p < pixels.Length; p++)
            {
                pixels[p] = new Color32(rgb[3 * p], rgb[3 * p + 1], rgb[3 * p + 2], 255);
            }
            return;
        }
        var packed = MemoryMarshal.Cast<Color32, uint>(pixels);
        for (int p = 0, i = 0; p < packed.Length && i + 2 < rgb.Length; p++, i += 3)
        {
            packed[p] = rgb[i] | (uint)rgb[i + 1] << 8 | (uint)rgb[i + 2] << 16 | 0xFF000000;
        }
    }

    private static int ReadFully(DeflateStream stream, Span<byte> into, long done, long needed, long dataOffset, in PdoField field)
    {
        try
        {
            return stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
        }
        catch (InvalidDataException)
        {
            // The library's own text speaks of archive entries and compression methods, which says nothing here.
            PdoByteReader.Fail(dataOffset, field, $"the pixels are not valid compressed data: the DEFLATE stream is damaged after {done} of {needed} bytes");
            return 0;
        }
    }
}
