using System.Globalization;
using System.Numerics;

namespace Fernhollow.Framework.Util;

/// <summary>
/// The longest number the game reads or shows: <see cref="MaxDigits"/> decimal digits, as the server keeps them. A
/// longer one (from a damaged save or a hostile reply) would cost minutes to convert and lay out, so it is read as
/// the largest number of that length (<see cref="Largest"/>, with its sign), and logged shortened, never whole.
/// </summary>
public static class DigitText
{
    public const int MaxDigits = 4096;

    private const int ShownChars = 24;

    /// <summary>The largest number of <see cref="MaxDigits"/> digits: 10^4096 - 1.</summary>
    public static readonly BigInteger Largest = BigInteger.Pow(10, MaxDigits) - 1;

    /// <summary>
    /// Reads an optional minus sign and ASCII digits, nothing else. More than <see cref="MaxDigits"/> digits (leading
    /// zeros not counted) read as <see cref="Largest"/> with <paramref name="capped"/> set; false for any other text.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out BigInteger value, out bool capped)
    {
        value = BigInteger.Zero;
        capped = false;
        int start = text.Length > 0 && text[0] is '-' or '+' ? 1 : 0;
        if (text.Length == start)
        {
            return false;
        }

        int firstSignificant = -1;
        for (int i = start; i < text.Length; i++)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                return false;
            }

            if (firstSignificant < 0 && text[i] != '0')
            {
                firstSignificant = i;
            }
        }

        if (firstSignificant < 0)
        {
            return true; // only zeros
        }

        bool negative = text[0] == '-';
        if (text.Length - firstSignificant > MaxDigits)
        {
            capped = true;
            value = negative ? -Largest : Largest;
            return true;
        }

        value = BigInteger.Parse(text[firstSignificant..], NumberStyles.None, CultureInfo.InvariantCulture);
        if (negative)
        {
            value = -value;
        }

        return true;
    }

    /// <summary>The value itself when it has at most <see cref="MaxDigits"/> digits, else <see cref="Largest"/> with its sign.</summary>
    public static BigInteger Cap(BigInteger value) =>
        value > Largest ? Largest : value < -Largest ? -Largest : value;

    /// <summary>A text for a log line: short texts whole, a long one as its start and its length ("1234567…(3000000 characters)").</summary>
    public static string Shorten(string? text)
    {
        if (text == null)
        {
            return "null";
        }

        return text.Length <= ShownChars * 2
            ? text
            : string.Concat(text.AsSpan(0, ShownChars), "…(", text.Length.ToString(CultureInfo.InvariantCulture), " characters)");
    }
}
