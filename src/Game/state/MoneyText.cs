/*
 * Checks the unit letters of a money text against UtilManager.unitList before
 * UtilManager.GetNumFromFormat converts it.
 */
using System.Numerics;
using Fernhollow.Framework.Util;

namespace Fernhollow.State;

/// <summary>Reads the tables' money texts ("1.5K", "2aa", "350"), telling a text with an unknown unit apart from 0.</summary>
internal static class MoneyText
{
    /// <summary>
    /// Ordinal comparison makes units case-sensitive, and it supports the span lookup in TryParse.
    /// </summary>
    private static readonly HashSet<string> Units = new(UtilManager.unitList, StringComparer.Ordinal);

    public static bool TryParse(string text, out BigInteger value)
    {
        var word = FirstWord(text);
        // "1.5K" gives the word "K"; "350" has no letters, so its empty word skips the unit check.
        if (!word.IsEmpty && !Units.GetAlternateLookup<ReadOnlySpan<char>>().Contains(word))
        {
            value = BigInteger.Zero;
            return false;
        }

        value = UtilManager.GetNumFromFormat(text);
        return true;
    }

    private static ReadOnlySpan<char> FirstWord(string text)
    {
        // -1 means no letter seen yet; the first non-letter after one ends the word.
        var start = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var letter = char.IsAsciiLetter(text[i]);
            if (letter && start < 0)
            {
                start = i;
            }
            else if (!letter && start >= 0)
            {
                return text.AsSpan(start, i - start);
            }
        }

        return start < 0 ? default : text.AsSpan(start);
    }
}
