using System;
using System.Globalization;

namespace TRCore.Utils;

/// <summary>
/// Exact fast paths for the serializer's number texts, each falling back to the base library
/// where it does not apply. They give the same results as <c>float.TryParse</c> (invariant
/// culture) and <c>double.TryFormat(.., "G15", invariant)</c>, several times faster: a bucket or
/// document is mostly numbers, and the writer's floats always carry 15 digits.
/// </summary>
internal static class JsonNumbers
{
    private static readonly double[] s_powersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    private static readonly ulong[] s_integerPowersOfTen =
    [
        1UL, 10UL, 100UL, 1_000UL, 10_000UL, 100_000UL, 1_000_000UL, 10_000_000UL, 100_000_000UL,
        1_000_000_000UL, 10_000_000_000UL, 100_000_000_000UL, 1_000_000_000_000UL,
        10_000_000_000_000UL, 100_000_000_000_000UL, 1_000_000_000_000_000UL,
        10_000_000_000_000_000UL, 100_000_000_000_000_000UL, 1_000_000_000_000_000_000UL,
        10_000_000_000_000_000_000UL,
    ];

    /// <summary>An optional "-" and decimal digits only, as a 64-bit integer; false for anything else (also overflow).</summary>
    public static bool TryParseInteger(ReadOnlySpan<char> text, out long value)
    {
        value = 0;
        int i = 0;
        bool negative = text.Length > 0 && text[0] == '-';
        if (negative)
            i = 1;
        int digits = text.Length - i;
        if (digits == 0)
            return false;
        if (digits > 18)
            return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        long result = 0;
        for (; i < text.Length; i++)
        {
            uint d = (uint)(text[i] - '0');
            if (d > 9)
                return false;
            result = result * 10 + d;
        }
        value = negative ? -result : result;
        return true;
    }

