using System.Globalization;
using System.Runtime.CompilerServices;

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

    private const ulong MaxExactSignificand = 1UL << 53;
    private const double SmallestNormalFloat = 1.1754943508222875e-38;

    public static bool TryParseInt(ReadOnlySpan<char> s, out int value)
    {
        if (ParseIntPrefix(s, out value, out int used) && used == s.Length)
        {
            return true;
        }
        value = 0;
        return false;
    }

    public static bool TryParseFloat(ReadOnlySpan<char> s, out float value)
    {
        if (ParseFloatPrefix(s, out value, out int used) && used == s.Length)
        {
            return true;
        }
        value = 0;
        return false;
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

    /// <summary>
    /// Reads a 32-bit integer from the start of <paramref name="s"/>; <paramref name="used"/> is where its
    /// digits end. False when there are no digits or the value does not fit.
    /// </summary>
    public static bool ParseIntPrefix(ReadOnlySpan<char> s, out int value, out int used)
    {
        value = 0;
        int i = 0;
        bool negative = ReadSign(s, ref i);
        int digits = i;
        long magnitude = 0;
        for (; i < s.Length && (uint)(s[i] - '0') <= 9; i++)
        {
            magnitude = magnitude * 10 + (s[i] - '0');
            if (magnitude > 2147483648L)
            {
                used = i;
                return false;
            }
        }
        used = i;
        if (i == digits || magnitude > (negative ? 2147483648L : int.MaxValue))
        {
            return false;
        }
        value = negative ? (int)-magnitude : (int)magnitude;
        return true;
    }

    /// <summary>
    /// Reads a float from the start of <paramref name="s"/>; <paramref name="used"/> is where it ends. A value
    /// beyond single precision reads as an infinity of its sign. False when the text is not in the grammar.
    /// </summary>
    public static bool ParseFloatPrefix(ReadOnlySpan<char> s, out float value, out int used)
    {
        value = 0;
        int i = 0;
        bool negative = ReadSign(s, ref i);

        // Gather the digits into one integer; more than 19 of them leave it to the full parser below.
        ulong significand = 0;
        int integerStart = i;
        i = ReadDigits(s, i, ref significand);
        int digitCount = i - integerStart;
        int scale = 0;
        if ((uint)i < (uint)s.Length && s[i] == '.')
        {
            int fractionStart = ++i;
            i = ReadDigits(s, i, ref significand);
            scale = fractionStart - i;
            digitCount -= scale;
        }
        bool exact = digitCount <= 19;
        used = i;
        if (digitCount == 0)
        {
            return false;
        }
        if (i < s.Length && (s[i] | 0x20) == 'e')
        {
            i++;
            bool negativeExponent = ReadSign(s, ref i);
            int exponentStart = i;
            int exponent = 0;
            for (; i < s.Length && (uint)(s[i] - '0') <= 9; i++)
            {
                exponent = Math.Min(exponent * 10 + (s[i] - '0'), 100_000);
            }
            used = i;
            if (i == exponentStart)
            {
                return false;
            }
            scale += negativeExponent ? -exponent : exponent;
        }

        if (exact && significand <= MaxExactSignificand && scale >= -22 && scale <= 22)
        {
            double d = scale < 0 ? significand / ExactPowersOfTen[-scale] : significand * ExactPowersOfTen[scale];
            // Rounding the correctly rounded double to single precision is itself correct unless the double
            // sits exactly halfway between two floats, or lies where floats lose precision (subnormals).
            ulong bits = (ulong)BitConverter.DoubleToInt64Bits(d);
            if (d == 0 || (d >= SmallestNormalFloat && (bits & 0x1FFFFFFF) != 0x10000000))
            {
                value = negative ? -(float)d : (float)d;
                return true;
            }
        }
        value = float.Parse(s[..used], FloatGrammar, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Steps over an optional "+" or "-" at <paramref name="i"/>; true for "-".</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ReadSign(ReadOnlySpan<char> s, ref int i)
    {
        if ((uint)i < (uint)s.Length && (s[i] == '-' || s[i] == '+'))
        {
            return s[i++] == '-';
        }
        return false;
    }

    /// <summary>
    /// Appends the digits from <paramref name="i"/> on to <paramref name="significand"/> (wrapping past 19 of
    /// them, which the caller notices) and returns where they end. Two digits a step halve the chain of
    /// dependent multiplications that bounds how fast a number reads.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ReadDigits(ReadOnlySpan<char> s, int i, ref ulong significand)
    {
        ulong value = significand;
        while ((uint)(i + 1) < (uint)s.Length)
        {
            uint high = (uint)(s[i] - '0');
            uint low = (uint)(s[i + 1] - '0');
            if (high > 9 || low > 9)
            {
                break;
            }
            value = unchecked(value * 100 + high * 10 + low);
            i += 2;
        }
        if ((uint)i < (uint)s.Length && (uint)(s[i] - '0') <= 9)
        {
            value = unchecked(value * 10 + (uint)(s[i] - '0'));
            i++;
        }
        significand = value;
        return i;
    }
}
