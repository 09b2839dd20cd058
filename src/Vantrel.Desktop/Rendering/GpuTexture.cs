using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantrel.Desktop.Rendering;

/// <summary>
/// The GPU copy of an engine texture, uploaded with its rows in stored order (row 0 is sampled at v = 0),
/// mipmapped and filtered so that zoomed-out pieces do not shimmer.
/// </summary>
internal sealed class GpuTexture : IDisposable
{
    private GpuTexture(int version, Raylib_cs.Texture2D texture)
    {
        Version = version;
        Texture = texture;
    }

    public int Version { get; }

    /// <summary>The raylib texture; an id of 0 means the upload failed and the material's colour is shown alone.</summary>
    public Raylib_cs.Texture2D Texture { get; private set; }

    public static unsafe GpuTexture Upload(Engine.Texture2D source)
    {
        var pixels = source.GetPixels32();
        if (source.width <= 0 || source.height <= 0 || pixels.Length != source.width * source.height)
        {
            return new GpuTexture(source.Version, default);
        }
        var bytes = MemoryMarshal.AsBytes(pixels.AsSpan());
        Raylib_cs.Texture2D texture;
        fixed (byte* data = bytes)
        {
            var image = new Image
            {
                Data = data,
                Width = source.width,
                Height = source.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        }
        return new GpuTexture(source.Version, texture);
    }

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
        }
        Texture = default;
    }
}
