using Vantrel.Model;
using Vantrel.SampleMaker;

namespace Vantrel.Tests.Samples;

internal static class SampleAssert
{
    /// <summary>The read materials carry the model's colours and, pixel for pixel, its textures with v = 0 on row 0.</summary>
    public static void Materials(SampleModel model, List<MaterialData> read)
    {
        Assert.Equal(model.Materials.Count, read.Count);
        for (int m = 0; m < read.Count; m++)
        {
            var expected = model.Materials[m];
            var c = read[m].Color;
            Assert.Equal(expected.Color, new System.Numerics.Vector4(c.r, c.g, c.b, c.a));
            if (expected.Texture is not { } image)
            {
                Assert.Null(read[m].Texture);
                continue;
            }
            var texture = read[m].Texture;
            Assert.NotNull(texture);
            Assert.Equal((image.Width, image.Height), (texture.width, texture.height));
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    int i = (y * image.Width + x) * 3;
                    var pixel = texture.GetPixel32(x, y);
                    Assert.Equal((image.Rgb[i], image.Rgb[i + 1], image.Rgb[i + 2], (byte)255), (pixel.r, pixel.g, pixel.b, pixel.a));
                }
            }
        }
    }
}
