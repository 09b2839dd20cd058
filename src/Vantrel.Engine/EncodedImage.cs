namespace Vantrel.Engine;

/// <summary>
/// Decides whether encoded bytes may be handed to the image decoder. The decoder believes every length and
/// size it reads and makes room for it first, so a few damaged bytes could make it allocate gigabytes; here
/// the structure is read with nothing allocated for it, and only an image that holds together goes on.
/// </summary>
internal static class EncodedImage
{
    /// <summary>
    /// Pixels one stored byte can stand for, at most. Even a one-bit palette PNG that compresses perfectly
    /// packs only about 8,300 pixels per byte; a larger claimed size is a damaged header.
    /// </summary>
    public const long PixelsPerByte = 10_000;

    /// <summary>Small images compress to almost nothing; their size is not held to the rule above.</summary>
    public const long PixelsAlwaysAllowed = 65_536;

    /// <summary>Why <paramref name="data"/> must not be decoded, or null when it may be.</summary>
    public static string? Problem(byte[] data)
    {
        if (PngChunks.HasSignature(data))
        {
            if (PngChunks.Read(data, out var problem) is not { } layout)
            {
                return problem;
            }
            return SizeProblem("PNG", layout.Width, layout.Height, data.Length) ?? PngChunks.CheckInflatedSize(data, layout);
        }
        if (JpegSegments.HasSignature(data))
        {
            if (JpegSegments.Read(data, out var problem) is not { } size)
            {
                return problem;
            }
            return SizeProblem("JPEG", size.Width, size.Height, data.Length);
        }
        return data.Length == 0
            ? "there are no bytes"
            : $"it starts with neither the PNG signature nor a JPEG start marker (0x{Convert.ToHexString(data.AsSpan(0, Math.Min(8, data.Length)))})";
    }

    private static string? SizeProblem(string format, int width, int height, int length)
    {
        if (width <= 0 || height <= 0)
        {
            return $"the {format} header gives {width} x {height} pixels";
        }
        if (width > Texture2D.MaxSide || height > Texture2D.MaxSide)
        {
            return $"the {format} header's {width} x {height} pixels exceed the largest texture side, {Texture2D.MaxSide}";
        }
        if ((long)width * height > PixelsPerByte * length + PixelsAlwaysAllowed)
        {
            return $"the {format} header's {width} x {height} pixels cannot come from {length:N0} bytes";
        }
        return null;
    }
}