    /// <summary>
    /// A decimal text (sign, digits, point, exponent) as the nearest 32-bit float, as
    /// <c>float.TryParse</c> with <see cref="NumberStyles.Float"/> reads it.
    /// </summary>
    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value)
    {
        if (TryParseFloatFast(text, out value))
            return true;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    // Clinger's fast path: with at most 15 significant digits and a power of ten of at most 22,
    // mantissa and power are exact doubles, so one multiplication or division gives the
    // correctly rounded double. Rounding that double to float gives the correctly rounded float
    // unless the double lies exactly halfway between two floats (the true value may then be on
    // either side), which is left to the slow path.
    private static bool TryParseFloatFast(ReadOnlySpan<char> text, out float value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (i < text.Length && (text[i] == '-' || text[i] == '+'))
        {
            negative = text[i] == '-';
            i++;
        }
        ulong mantissa = 0;
        int significant = 0;
        int scale = 0;          // decimal exponent of the mantissa's last digit
        bool anyDigit = false;
        for (; i < text.Length && (uint)(text[i] - '0') <= 9; i++)
        {
            anyDigit = true;
            if (mantissa == 0 && text[i] == '0')
                continue;
            if (++significant > 15)
                return false;
            mantissa = mantissa * 10 + (uint)(text[i] - '0');
        }
        if (i < text.Length && text[i] == '.')
        {
            for (i++; i < text.Length && (uint)(text[i] - '0') <= 9; i++)
            {
                anyDigit = true;
                scale--;
                if (mantissa == 0 && text[i] == '0')
                    continue;
                if (++significant > 15)
                    return false;
                mantissa = mantissa * 10 + (uint)(text[i] - '0');
            }
        }
        if (!anyDigit)
            return false;
        if (i < text.Length && (text[i] == 'e' || text[i] == 'E'))
        {
            i++;
            bool negativeExponent = false;
            if (i < text.Length && (text[i] == '-' || text[i] == '+'))
            {
                negativeExponent = text[i] == '-';
                i++;
            }
            int exponent = 0;
            int exponentDigits = 0;
            for (; i < text.Length && (uint)(text[i] - '0') <= 9; i++)
            {
                if (++exponentDigits > 4)
                    return false;
                exponent = exponent * 10 + (text[i] - '0');
            }
            if (exponentDigits == 0)
                return false;
            scale += negativeExponent ? -exponent : exponent;
        }
        if (i != text.Length)
            return false;

        return TryFloatFromDecimal(mantissa, scale, negative, out value);
    }

    /// <summary>
    /// The float nearest to <paramref name="mantissa"/> (at most 15 significant digits) times ten to
    /// <paramref name="scale"/>, when one multiplication or division gives it exactly; false when
    /// the base library must decide.
    /// </summary>
    public static bool TryFloatFromDecimal(ulong mantissa, int scale, bool negative, out float value)
    {
        value = 0;
        double d;
        if (mantissa == 0)
            d = 0;
        else if (scale >= 0 && scale <= 22)
            d = mantissa * s_powersOfTen[scale];
        else if (scale < 0 && scale >= -22)
            d = mantissa / s_powersOfTen[-scale];
        else
            return false;

        float f = (float)d;
        if ((double)f != d && float.IsFinite(f))
        {
            float other = d > f ? MathF.BitIncrement(f) : MathF.BitDecrement(f);
            if (((double)f + other) * 0.5 == d)
                return false;
        }
        value = negative ? -f : f;
        return true;
    }

    /// <summary>Writes <paramref name="value"/> as <c>value.TryFormat(.., "G15", invariant)</c> does; false when the space is too small.</summary>
    public static bool TryFormatG15(double value, Span<char> destination, out int written)
    {
        if (TryFormatG15Fixed(value, destination, out written))
            return true;
        return value.TryFormat(destination, out written, "G15", CultureInfo.InvariantCulture);
    }

    private const string DIGIT_PAIRS =
        "00010203040506070809101112131415161718192021222324252627282930313233343536373839" +
        "40414243444546474849505152535455565758596061626364656667686970717273747576777879" +
        "8081828384858687888990919293949596979899";

    private static readonly UInt128 s_fifteenDigits = 1_000_000_000_000_000;   // 10^15
    private static readonly UInt128 s_fourteenDigits = 100_000_000_000_000;    // 10^14

    // The fixed-notation range of the 15-digit general format (decimal exponent -4 to 14),
    // computed exactly: the value is m * 2^e, scaled by 10^s into a 15-digit integer with
    // 128-bit arithmetic, rounded to nearest with exact ties to even (as the base library does),
    // then trailing zeros are dropped.
    private static bool TryFormatG15Fixed(double value, Span<char> destination, out int written)
    {
        written = 0;
        long bits = BitConverter.DoubleToInt64Bits(value);
        bool negative = bits < 0;
        double magnitude = Math.Abs(value);
        if (magnitude == 0)
        {
            // "0", or "-0" for negative zero.
            if (destination.Length < 2)
                return false;
            if (negative)
                destination[written++] = '-';
            destination[written++] = '0';
            return true;
        }
        if (!(magnitude >= 1e-4 && magnitude < 1e15) || destination.Length < 24)
            return false;

        int biased = (int)((bits >> 52) & 0x7FF);
        ulong m = ((ulong)bits & 0xF_FFFF_FFFF_FFFFUL) | (1UL << 52);
        int e = biased - 1075;

        // The decimal exponent from the binary one (floor of log10 of 2 to that power, off by at most one),
        // put right by comparing with the powers of ten; the loop below mends what is left.
        int k = (int)Math.Floor((biased - 1023) * 0.30102999566398120);
        if (k >= -22 && k < 22)
        {
            if (k >= 0 ? magnitude >= s_powersOfTen[k + 1] : magnitude >= 1.0 / s_powersOfTen[-k - 1])
                k++;
        }
        UInt128 q;
        bool roundUp;
        while (true)
        {
            int s = 14 - k;    // 0 to 18
            if (s < 0 || s > 19)
                return false;
            if (e >= 0)
            {
                q = ((UInt128)m << e) * s_integerPowersOfTen[s];
                roundUp = false;
            }
            else
            {
                UInt128 numerator = (UInt128)m * s_integerPowersOfTen[s];
                int shift = -e;
                if (shift >= 128)
                    return false;
                q = numerator >> shift;
                UInt128 remainder = numerator - (q << shift);
                UInt128 half = UInt128.One << (shift - 1);
                roundUp = remainder > half || (remainder == half && (q & 1) == 1);
            }
            if (q >= s_fifteenDigits)
                k++;
            else if (q < s_fourteenDigits)
                k--;
            else
                break;
        }
        if (roundUp)
        {
            q++;
            if (q == s_fifteenDigits)
            {
                q = s_fourteenDigits;
                k++;
            }
        }
        if (k >= 15 || k <= -5)
            return false;

        // Fifteen digits, trailing zeros dropped, two at a time.
        ulong digits = (ulong)q;
        int count = 15;
        while (digits % 100 == 0)
        {
            digits /= 100;
            count -= 2;
        }
        if (digits % 10 == 0)
        {
            digits /= 10;
            count--;
        }
        Span<char> text = stackalloc char[16];
        int at = count;
        while (at >= 2)
        {
            ulong pair = digits % 100;
            digits /= 100;
            at -= 2;
            text[at] = DIGIT_PAIRS[(int)pair * 2];
            text[at + 1] = DIGIT_PAIRS[(int)pair * 2 + 1];
        }
        if (at == 1)
            text[0] = (char)('0' + (int)digits);

        if (negative)
            destination[written++] = '-';
        if (k < 0)
        {
            destination[written++] = '0';
            destination[written++] = '.';
            for (int i = -1; i > k; i--)
                destination[written++] = '0';
            text[..count].CopyTo(destination[written..]);
            written += count;
        }
        else if (count <= k + 1)
        {
            text[..count].CopyTo(destination[written..]);
            written += count;
            for (int i = count; i <= k; i++)
                destination[written++] = '0';
        }
        else
        {
            text[..(k + 1)].CopyTo(destination[written..]);
            written += k + 1;
            destination[written++] = '.';
            text[(k + 1)..count].CopyTo(destination[written..]);
            written += count - (k + 1);
        }
        return true;
    }
}
