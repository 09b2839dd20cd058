using Vantrel.CostumeText;
using Vantrel.Model;

namespace Vantrel.Tests.CostumeText;

internal static class Costume
{
    public static CostumeFileData Load(string text)
    {
        var document = new CostumeFileData();
        Assert.True(new VantrelLoader().LoadCostumeFile(text, document));
        return document;
    }

    public static CostumeTextFormatException Fails(string text) =>
        Assert.Throws<CostumeTextFormatException>(() => Load(text));
}
