using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Fernhollow.Engine;

namespace Fernhollow.Framework.Util;

/// <summary>
/// Money texts (the value scaled to units of 1000 with the suffixes "", "K", "M", "B", "T", "aa" .. "zz"), reading
/// them back, and the AES helpers of the backend client. All operations are static.
/// </summary>
public sealed class UtilManager : Component
{
    /// <summary>Number of units: "" (0), K, M, B, T, then "aa" (5) to "zz" (680).</summary>
    public const int UnitCount = 681;

    /// <summary>A number with an optional sign and an optional decimal point.</summary>
    public const string patterFloat = @"[-+]?[0-9]*\.?[0-9]+";

    /// <summary>A run of letters.</summary>
    public const string patterWord = "[A-Za-z]+";

    private const string UnitOverflowLog = "超出单位表中的最大单位";

    /// <summary>The unit texts, indexed by unit: index u stands for 1000^u.</summary>
    public static readonly IReadOnlyList<string> unitList = BuildUnits();

    // 1000^u for u = 0 .. UnitCount: one division by a cached power finds a unit's digits at any size.
    private static readonly BigInteger[] Pow1000 = BuildPowers();
    private static readonly string[] Units = (string[])unitList;

    /// <summary>The digits of values past the last unit, converted once per value.</summary>
    internal static readonly DecimalTextCache OverflowTexts = new();

    private static bool overflowLogged;

    public static UtilManager? Instance { get; private set; }

    /// <summary>Plain digits up to 1000, else whole units: 1001 is "1K", 1999999999 is "1B".</summary>
    public static string FormatCurrency(BigInteger n)
    {
        if (n <= 1000)
        {
            return Plain(n);
        }

        return Scale(n, out int unit, out long q) ? Compose(q / 1000, -1, -1, Units[unit]) : Overflow(n);
    }

    public static string FormatCurrency(int n) => n <= 1000 ? n.ToString(CultureInfo.InvariantCulture) : FormatCurrency((BigInteger)n);

    /// <summary>Plain digits up to 1000, else units with one truncated decimal: 12345 is "12.3K".</summary>
    public static string FormatCurrencyToOneDigit(BigInteger n)
    {
        if (n <= 1000)
        {
            return Plain(n);
        }

        return Scale(n, out int unit, out long q) ? Compose(q / 1000, (int)(q % 1000 / 100), -1, Units[unit]) : Overflow(n);
    }

    /// <summary>Every digit below a million, else as <see cref="FormatCurrencyToOneDigit"/>.</summary>
    public static string FormatCurrencyToSixDigit(BigInteger n) => n < 1000000 ? Plain(n) : FormatCurrencyToOneDigit(n);

    /// <summary>Plain digits up to 1000, else units with the three exact digits the last scaling dropped: "1.005M".</summary>
    public static string FormatCurrencyForTotalYield(BigInteger n)
    {
        if (n <= 1000)
        {
            return Plain(n);
        }

        return Scale(n, out int unit, out long q) ? Compose(q / 1000, -1, (int)(q % 1000), Units[unit]) : Overflow(n);
    }

    /// <summary>One decimal, rounded: 12.34 is "12.3", 0 is "0.0"; a value that rounds to zero never shows a minus sign.</summary>
    public static string FormatCurrencyFromFloat(float x)
    {
        var text = x.ToString("0.0", CultureInfo.InvariantCulture);
        return text == "-0.0" ? "0.0" : text;
    }

    /// <summary>
    /// Reads a money text back: the first number and the first run of letters, the unit. Any number of decimals
    /// reads exactly ("1.25K" is 1250); digits below one are dropped. No number gives 0; an unknown unit gives 0
    /// and a log line. Other characters ("$") are ignored.
    /// </summary>
    public static BigInteger GetNumFromFormat(string? text)
    {
        if (string.IsNullOrEmpty(text) || !FindNumber(text, out int start, out int end, out int point))
        {
            return BigInteger.Zero;
        }

        var word = FindWord(text);
        int unit = 0;
        if (!word.IsEmpty)
        {
            if (!TryUnitIndex(word, out unit))
            {
                Log.Error("Money text with an unknown unit, read as 0: \"" + DigitText.Shorten(text) + "\"");
                return BigInteger.Zero;
            }
        }

        var number = text.AsSpan(start, end - start);
        bool negative = number[0] == '-';
        if (number[0] is '-' or '+')
        {
            number = number[1..];
            point = point < 0 ? -1 : point - start - 1;
        }
        else if (point >= 0)
        {
            point -= start;
        }

        ReadOnlySpan<char> whole = point < 0 ? number : number[..point];
        ReadOnlySpan<char> fraction = point < 0 ? default : number[(point + 1)..];

        // value = (whole.fraction) * 1000^unit, truncated toward zero.
        int exponent = (3 * unit) - fraction.Length;
        if (whole.TrimStart('0').Length + (3 * unit) > DigitText.MaxDigits)
        {
            Log.Error("Money text of more than " + DigitText.MaxDigits + " digits, read as the largest: \"" + DigitText.Shorten(text) + "\"");
            return negative ? -DigitText.Largest : DigitText.Largest;
        }

        BigInteger value;
        if (exponent >= 0)
        {
            value = Digits(whole, fraction) * Pow10(exponent);
        }
        else
        {
            value = Digits(whole, fraction[..(fraction.Length + exponent)]);
        }

        return negative ? -value : value;
    }

