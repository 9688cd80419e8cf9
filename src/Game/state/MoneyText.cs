using System.Numerics;
using System.Text.RegularExpressions;

namespace Fernhollow.State;

/// <summary>Reads the tables' money texts ("1.5K", "2aa", "350") without throwing.</summary>
internal static partial class MoneyText
{
    public static bool TryParse(string text, out BigInteger value)
    {
        try
        {
            value = Parse(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            value = BigInteger.Zero;
            return false;
        }
    }

    // Stand-in until the framework's money reader is merged in; same rules.
    private static BigInteger Parse(string text)
    {
        var number = NumberPattern().Match(text);
        if (!number.Success)
        {
            return BigInteger.Zero;
        }

        var word = WordPattern().Match(text);
        var s = number.Value;
        var dot = s.IndexOf('.');
        if (!word.Success)
        {
            return BigInteger.Parse(dot >= 0 ? s[..dot] : s, System.Globalization.CultureInfo.InvariantCulture);
        }

        var unit = UnitIndex(word.Value);
        if (unit < 0)
        {
            throw new FormatException("unknown unit " + word.Value);
        }

        var whole = dot >= 0 ? s[..dot] : s;
        var fraction = dot >= 0 ? s[(dot + 1)..] : string.Empty;
        var scale = BigInteger.Pow(1000, unit);
        var sign = whole.StartsWith('-') ? -1 : 1;
        whole = whole.TrimStart('-', '+');
        var result = BigInteger.Parse(whole.Length == 0 ? "0" : whole, System.Globalization.CultureInfo.InvariantCulture) * scale;
        if (fraction.Length > 0)
        {
            result += BigInteger.Parse(fraction, System.Globalization.CultureInfo.InvariantCulture) * scale / BigInteger.Pow(10, fraction.Length);
        }

        return sign * result;
    }

    private static int UnitIndex(string word)
    {
        switch (word)
        {
            case "": return 0;
            case "K": return 1;
            case "M": return 2;
            case "B": return 3;
            case "T": return 4;
        }

        if (word.Length == 2 && word[0] is >= 'a' and <= 'z' && word[1] is >= 'a' and <= 'z')
        {
            return 5 + ((word[0] - 'a') * 26) + (word[1] - 'a');
        }

        return -1;
    }

    [GeneratedRegex(@"[-+]?[0-9]*\.?[0-9]+")]
    private static partial Regex NumberPattern();

    [GeneratedRegex("[A-Za-z]+")]
    private static partial Regex WordPattern();
}
