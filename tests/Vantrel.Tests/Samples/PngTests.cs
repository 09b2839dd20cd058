using Vantrel.Engine;
using Vantrel.SampleMaker;

namespace Vantrel.Tests.Samples;

public class PngTests
{
    [Fact]
    public void Chunk_checksum_is_the_standard_crc32()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0u, Crc32.Compute([]));
    }

    [Fact]
    public void Encoded_image_decodes_to_its_pixels_top_row_last()
    {
        var image = new SampleImage(3, 2, [255, 0, 0, 0, 255, 0, 0, 0, 255, 10, 20, 30, 40, 50, 60, 70, 80, 90]);
        var texture = new Texture2D(4, 4);
        Assert.True(texture.LoadImage(Png.Encode(image)));
        // The engine keeps a decoded image bottom row first.
        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 1));
        Assert.Equal(new Color32(70, 80, 90, 255), texture.GetPixel32(2, 0));
    }
}
