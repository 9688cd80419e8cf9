using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework.Util;

namespace Fernhollow.Framework.Sql;

/// <summary>
/// The save file's form of a big integer: the text "Num" followed by the decimal digits, a minus sign before the
/// digits of a negative value ("Num100", "Num-5", "Num0").
/// </summary>
public static class SqlNumText
{
    public const string Prefix = "Num";

    /// <summary>The stored texts of the values written lately: each save writes every money column again.</summary>
    internal static readonly DecimalTextCache Written = new(Prefix);

    /// <summary>The stored text of <paramref name="value"/>; a value written before is not converted again.</summary>
    public static string Write(BigInteger value) => Written.Text(value);

    /// <summary>
    /// Reads a stored big-integer text. A text without the prefix that is still a plain decimal integer is read whole
    /// and logged as foreign; anything else is logged and read as 0. Returns false when the text was not in the
    /// save file's own form.
    /// </summary>
    public static bool TryRead(string? text, out BigInteger value, string table = "", string column = "")
    {
        bool own = text != null && text.StartsWith(Prefix, StringComparison.Ordinal);
        if (text != null && DigitText.TryParse(own ? text.AsSpan(Prefix.Length) : text.AsSpan(), out value, out bool capped))
        {
            if (capped)
            {
                Log.Error("数据库大数字段超过" + DigitText.MaxDigits + "位，按上限读取：" + table + "." + column + " = \"" + DigitText.Shorten(text) + "\"");
            }
            else if (!own)
            {
                Log.Warn("数据库大数字段缺少Num前缀，按整数读取：" + table + "." + column + " = \"" + DigitText.Shorten(text) + "\"");
            }

            return own;
        }

        Log.Error("数据库大数字段无法解析，按0读取：" + table + "." + column + " = \"" + DigitText.Shorten(text) + "\"");
        value = BigInteger.Zero;
        return false;
    }
}
