/*
 * Checks UtilManager's money texts, the parser that reads them back, and its AES helpers. The
 * formatters share one unit table in which each index stands for another factor of 1000, and
 * GetNumFromFormat goes the opposite way over the same units. Values past the table fall back to
 * plain digits through a static cache and a log line given once per run, so tests that count those
 * lines call GameStatics.ResetAll first. AES failures are reported as empty text and a log line
 * instead of an exception.
 */
using System.Numerics;
using Fernhollow.Framework.Util;
using Fernhollow.Scenes;

namespace Fernhollow.Game.Tests.Framework;

[Collection("Game")]
public sealed class UtilManagerTests
{
    /// <summary>
    /// Columns are the input, then FormatCurrency, the one-digit, six-digit and total-yield forms.
    /// Digits are cut and not rounded, so 999999 is 999.9K and not 1000.0K. Exactly 1000 stays
    /// plain while 1001 takes K, yet exactly 1000000 takes M. The six-digit form stays plain up to
    /// 999999, and the negative example stays plain in every form.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Examples => new()
    {
        { "-5000", "-5000", "-5000", "-5000", "-5000" },
        { "0", "0", "0", "0", "0" },
        { "999", "999", "999", "999", "999" },
        { "1000", "1000", "1000", "1000", "1000" },
        { "1001", "1K", "1.0K", "1001", "1.001K" },
        { "1500", "1K", "1.5K", "1500", "1.500K" },
        { "12345", "12K", "12.3K", "12345", "12.345K" },
        { "999999", "999K", "999.9K", "999999", "999.999K" },
        { "1000000", "1M", "1.0M", "1.0M", "1.000M" },
        { "1005000", "1M", "1.0M", "1.0M", "1.005M" },
        { "1234567", "1M", "1.2M", "1.2M", "1.234M" },
        { "1999999999", "1B", "1.9B", "1.9B", "1.999B" },
        { "2500000000000000", "2aa", "2.5aa", "2.5aa", "2.500aa" },
        { "123456789012345678901234", "123ac", "123.4ac", "123.4ac", "123.456ac" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Formatters_match_the_examples(string value, string currency, string oneDigit, string sixDigit, string totalYield)
    {
        var n = BigInteger.Parse(value);
        Assert.Equal(currency, UtilManager.FormatCurrency(n));
        Assert.Equal(oneDigit, UtilManager.FormatCurrencyToOneDigit(n));
        Assert.Equal(sixDigit, UtilManager.FormatCurrencyToSixDigit(n));
        Assert.Equal(totalYield, UtilManager.FormatCurrencyForTotalYield(n));
    }

    [Fact]
    public void Unit_table_runs_from_K_to_zz()
    {
        // One empty entry, K, M, B and T, and 26 * 26 letter pairs make 681. With aa at index 5,
        // az is at 30, ba at 31 and zz at 680.
        Assert.Equal(681, UtilManager.unitList.Count);
        Assert.Equal(["", "K", "M", "B", "T", "aa", "ab"], UtilManager.unitList.Take(7));
        Assert.Equal("az", UtilManager.unitList[30]);
        Assert.Equal("ba", UtilManager.unitList[31]);
        Assert.Equal("zz", UtilManager.unitList[680]);
    }

    [Fact]
    public void Total_yield_keeps_three_exact_digits_at_unit_aj()
    {
        // 1000^14 belongs to index 14, which is aa at 5 plus nine, so aj. The 42 * 1000^13 gives
        // the decimals 042, zero included, and the 999 is far too small to show.
        var n = (BigInteger.Pow(1000, 14) * 7) + (BigInteger.Pow(1000, 13) * 42) + 999;
        Assert.Equal("7.042aj", UtilManager.FormatCurrencyForTotalYield(n));
        Assert.Equal("1.000aj", UtilManager.FormatCurrencyForTotalYield(BigInteger.Pow(10, 42)));
    }

    [Fact]
    public void Values_beyond_the_unit_table_log_and_show_the_plain_digits()
    {
        GameStatics.ResetAll();
        using var log = new LogCapture();
        // The last index is 680, so 1000^681 is the first value without a unit, and one less is
        // still 999.9zz.
        var n = BigInteger.Pow(1000, 681);
        Assert.Equal(n.ToString(), UtilManager.FormatCurrency(n));
        Assert.Contains("超出单位表中的最大单位", log.Errors);
        Assert.Equal("999.9zz", UtilManager.FormatCurrencyToOneDigit(n - 1));
    }

    [Fact]
    public void Values_beyond_the_unit_table_are_converted_once_per_value_and_logged_once_per_run()
    {
        GameStatics.ResetAll();
        using var log = new LogCapture();
        var n = BigInteger.Pow(1000, 700) + 12345;
        // The counter is static and other tests may have raised it, so only differences from this
        // value are checked.
        long before = UtilManager.OverflowTexts.Conversions;
        for (int frame = 0; frame < 50; frame++)
        {
            Assert.Equal(n.ToString(), UtilManager.FormatCurrencyToOneDigit(n));
            Assert.Equal(n.ToString(), UtilManager.FormatCurrency(n));
        }

        // A hundred calls through two formatters cost one conversion, so the cached text is shared
        // between them.
        Assert.Equal(before + 1, UtilManager.OverflowTexts.Conversions);
        Assert.Equal((n + 1).ToString(), UtilManager.FormatCurrencyForTotalYield(n + 1));
        Assert.Equal(before + 2, UtilManager.OverflowTexts.Conversions);
        // The new value n + 1 needed a conversion of its own but added no second log line.
        Assert.Single(log.Errors, e => e == "超出单位表中的最大单位");

        // The reset allows the warning again, so the same log now holds two.
        GameStatics.ResetAll();
        UtilManager.FormatCurrency(n);
        Assert.Equal(2, log.Errors.Count(e => e == "超出单位表中的最大单位"));
    }

    /// <summary>
    /// Unlike the BigInteger forms this one rounds: 12.36 gives 12.4. A result that rounds to zero
    /// loses its minus sign, as with -0.04.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(12.34f, "12.3")]
    [InlineData(12.36f, "12.4")]
    [InlineData(1500f, "1500.0")]
    [InlineData(-0.04f, "0.0")]
    [InlineData(-0.06f, "-0.1")]
    public void Float_form_has_one_rounded_decimal(float x, string expected) => Assert.Equal(expected, UtilManager.FormatCurrencyFromFloat(x));

    [Fact]
    public void Formatting_ignores_the_device_culture()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German swaps the roles of point and comma, so culture-dependent code would write
            // "12,3" or misread "1.5K".
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("12.3", UtilManager.FormatCurrencyFromFloat(12.34f));
            Assert.Equal("1.5K", UtilManager.FormatCurrencyToOneDigit(1500));
            Assert.Equal(new BigInteger(1500), UtilManager.GetNumFromFormat("1.5K"));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The number is scaled by its unit and the rest is cut: "1.2345K" is 1234.5 and gives 1234,
    /// "1.9" gives 1. A leading sign or $ is accepted, the digits before the point may be missing,
    /// and text without a number gives 0.
    /// </summary>
    [Theory]
    [InlineData("", "0")]
    [InlineData(null, "0")]
    [InlineData("abc", "0")]
    [InlineData("K", "0")]
    [InlineData("999", "999")]
    [InlineData("1.9", "1")]
    [InlineData("1.5M", "1500000")]
    [InlineData("-2K", "-2000")]
    [InlineData("$1.5K", "1500")]
    [InlineData("2K", "2000")]
    [InlineData("1.2aa", "1200000000000000")]
    [InlineData("1.25K", "1250")]
    [InlineData("1.234M", "1234000")]
    [InlineData("1.2345K", "1234")]
    [InlineData("-1.5K", "-1500")]
    [InlineData(".5K", "500")]
    [InlineData("+3B", "3000000000")]
    public void GetNumFromFormat_reads_money_texts(string? text, string expected) =>
        Assert.Equal(BigInteger.Parse(expected), UtilManager.GetNumFromFormat(text));

    /// <summary>
    /// 1000^680 is far beyond the range of double, so the fraction must be applied in whole-number
    /// arithmetic.
    /// </summary>
    [Fact]
    public void GetNumFromFormat_reads_the_largest_unit_exactly() =>
        Assert.Equal(15 * BigInteger.Pow(1000, 680) / 10, UtilManager.GetNumFromFormat("1.5zz"));

    /// <summary>
    /// Units are case-sensitive, so "k" is not K, and the whole rest after the number must be a
    /// unit.
    /// </summary>
    [Theory]
    [InlineData("1.5k")]
    [InlineData("3Kb")]
    [InlineData("7 dollars")]
    public void An_unknown_unit_reads_as_zero_with_one_log_line(string text)
    {
        using var log = new LogCapture();
        Assert.Equal(BigInteger.Zero, UtilManager.GetNumFromFormat(text));
        Assert.Single(log.Errors, e => e.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_unit_reads_back_from_its_one_decimal_text()
    {
        var mantissas = new[] { 10, 15, 99, 100, 123, 1000, 5005, 9999 }; // tenths: 1.0 .. 999.9
        // Starts at 1, since index 0 is the empty unit.
        for (int u = 1; u < UtilManager.UnitCount; u++)
        {
            var scale = BigInteger.Pow(1000, u);
            foreach (int m in mantissas)
            {
                // The scale is divisible by 10, so the division is exact and one decimal loses
                // nothing. For u = 1 and m = 10 the value is 1000, which is written without a unit
                // and must still read back.
                var value = m * scale / 10;
                var text = UtilManager.FormatCurrencyToOneDigit(value);
                Assert.True(value == UtilManager.GetNumFromFormat(text), $"unit {u}: {text}");
            }
        }
    }

    [Fact]
    public void Aes_round_trips_non_ascii_text_and_cuts_the_password_at_16_bytes()
    {
        const string iv = "0123456789abcdef";
        const string text = "{\"name\":\"小镇 Fernhöllow ✓\",\"n\":12}";
        var cipher = UtilManager.AESEncrypt(text, "passwordpassword", iv);
        Assert.Equal(text, UtilManager.AESDecrypt(cipher, "passwordpassword", iv));
        // Base64 text with its padding comes in groups of four characters.
        Assert.Equal(0, cipher.Length % 4);

        // With the same text and iv the cipher text repeats, so equal results show that only the
        // first 16 bytes of the password count.
        Assert.Equal(cipher, UtilManager.AESEncrypt(text, "passwordpassword1234", iv));
        // A password shorter than 16 bytes is filled up with zero bytes.
        Assert.Equal(UtilManager.AESEncrypt(text, "short\0\0\0\0\0\0\0\0\0\0\0", iv), UtilManager.AESEncrypt(text, "short", iv));
        Assert.Equal(string.Empty, UtilManager.AESDecrypt(UtilManager.AESEncrypt(string.Empty, "k", iv), "k", iv));
    }

    [Fact]
    public void Aes_matches_the_published_cipher()
    {
        // AES-128-CBC with PKCS#7 of "hello" under key "1234567890123456" and the same IV.
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = "1234567890123456"u8.ToArray();
        // The expected text is computed with the platform's own AES, which pins the mode, padding
        // and Base64 form; a round trip alone would pass with any matching pair.
        var expected = Convert.ToBase64String(aes.EncryptCbc("hello"u8, "1234567890123456"u8, System.Security.Cryptography.PaddingMode.PKCS7));
        Assert.Equal(expected, UtilManager.AESEncrypt("hello", "1234567890123456", "1234567890123456"));
    }

    /// <summary>
    /// The inputs fail at different stages: some are not valid Base64, while "AAAA" decodes to 3
    /// bytes, less than one 16-byte cipher block.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("abc")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("AAAA")]
    public void Aes_decrypt_of_bad_text_gives_empty_text_and_one_log_line(string text)
    {
        using var log = new LogCapture();
        Assert.False(UtilManager.TryAESDecrypt(text, "passwordpassword", "0123456789abcdef", out var plain));
        Assert.Equal(string.Empty, plain);
        Assert.Single(log.Errors, e => e.StartsWith("AES", StringComparison.Ordinal));
        // The error line must not reveal the password.
        Assert.DoesNotContain(log.Errors, e => e.Contains("passwordpassword", StringComparison.Ordinal));
    }

    [Fact]
    public void Aes_with_an_iv_of_the_wrong_length_logs_and_gives_empty_text()
    {
        using var log = new LogCapture();
        // The iv has 5 bytes where AES-CBC needs 16. Unlike a short password it is not filled up.
        Assert.Equal(string.Empty, UtilManager.AESEncrypt("x", "passwordpassword", "short"));
        Assert.Single(log.Errors, e => e.StartsWith("AES", StringComparison.Ordinal));
    }
}
