using System.Globalization;

namespace Vantrel.CostumeText;

/// <summary>
/// Decimal numbers as the costume text format writes them, whatever the machine's locale: an optional sign,
/// digits, an optional fraction and an optional exponent. No group separators, no words such as "NaN".
/// </summary>
internal static class TextNumbers
{
    private const NumberStyles FloatGrammar =
        NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    // Powers of ten that a double holds exactly: one multiplication or division by them rounds correctly.
    private static readonly double[] ExactPowersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    public static bool TryParseInt(ReadOnlySpan<char> s, out int value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (s.Length > 0 && (s[0] == '-' || s[0] == '+'))
        {
            negative = s[0] == '-';
            i = 1;
        }
        if (i == s.Length)
        {
            return false;
        }
        long magnitude = 0;
        for (; i < s.Length; i++)
        {
            uint digit = (uint)(s[i] - '0');
            if (digit > 9)
            {
                return false;
            }
            magnitude = magnitude * 10 + digit;
            if (magnitude > 2147483648L)
            {
                return false;
            }
        }
        long signed = negative ? -magnitude : magnitude;
        if (signed > int.MaxValue)
        {
            return false;
        }
        value = (int)signed;
        return true;
    }

    public static bool TryParseByte(ReadOnlySpan<char> s, out byte value)
    {
        value = 0;
        if (s.Length > 0 && s[0] == '+')
        {
            s = s[1..];
        }
        if (s.IsEmpty)
        {
            return false;
        }
        int magnitude = 0;
        foreach (char c in s)
        {
            uint digit = (uint)(c - '0');
            if (digit > 9)
            {
                return false;
            }
            magnitude = magnitude * 10 + (int)digit;
            if (magnitude > byte.MaxValue)
            {
                return false;
            }
        }
        value = (byte)magnitude;
        return true;
    }

    /// <summary>A value beyond single precision reads as an infinity of its sign.</summary>
    public static bool TryParseFloat(ReadOnlySpan<char> s, out float value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (s.Length > 0 && (s[0] == '-' || s[0] == '+'))
        {
            negative = s[0] == '-';
            i = 1;
        }

        // Check the grammar and gather the digits; the fast path needs at most 2^53 and a small exponent.
        ulong significand = 0;
        int digitCount = 0;
        int scale = 0;
        bool exact = true;
        for (; i < s.Length && (uint)(s[i] - '0') <= 9; i++, digitCount++)
        {
            Accumulate(ref significand, ref scale, ref exact, s[i], fraction: false);
        }
        if (i < s.Length && s[i] == '.')
        {
            for (i++; i < s.Length && (uint)(s[i] - '0') <= 9; i++, digitCount++)
            {
                Accumulate(ref significand, ref scale, ref exact, s[i], fraction: true);
            }
        }
        if (digitCount == 0)
        {
            return false;
        }
        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            bool negativeExponent = false;
            if (i < s.Length && (s[i] == '-' || s[i] == '+'))
            {
                negativeExponent = s[i] == '-';
                i++;
            }
            int exponentStart = i;
            int exponent = 0;
            for (; i < s.Length && (uint)(s[i] - '0') <= 9; i++)
            {
                exponent = Math.Min(exponent * 10 + (s[i] - '0'), 100_000);
            }
            if (i == exponentStart)
            {
                return false;
            }
            scale += negativeExponent ? -exponent : exponent;
        }
        if (i != s.Length)
        {
            return false;
        }

        if (exact && significand <= (1UL << 53) && scale >= -22 && scale <= 22)
        {
            double d = scale < 0 ? significand / ExactPowersOfTen[-scale] : significand * ExactPowersOfTen[scale];
            // Rounding the correctly rounded double to single precision is itself correct unless the double
            // sits exactly halfway between two floats, or lies where floats lose precision (subnormals).
            ulong bits = (ulong)BitConverter.DoubleToInt64Bits(d);
            if (d == 0 || (d >= 1.1754943508222875e-38 && (bits & 0x1FFFFFFF) != 0x10000000))
            {
                value = negative ? -(float)d : (float)d;
                return true;
            }
        }
        value = float.Parse(s, FloatGrammar, CultureInfo.InvariantCulture);
        return true;
    }

    private static void Accumulate(ref ulong significand, ref int scale, ref bool exact, char c, bool fraction)
    {
        if (significand < 100_000_000_000_000_000UL)
        {
            significand = significand * 10 + (ulong)(c - '0');
            if (fraction)
            {
                scale--;
            }
        }
        else
        {
            // Too many digits for the fast path; the full parser takes over.
            exact = false;
        }
    }
}