    /// <summary>AES-128-CBC with PKCS#7 of the UTF-8 text, in padded Base64. The key is the password's first 16 bytes (zero-padded).</summary>
    public static string AESEncrypt(string? text, string password, string iv)
    {
        if (!TryKeys(password, iv, out var key, out var ivBytes))
        {
            return string.Empty;
        }

        using var aes = Aes.Create();
        aes.Key = key;
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text ?? string.Empty), ivBytes, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The reverse of <see cref="AESEncrypt"/>; text that is not Base64 or not validly enciphered gives the empty text and a log line.</summary>
    public static string AESDecrypt(string? text, string password, string iv) =>
        TryAESDecrypt(text, password, iv, out var plain) ? plain : string.Empty;

    /// <summary>As <see cref="AESDecrypt"/>, telling a failure apart from an enciphered empty text.</summary>
    public static bool TryAESDecrypt(string? text, string password, string iv, out string plain)
    {
        plain = string.Empty;
        if (!TryKeys(password, iv, out var key, out var ivBytes))
        {
            return false;
        }

        text ??= string.Empty;
        var buffer = new byte[(text.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(text, buffer, out int length))
        {
            Log.Error("AES decrypt failed: the text is not valid Base64 (" + text.Length + " characters).");
            return false;
        }

        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            var bytes = aes.DecryptCbc(buffer.AsSpan(0, length), ivBytes, PaddingMode.PKCS7);
            plain = Encoding.UTF8.GetString(bytes);
            return true;
        }
        catch (CryptographicException e)
        {
            Log.Error("AES decrypt failed: " + e.Message);
            return false;
        }
    }

    internal static void Reset()
    {
        Instance = null;
        overflowLogged = false;
    }

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    private static bool TryKeys(string password, string iv, out byte[] key, out byte[] ivBytes)
    {
        key = new byte[16];
        var pw = Encoding.UTF8.GetBytes(password ?? string.Empty);
        Array.Copy(pw, key, Math.Min(16, pw.Length));
        ivBytes = Encoding.UTF8.GetBytes(iv ?? string.Empty);
        if (ivBytes.Length != 16)
        {
            Log.Error("AES failed: the initialisation vector must be 16 bytes, not " + ivBytes.Length + ".");
            return false;
        }

        return true;
    }

