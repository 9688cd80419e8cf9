/*
 * Checks the static text, list and number helpers of UITest by calling each with fixed input and
 * comparing the result. None of the tests needs a scene or a running game. The theory rows hold
 * the edge cases: empty and null input, the exact thresholds, negative numbers and values that no
 * integer type can hold.
 */
using System.Numerics;
using Fernhollow.DevTest;

namespace Fernhollow.Game.Tests.DevTest;

/// <summary>The helpers of <see cref="UITest"/> on their own.</summary>
[Collection("Game")]
public sealed class UITestHelperTests
{
    [Fact]
    public void The_unit_names_run_from_aa_to_zz_each_quoted_with_a_comma()
    {
        // The text ends in a comma, so the split drops the empty last entry. Two letters give 26 *
        // 26 = 676 names, and index 26 is the first one after "aa" to "az".
        string names = UITest.UnitNames();
        Assert.StartsWith("\"aa\",\"ab\",", names, StringComparison.Ordinal);
        Assert.EndsWith("\"zy\",\"zz\",", names, StringComparison.Ordinal);
        var each = names.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(676, each.Length);
        Assert.Equal(676, each.Distinct().Count());
        Assert.Equal("\"ba\"", each[26]);
        Assert.All(each, n => Assert.Matches("^\"[a-z]{2}\"$", n));
    }

    public static TheoryData<string[], string[]> Duplicates => new()
    {
        { ["a", "b", "a", "c", "b"], ["a", "b", "c"] },
        { [], [] },
        { ["x", "x", "x"], ["x"] },
        { ["B", "b", "B"], ["B", "b"] },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void DuplicateItemDelete_keeps_each_item_where_it_first_occurs(string[] items, string[] expected)
    {
        var input = items.ToList();
        Assert.Equal(expected, UITest.DuplicateItemDelete(input));
        // The helper must return a new sequence and leave the caller's list as it was.
        Assert.Equal(items, input);
    }

    [Theory]
    [InlineData("wid=12345;", "12345")]
    [InlineData("a=b=c!", "b=c")]
    [InlineData("wid=", "")]
    [InlineData("wid=x", "")]
    [InlineData("no pair", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void GetWidFromKeyValuePair_takes_the_tail_after_the_first_equals_without_its_last_character(string? pair, string expected) =>
        Assert.Equal(expected, UITest.GetWidFromKeyValuePair(pair));

    /// <summary>
    /// The limit is exclusive: 1000 stays whole while 1001 becomes 1. Larger numbers keep only
    /// their leading group of up to three digits, so 999999 gives 999 and 1000000 gives 1. The
    /// second argument changes nothing in these rows.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("-5", "-5")]
    [InlineData("1000", "1000")]
    [InlineData("1001", "1")]
    [InlineData("200000", "200")]
    [InlineData("999999", "999")]
    [InlineData("1000000", "1")]
    [InlineData("123456789012345678901234567890", "123")]
    public void FormatCurrency_takes_whole_thousands_off_above_1000(string number, string expected)
    {
        Assert.Equal(expected, UITest.FormatCurrency(BigInteger.Parse(number, System.Globalization.CultureInfo.InvariantCulture), 2));
        Assert.Equal(expected, UITest.FormatCurrency(BigInteger.Parse(number, System.Globalization.CultureInfo.InvariantCulture), 0));
    }

    /// <summary>
    /// Rounding goes towards negative infinity, so -1.231 becomes -1.24 and not -1.23. 0.29f is
    /// stored slightly below 0.29, yet must not drop to 0.28. Negative digits cut before the
    /// decimal point, and 3e30 is too large for a long or a decimal but must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(3.14159f, 2, 3.14f)]
    [InlineData(1.239f, 2, 1.23f)]
    [InlineData(0.29f, 2, 0.29f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(-1.231f, 2, -1.24f)]
    [InlineData(1234f, -2, 1200f)]
    [InlineData(7f, 3, 7f)]
    [InlineData(float.NaN, 2, float.NaN)]
    [InlineData(float.PositiveInfinity, 2, float.PositiveInfinity)]
    [InlineData(3e30f, 2, 3e30f)]
    public void Round_cuts_down_to_the_given_decimals(float value, int digits, float expected) =>
        Assert.Equal(expected, UITest.Round(value, digits));
}
