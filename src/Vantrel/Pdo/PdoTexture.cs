using System.Buffers;
using System.IO.Compression;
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
                    int got = ReadFully(stream, buffer.AsSpan(0, want), dataOffset, field);
                    if (got < want)
                    {
                        PdoByteReader.Fail(dataOffset, field, $"the pixel data ends after {3L * pixel + got} of {needed} bytes");
                    }
                    for (int i = 0; i < want; i += 3, pixel++)
                    {
                        pixels[pixel] = new Color32(buffer[i], buffer[i + 1], buffer[i + 2], 255);
                    }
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

    private static int ReadFully(DeflateStream stream, Span<byte> into, long dataOffset, in PdoField field)
    {
        try
        {
            return stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
        }
        catch (InvalidDataException e)
        {
            PdoByteReader.Fail(dataOffset, field, $"the pixels are not valid compressed data ({e.Message})");
            return 0;
        }
    }
}