    private static string Plain(BigInteger n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Past the last unit the money shows all its digits. Such a value is shown every frame once it is reached, so
    /// its digits come from a cache (each value is converted once) and the error is logged once per run.
    /// </summary>
    private static string Overflow(BigInteger n)
    {
        if (!overflowLogged)
        {
            overflowLogged = true;
            Log.Error(UnitOverflowLog);
        }

        return OverflowTexts.Text(DigitText.Cap(n));
    }

    /// <summary>
    /// For n &gt;= 1000: the unit u with 1000^u &lt;= n &lt; 1000^(u+1) and q = n div 1000^(u-1), that is the
    /// unit value followed by the three digits the last scaling step dropped. False beyond the unit table.
    /// </summary>
    private static bool Scale(BigInteger n, out int unit, out long q)
    {
        if (n <= long.MaxValue)
        {
            long v = (long)n;
            unit = 0;
            long prev = v;
            while (v >= 1000)
            {
                prev = v;
                v /= 1000;
                unit++;
            }

            q = prev;
            return true;
        }

        long bits = (long)n.GetBitLength();
        int u = (int)((bits - 1) * 0.30102999566398114 / 3);
        if (u >= Pow1000.Length)
        {
            u = Pow1000.Length - 1;
        }

        while (u + 1 < Pow1000.Length && n >= Pow1000[u + 1])
        {
            u++;
        }

        while (u > 0 && n < Pow1000[u])
        {
            u--;
        }

        unit = u;
        if (u >= UnitCount)
        {
            q = 0;
            return false;
        }

        q = (long)BigInteger.Divide(n, Pow1000[u - 1]);
        return true;
    }

    /// <summary>r, then "." and one digit (d &gt;= 0) or three padded digits (f &gt;= 0), then the unit.</summary>
    private static string Compose(long r, int d, int f, string unit)
    {
        Span<char> buf = stackalloc char[32];
        r.TryFormat(buf, out int len, default, CultureInfo.InvariantCulture);
        if (d >= 0)
        {
            buf[len++] = '.';
            buf[len++] = (char)('0' + d);
        }
        else if (f >= 0)
        {
            buf[len++] = '.';
            buf[len++] = (char)('0' + (f / 100));
            buf[len++] = (char)('0' + (f / 10 % 10));
            buf[len++] = (char)('0' + (f % 10));
        }

        unit.AsSpan().CopyTo(buf[len..]);
        len += unit.Length;
        return new string(buf[..len]);
    }

    /// <summary>The first match of <see cref="patterFloat"/>: [start, end) and the position of its point (-1 when none).</summary>
    private static bool FindNumber(string s, out int start, out int end, out int point)
    {
        for (int p = 0; p < s.Length; p++)
        {
            int q = p;
            if (s[q] is '-' or '+')
            {
                q++;
            }

            int digitsStart = q;
            while (q < s.Length && char.IsAsciiDigit(s[q]))
            {
                q++;
            }

            if (q + 1 < s.Length && s[q] == '.' && char.IsAsciiDigit(s[q + 1]))
            {
                point = q;
                q += 2;
                while (q < s.Length && char.IsAsciiDigit(s[q]))
                {
                    q++;
                }

                start = p;
                end = q;
                return true;
            }

            if (q > digitsStart)
            {
                point = -1;
                start = p;
                end = q;
                return true;
            }
        }

        start = end = 0;
        point = -1;
        return false;
    }

    /// <summary>The first match of <see cref="patterWord"/>, or empty.</summary>
    private static ReadOnlySpan<char> FindWord(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsAsciiLetter(s[i]))
            {
                int j = i + 1;
                while (j < s.Length && char.IsAsciiLetter(s[j]))
                {
                    j++;
                }

                return s.AsSpan(i, j - i);
            }
        }

        return default;
    }

    private static bool TryUnitIndex(ReadOnlySpan<char> word, out int unit)
    {
        unit = -1;
        if (word.Length == 1)
        {
            unit = word[0] switch { 'K' => 1, 'M' => 2, 'B' => 3, 'T' => 4, _ => -1 };
        }
        else if (word.Length == 2 && char.IsAsciiLetterLower(word[0]) && char.IsAsciiLetterLower(word[1]))
        {
            unit = 5 + ((word[0] - 'a') * 26) + (word[1] - 'a');
        }

        return unit > 0;
    }

    /// <summary>The decimal digits of whole and fraction read as one integer (both may be empty).</summary>
    private static BigInteger Digits(ReadOnlySpan<char> whole, ReadOnlySpan<char> fraction)
    {
        int total = whole.Length + fraction.Length;
        if (total == 0)
        {
            return BigInteger.Zero;
        }

        if (total <= 18)
        {
            long v = 0;
            foreach (char c in whole)
            {
                v = (v * 10) + (c - '0');
            }

            foreach (char c in fraction)
            {
                v = (v * 10) + (c - '0');
            }

            return v;
        }

        Span<char> buf = total <= 512 ? stackalloc char[total] : new char[total];
        whole.CopyTo(buf);
        fraction.CopyTo(buf[whole.Length..]);
        return BigInteger.Parse(buf, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    private static BigInteger Pow10(int exponent)
    {
        int units = exponent / 3;
        int rest = exponent % 3;
        var p = units < Pow1000.Length ? Pow1000[units] : BigInteger.Pow(1000, units);
        return rest switch { 0 => p, 1 => p * 10, _ => p * 100 };
    }

    private static string[] BuildUnits()
    {
        var units = new string[UnitCount];
        units[0] = string.Empty;
        units[1] = "K";
        units[2] = "M";
        units[3] = "B";
        units[4] = "T";
        for (int k = 5; k < UnitCount; k++)
        {
            units[k] = string.Concat((char)('a' + ((k - 5) / 26)), (char)('a' + ((k - 5) % 26)));
        }

        return units;
    }

    private static BigInteger[] BuildPowers()
    {
        var powers = new BigInteger[UnitCount + 1];
        powers[0] = BigInteger.One;
        for (int u = 1; u < powers.Length; u++)
        {
            powers[u] = powers[u - 1] * 1000;
        }

        return powers;
    }
}
