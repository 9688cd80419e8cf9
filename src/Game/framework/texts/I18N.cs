using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Framework.Resources;

namespace Fernhollow.Framework.Texts;

/// <summary>
/// The string table "i18nAppStrings" of the asset bundle, and the text of an id in the current language. An id
/// that is not in the table gives the empty text; an empty cell stays empty (no fall-back to another language).
/// </summary>
public sealed class I18N : Component
{
    public const string TableName = "i18nAppStrings";

    private static I18N? s_instance;

    private readonly Dictionary<int, I18NCfgItem> m_i18nCfg = new();
    private readonly HashSet<int> m_missingLogged = [];
    private bool m_isInited;

    /// <summary>The service; when none exists a new one with an empty table is made and kept.</summary>
    public static I18N Instance => s_instance ??= new I18N();

    public int Count => m_i18nCfg.Count;

    /// <summary>Loads the table once per service (a second call reads nothing).</summary>
    public void Init()
    {
        s_instance = this;
        if (m_isInited)
        {
            return;
        }

        m_i18nCfg.Clear();
        m_missingLogged.Clear();
        var rows = XMLUtil.ReadTable(TableName, static reader => new I18NCfgItem
        {
            id = XMLUtil.tryGetInt32(reader, "key", -1),
            zhCn = XMLUtil.tryGetString(reader, "value_zh", string.Empty),
            zhTw = XMLUtil.tryGetString(reader, "value_zh_tw", string.Empty),
            english = XMLUtil.tryGetString(reader, "english", string.Empty),
        });
        foreach (var row in rows)
        {
            if (!m_i18nCfg.TryAdd(row.id, row))
            {
                Log.Error("String table: text id " + row.id + " appears twice; the first row is kept.");
            }
        }

        m_isInited = true;
        Log.Info("I18N init success.");
    }

    public void Reload()
    {
        m_isInited = false;
        Init();
    }

    /// <summary>The text of <paramref name="key"/> in the current language; the empty text for an unknown id.</summary>
    public static string GetStr(int key) => s_instance?.GetString(key) ?? string.Empty;

    /// <summary>The text of <paramref name="key"/> formatted with <paramref name="args"/> ("{0}" takes the first).</summary>
    public static string GetStr(int key, params object?[] args) => s_instance?.getResString(key, args) ?? string.Empty;

    public string GetString(int key)
    {
        if (!m_i18nCfg.TryGetValue(key, out var row))
        {
            // A text the table lacks shows as nothing: said once per id, so a missing text is found, not repeated.
            if (m_isInited && m_missingLogged.Add(key))
            {
                Log.Warn("Text id " + key.ToString(CultureInfo.InvariantCulture) + " is not in the string table; shown empty");
            }

            return string.Empty;
        }

        return LanguageMgr.Instance.language switch
        {
            Language.English => row.english,
            Language.Traditional => row.zhTw,
            _ => row.zhCn,
        };
    }

    /// <summary>The text of <paramref name="key"/> formatted with <paramref name="args"/>; a malformed placeholder logs and gives the raw text.</summary>
    public string getResString(int key, params object?[] args)
    {
        var text = GetString(key);
        if (args == null)
        {
            Log.Error("Text " + key + " was given no values for its placeholders and is shown as it stands");
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidCastException)
        {
            // A malformed placeholder, one without its value, or a value that cannot take the placeholder's format.
            Log.Error("Text " + key + " has a placeholder its values do not fit and is shown as it stands: " + e.Message);
            return text;
        }
    }

    /// <summary>
    /// Picks the entry <paramref name="key2"/> out of a text listing entries "k<paramref name="sp2"/>text" separated by
    /// <paramref name="sp1"/>. No match: the whole text, or with <paramref name="default_output"/> text 14701 formatted with key2.
    /// </summary>
    public string getSeparateResString(int key, int key2, char sp1, char sp2, bool default_output)
    {
        var text = GetString(key);
        if (text.Length == 0)
        {
            return string.Empty;
        }

        foreach (var piece in text.Split(sp1))
        {
            var parts = piece.Trim().Split(sp2);
            if (parts.Length == 2
                && int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int k)
                && k == key2)
            {
                return parts[1].Trim();
            }
        }

        return default_output ? getResString(14701, key2) : text;
    }

    /// <summary>Joins pieces: the text of the id in values[i] where indices[i] is true, else values[i] itself.</summary>
    public string getResString(bool[] indices, object?[] values)
    {
        if (indices.Length != values.Length)
        {
            return string.Empty;
        }

        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i])
            {
                sb.Append(GetString(Convert.ToInt32(values[i], CultureInfo.InvariantCulture)));
            }
            else
            {
                sb.Append(Convert.ToString(values[i], CultureInfo.InvariantCulture));
            }
        }

        return sb.ToString();
    }

    internal static void Reset() => s_instance = null;
}
