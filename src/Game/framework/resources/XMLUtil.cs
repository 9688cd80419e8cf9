using System.Xml;
using Fernhollow.Engine;

namespace Fernhollow.Framework.Resources;

/// <summary>
/// Reads the XML tables of the asset bundle: one element named "item" per row, the row's values as attributes,
/// every other node skipped. Numbers are read in the XML Schema forms, whatever the device's language.
/// </summary>
public static class XMLUtil
{
    /// <summary>A forward-only reader over the bundle's text asset <paramref name="name"/>, or null (logged) when there is none.</summary>
    public static XmlReader? GetXmlCfgByReader(string name)
    {
        try
        {
            var text = GetXmlContent(ResSvc.Instance?.abRes, name);
            if (string.IsNullOrEmpty(text))
            {
                return null;
            }

            return XmlReader.Create(new StringReader(text));
        }
        catch (Exception e)
        {
            Log.Error("get xml cfg error, exp:  " + e.Message + " path: " + name);
            return null;
        }
    }

    /// <summary>The text of the asset, or null (logged) when the bundle or the asset is missing.</summary>
    public static string? GetXmlContent(AssetBundle? bundle, string name)
    {
        if (bundle == null)
        {
            Log.Error("getXMLFromAssetBundle assetBundle == null");
            return null;
        }

        var text = bundle.LoadTextAsset(name);
        if (text == null)
        {
            Log.Error("getXMLFromAssetBundle textAsset == null");
        }

        return text;
    }

    /// <summary>False on an element named exactly "item" (a row); true for every other node, which the reader skips.</summary>
    public static bool filterElement(XmlReader reader) => !(reader.NodeType == XmlNodeType.Element && reader.Name == "item");

    /// <summary>The attribute as an int, or <paramref name="def"/> when the element has none; a malformed value throws.</summary>
    public static int tryGetInt32(XmlReader reader, string key, int def)
    {
        var value = reader.GetAttribute(key);
        return value == null ? def : XmlConvert.ToInt32(value);
    }

    /// <summary>The attribute as a float (a point as decimal separator), or <paramref name="def"/> when missing; a malformed value throws.</summary>
    public static float tryGetFloat(XmlReader reader, string key, float def)
    {
        var value = reader.GetAttribute(key);
        return value == null ? def : XmlConvert.ToSingle(value);
    }

    /// <summary>The attribute's text, or <paramref name="def"/> when missing; a present empty attribute is the empty text.</summary>
    public static string tryGetString(XmlReader reader, string key, string def) => reader.GetAttribute(key) ?? def;

    /// <summary>
    /// Reads every row of table <paramref name="name"/> with <paramref name="readRow"/> (called on each "item"
    /// element). A missing table is empty. A row with a bad number is logged with its table and row and skipped;
    /// broken XML is logged once and ends the table, keeping the rows read before it, so one bad row never blanks a
    /// whole table (every text of the string table, say).
    /// </summary>
    public static List<T> ReadTable<T>(string name, Func<XmlReader, T> readRow)
    {
        var rows = new List<T>();
        using var reader = GetXmlCfgByReader(name);
        if (reader == null)
        {
            return rows;
        }

        // One bad row costs only that row; broken XML keeps the rows read before the fault.
        int row = 0;
        try
        {
            while (reader.Read())
            {
                if (filterElement(reader))
                {
                    continue;
                }

                row++;
                try
                {
                    rows.Add(readRow(reader));
                }
                catch (Exception e) when (e is FormatException or OverflowException)
                {
                    Log.Error("XML table \"" + name + "\" row " + row + " is malformed and is skipped: " + e.Message);
                }
            }
        }
        catch (XmlException e)
        {
            Log.Error("XML table \"" + name + "\" is malformed after row " + row + "; the rows before it are kept: " + e.Message);
        }

        return rows;
    }
}
