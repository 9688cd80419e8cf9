/*
 * Validates a table's XML text without the game's loaders, so that a bad value is reported where
 * it was written. Validate picks the schema by the table's name, reads the items in one forward
 * pass and tests each attribute against its kind. Problems in the content are gathered in a list
 * and do not stop the pass, except broken XML, which ends it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using Fernhollow.Framework.Util;

namespace Fernhollow.Game.Tests.Content;

/// <summary>
/// Checks the rows of a configuration table as written: every "item" has a well-formed "key" and every attribute
/// its table reads, in its form (integer, XML float, money text). Each problem names the table and the row's key.
/// </summary>
public static partial class TableValidator
{
    /// <summary>
    /// The member names appear in the problem messages, as in "malformed Money", and tests compare
    /// those texts, so renaming a member changes them.
    /// </summary>
    public enum Kind
    {
        Int,
        Float,
        Money,
    }

    /// <summary>The attributes each table family reads, by table-name prefix.</summary>
    public static readonly (string prefix, (string name, Kind kind)[] attributes)[] Schemas =
    [
        ("workerCapcityCfg", [("cap", Kind.Int), ("price", Kind.Money)]),
        ("superWorkerRateCfg", [("rate", Kind.Float), ("price", Kind.Money)]),
        ("WorkerProductionRateCfg", [("rate", Kind.Float), ("price", Kind.Money)]),
        ("WorkerMoveSpeedCfg", [("speed", Kind.Float), ("price", Kind.Money)]),
        ("WorkerPowerCfg", [("power", Kind.Float), ("price", Kind.Money)]),
        ("BuildingCfg", [("buildPower", Kind.Money), ("buildExpense", Kind.Money), ("autoBuyPrice", Kind.Money), ("extraMulPrice", Kind.Money), ("defaultUpdatePrice", Kind.Money), ("defaultYield", Kind.Money), ("baseOffset", Kind.Float)]),
        ("AreaBaseDataPrice", [("Unlock", Kind.Money), ("Speed2", Kind.Money), ("Speed4", Kind.Money), ("Yield3", Kind.Money)]),
    ];

    /// <summary>
    /// The first schema whose prefix matches wins, with case respected: workerCapcityCfg1001
    /// matches workerCapcityCfg. A name without a schema throws.
    /// </summary>
    public static (string name, Kind kind)[] SchemaOf(string table)
    {
        foreach (var (prefix, attributes) in Schemas)
        {
            if (table.StartsWith(prefix, StringComparison.Ordinal))
            {
                return attributes;
            }
        }

        throw new ArgumentException("no schema for table " + table);
    }

    /// <summary>The problems of one table's XML text; empty when every row is sound.</summary>
    public static List<string> Validate(string table, string xml)
    {
        var problems = new List<string>();
        // Looked up outside the try block: an unknown table is a mistake of the caller and throws,
        // rather than being listed as a problem.
        var schema = SchemaOf(table);
        var keys = new HashSet<int>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml));
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Name != "item")
                {
                    continue;
                }

                var keyText = reader.GetAttribute("key");
                // NumberStyles.None accepts digits alone, so a sign, a space or a number too large
                // for int makes the key malformed.
                if (keyText == null || !int.TryParse(keyText, NumberStyles.None, CultureInfo.InvariantCulture, out var key))
                {
                    problems.Add($"{table}: a row without a well-formed key (key=\"{keyText}\")");
                    // Without a key the row's other problems could not be located, so its
                    // attributes are not examined.
                    continue;
                }

                // A repeated key is reported, and the row's attributes are still checked. Keys are
                // compared as numbers, so "1" and "01" collide.
                if (!keys.Add(key))
                {
                    problems.Add($"{table} key {key}: the key appears twice");
                }

                foreach (var (name, kind) in schema)
                {
                    var text = reader.GetAttribute(name);
                    if (text == null)
                    {
                        problems.Add($"{table} key {key}: missing attribute \"{name}\"");
                    }
                    else if (!WellFormed(text, kind))
                    {
                        problems.Add($"{table} key {key}: malformed {kind} \"{name}\"=\"{text}\"");
                    }
                }
            }
        }
        catch (XmlException e)
        {
            // The reader parses as it goes, so problems from rows before the break stay in the
            // list ahead of this one.
            problems.Add($"{table}: broken XML: {e.Message}");
        }

        return problems;
    }

    /// <summary>A money text: digits, an optional decimal part, an optional unit of the game's unit list.</summary>
    public static bool IsMoneyText(string text)
    {
        var m = MoneyPattern().Match(text);
        // Group 2 is the unit, and an empty one means a plain number. "1.5Q" fits the pattern as
        // 1.5 and Q, but fails because Q is not in the unit list.
        return m.Success && (m.Groups[2].Value.Length == 0 || UtilManager.unitList.Contains(m.Groups[2].Value));
    }

    private static bool WellFormed(string text, Kind kind)
    {
        switch (kind)
        {
            case Kind.Int:
                return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
            case Kind.Float:
                try
                {
                    // XmlConvert reads "INF" and "NaN" as valid floats, so the finiteness check is
                    // what refuses them.
                    return float.IsFinite(XmlConvert.ToSingle(text));
                }
                catch (FormatException)
                {
                    return false;
                }

            default:
                return IsMoneyText(text);
        }
    }

    /// <summary>
    /// Digits are required on both sides of the point, so ".5", "1." and negative amounts do not
    /// match.
    /// </summary>
    [GeneratedRegex(@"^(\d+(?:\.\d+)?)([A-Za-z]*)$")]
    private static partial Regex MoneyPattern();
}
