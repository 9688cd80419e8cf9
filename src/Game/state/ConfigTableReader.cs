/*
 * Streams one XML table into a dictionary under each row's integer key. Read opens the table
 * through its source, wraps the reader in a Row at each "item" element, checks the key, then lets
 * the caller's RowBuilder turn the attributes into a record. A Row holds no cells of its own: it
 * asks the shared forward-only reader, so it is good only while the reader stands on that element.
 * CheckLevels is a separate step, which the caller runs after Read on tables keyed by level.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using Fernhollow.Engine;
using Fernhollow.Framework.Resources;

namespace Fernhollow.State;

/// <summary>
/// Reads one configuration table: every element named "item" is a row, its values are attributes. A row whose
/// key is missing, malformed or repeated is logged and left out; a malformed or missing value is logged and the
/// attribute's default used, so one bad cell never costs the rest of the table.
/// </summary>
internal static class ConfigTableReader
{
    /// <summary>
    /// The row goes by ref, so what a builder reads works on the row that Read made, flag included,
    /// and not on a copy.
    /// </summary>
    internal delegate T RowBuilder<out T>(ref Row row);

    /// <summary>
    /// Adds to the dictionary without clearing it, so rows already there win over new ones with the
    /// same key. A caller that reloads a table has to clear first; one that gathers several tables
    /// in one dictionary must not clear between them.
    /// </summary>
    public static void Read<T>(IConfigTableSource source, string tableName, Dictionary<int, T> into, RowBuilder<T> build)
    {
        XmlReader? reader;
        try
        {
            reader = source.Open(tableName);
        }
        catch (Exception e)
        {
            Log.Error("get xml cfg error, exp:  " + e.Message + " path: " + tableName);
            return;
        }

        // Null from the source means no table: the dictionary stays as it was, and nothing is
        // logged here.
        if (reader == null)
        {
            return;
        }

        using (reader)
        {
            try
            {
                while (reader.Read())
                {
                    if (reader.NodeType != XmlNodeType.Element || reader.Name != "item")
                    {
                        continue;
                    }

                    var row = new Row(reader, tableName);
                    var key = row.Int("key", -1);
                    // Int gives -1 for a missing key and for a malformed one, so -1 alone decides
                    // nothing. Has picks out the missing key, KeyMalformed the malformed one, and
                    // a row written with key="-1" passes as a real key.
                    if (key == -1 && !row.Has("key"))
                    {
                        Log.Error("配置表缺少key，跳过该行: " + tableName + " " + row.Describe());
                        continue;
                    }

                    if (row.KeyMalformed)
                    {
                        Log.Error("配置表key格式错误，跳过该行: " + tableName + " " + row.Describe());
                        continue;
                    }

                    // The record is built before a repeated key is noticed, so bad cells of a
                    // repeated row are logged as well.
                    var item = build(ref row);
                    if (!into.TryAdd(key, item))
                    {
                        Log.Error("配置表key重复，保留第一行: " + tableName + " " + row.Describe());
                    }
                }
            }
            catch (XmlException e)
            {
                // Rows added before the broken spot stay in use. The count is that of the whole
                // dictionary, with any rows it held before this call.
                Log.Error("配置表XML格式错误: " + tableName + " " + e.Message + "，已读取 " + into.Count + " 行");
            }
        }
    }

    /// <summary>Logs a table whose levels are not 0 to n-1 without gaps (the last level is found as n-1).</summary>
    public static void CheckLevels<T>(string tableName, Dictionary<int, T> table)
    {
        // n distinct keys that include each of 0 to n-1 can have no gap. With keys 0, 1 and 3 the
        // count is 3 and level 2 is reported; the check stops at the first gap and changes nothing
        // in the table.
        for (var level = 0; level < table.Count; level++)
        {
            if (!table.ContainsKey(level))
            {
                Log.Error("配置表等级不连续: " + tableName + " 缺少等级 " + level.ToString(CultureInfo.InvariantCulture));
                return;
            }
        }
    }

    /// <summary>The attributes of the current "item" element, read with defaults.</summary>
    internal ref struct Row
    {
        private readonly XmlReader reader;
        private readonly string table;

        public Row(XmlReader reader, string table)
        {
            this.reader = reader;
            this.table = table;
            KeyMalformed = false;
        }

        public bool KeyMalformed { get; private set; }

        public bool Has(string name) => reader.GetAttribute(name) != null;

        public int Int(string name, int fallback)
        {
            var text = reader.GetAttribute(name);
            if (text == null)
            {
                // A missing key is not logged here, because Read logs it with the whole row and
                // drops the row. The malformed key below is left to Read in the same way, through
                // the flag.
                Missing(name, name == "key");
                return fallback;
            }

            try
            {
                // XmlConvert reads numbers the same way under every system culture, so a table
                // gives the same values on each device.
                return XmlConvert.ToInt32(text);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                if (name == "key")
                {
                    KeyMalformed = true;
                }
                else
                {
                    Bad(name, text);
                }

                return fallback;
            }
        }

        public float Float(string name)
        {
            var text = reader.GetAttribute(name);
            if (text == null)
            {
                Missing(name, false);
                return 0f;
            }

            try
            {
                return XmlConvert.ToSingle(text);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Bad(name, text);
                return 0f;
            }
        }

        public string Text(string name)
        {
            var text = reader.GetAttribute(name);
            if (text == null)
            {
                Missing(name, false);
                return string.Empty;
            }

            return text;
        }

        /// <summary>A money column: its text as written and its value, 0 when the text is not money.</summary>
        public (string text, BigInteger value) Money(string name)
        {
            var text = Text(name);
            if (MoneyText.TryParse(text, out var value))
            {
                return (text, value);
            }

            // Text that does not parse is still returned beside the 0, so the shown price and the
            // number used for paying can differ for such a cell.
            Bad(name, text);
            return (text, BigInteger.Zero);
        }

        public readonly string Describe()
        {
            var sb = new StringBuilder("<item");
            if (reader.MoveToFirstAttribute())
            {
                do
                {
                    sb.Append(' ').Append(reader.Name).Append("=\"").Append(reader.Value).Append('"');
                }
                while (reader.MoveToNextAttribute());
                // Walking the attributes moves the shared reader; this puts it back on the
                // element, so logging in the middle of a row leaves the position as the other
                // reads expect it.
                reader.MoveToElement();
            }

            return sb.Append("/>").ToString();
        }

        private readonly void Missing(string name, bool isKey)
        {
            if (!isKey)
            {
                Log.Warn("配置表缺少属性 " + name + "，使用默认值: " + table + " " + Describe());
            }
        }

        private readonly void Bad(string name, string text)
        {
            Log.Error("配置表数值格式错误 " + name + "=\"" + text + "\"，使用默认值: " + table + " " + Describe());
        }
    }
}
