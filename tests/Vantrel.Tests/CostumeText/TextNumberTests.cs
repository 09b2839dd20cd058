using System.Globalization;
using Vantrel.CostumeText;

namespace Vantrel.Tests.CostumeText;

public class TextNumberTests
{
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("-2", -2f)]
    [InlineData("+3.25e2", 325f)]
    [InlineData(".5", 0.5f)]
    [InlineData("5.", 5f)]
    [InlineData("1E-3", 0.001f)]
    [InlineData("-0", -0f)]
    // beyond single precision
    [InlineData("1e39", float.PositiveInfinity)]
    [InlineData("-4e38", float.NegativeInfinity)]
    [InlineData("1e-50", 0f)]
    public void Floats_read_in_the_invariant_grammar(string text, float expected)
    {
        Assert.True(TextNumbers.TryParseFloat(text, out float value));
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("1,5")]
    [InlineData("1,000")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-∞")]
    [InlineData("0x10")]
    [InlineData("1e")]
    [InlineData(".")]
    [InlineData("-")]
    [InlineData("1.2.3")]
    [InlineData(" 1")]
    public void Text_outside_the_grammar_is_not_a_float(string text)
    {
        Assert.False(TextNumbers.TryParseFloat(text, out _));
    }

    [Fact]
    public void Floats_round_exactly_as_the_full_parser_does()
    {
        var random = new Random(1234);
        for (int i = 0; i < 200_000; i++)
        {
            string text = (i % 4) switch
            {
                0 => (random.NextSingle() * 2 - 1).ToString("R", CultureInfo.InvariantCulture),
                1 => (random.NextDouble() * 1000).ToString("G17", CultureInfo.InvariantCulture),
                2 => $"{random.Next()}.{random.Next()}e{random.Next(-40, 39)}",
                // halfway between two floats, where rounding twice goes wrong
                _ => ((double)BitConverter.Int32BitsToSingle(random.Next(0x00800000, 0x7F000000)) * (1 + 1.0 / (1 << 24))).ToString("R", CultureInfo.InvariantCulture),
            };
            Assert.True(TextNumbers.TryParseFloat(text, out float value), text);
            Assert.Equal(float.Parse(text, CultureInfo.InvariantCulture), value);
        }
    }

    [Theory]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("-2147483648", true, int.MinValue)]
    [InlineData("+7", true, 7)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1.0", false, 0)]
    [InlineData("1,000", false, 0)]
    [InlineData("", false, 0)]
    public void Integers_are_32_bit_decimal(string text, bool valid, int expected)
    {
        Assert.Equal(valid, TextNumbers.TryParseInt(text, out int value));
        Assert.Equal(expected, value);
    }
}
