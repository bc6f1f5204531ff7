using System.Text.Json;

namespace Gunsight.Platform.Services;

/// <summary>
/// Whole numbers as a person or another program may write them in a data file: 5, 5.0, 5e0,
/// 50e-1 or "5" all mean 5. Decided exactly on the written digits, never through a float, so
/// 5.0000000000000000001 is not 5 and 2147483648 is not a 32-bit integer.
/// </summary>
public static class WholeNumber
{
    /// <summary>
    /// True when <paramref name="value"/> is a JSON number, or a string holding one, whose value
    /// is a whole number within the 32-bit range.
    /// </summary>
    public static bool TryInt32(JsonElement value, out int result)
    {
        result = 0;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                if (value.TryGetInt32(out result)) return true;
                return TryInt32(value.GetRawText(), out result);
            case JsonValueKind.String:
                return TryInt32(value.GetString()!, out result);
            default:
                return false;
        }
    }

    /// <summary>True when <paramref name="text"/> is a number in JSON's form (no spaces, no plus sign) whose value is a whole 32-bit integer.</summary>
    public static bool TryInt32(string text, out int result)
    {
        result = 0;
        var s = text.AsSpan();
        int i = 0;
        bool negative = i < s.Length && s[i] == '-';
        if (negative) i++;
        int intStart = i;
        while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        var intDigits = s[intStart..i];
        if (intDigits.Length == 0 || (intDigits.Length > 1 && intDigits[0] == '0')) return false;
        var fracDigits = ReadOnlySpan<char>.Empty;
        if (i < s.Length && s[i] == '.')
        {
            int fracStart = ++i;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            fracDigits = s[fracStart..i];
            if (fracDigits.Length == 0) return false;
        }
        long exponent = 0;
        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            bool expNegative = false;
            if (i < s.Length && (s[i] == '+' || s[i] == '-')) expNegative = s[i++] == '-';
            int expStart = i;
            while (i < s.Length && char.IsAsciiDigit(s[i]))
            {
                // Past a million the digits cannot matter: the number is 0 or far out of range.
                if (exponent < 1_000_000) exponent = exponent * 10 + (s[i] - '0');
                i++;
            }
            if (i == expStart) return false;
            if (expNegative) exponent = -exponent;
        }
        if (i != s.Length) return false;

        // The digits d1 d2 ... dn with the decimal point after position intDigits.Length + exponent.
        string digits = string.Concat(intDigits, fracDigits);
        int count = digits.Length;
        long point = intDigits.Length + exponent;
        // Every digit after the point must be 0.
        for (long k = Math.Max(point, 0); k < count; k++)
            if (digits[(int)k] != '0') return false;
        long value = 0;
        long upTo = Math.Min(point, count);
        for (long k = 0; k < upTo; k++)
        {
            value = value * 10 + (digits[(int)k] - '0');
            if (value > 2147483648L) return false;
        }
        // The zeros the exponent adds (none matter once the value is 0).
        for (long k = upTo; k < point && value != 0; k++)
        {
            value *= 10;
            if (value > 2147483648L) return false;
        }
        if (negative) value = -value;
        if (value < int.MinValue || value > int.MaxValue) return false;
        result = (int)value;
        return true;
    }
}
