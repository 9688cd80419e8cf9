using System.Xml;
using Fernhollow.Engine;

namespace Fernhollow.Framework;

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
    /// element). A missing table is empty; a malformed one (broken XML, a bad number) is logged once and read as
    /// empty, so no half table is ever used.
    /// </summary>
    public static List<T> ReadTable<T>(string name, Func<XmlReader, T> readRow)
    {
        var rows = new List<T>();
        using var reader = GetXmlCfgByReader(name);
        if (reader == null)
        {
            return rows;
        }

        try
        {
            while (reader.Read())
            {
                if (filterElement(reader))
                {
                    continue;
                }

                rows.Add(readRow(reader));
            }
        }
        catch (Exception e)
        {
            Log.Error("XML table \"" + name + "\" is malformed and is read as empty: " + e.Message);
            rows.Clear();
        }

        return rows;
    }
}
