using System.Xml;

namespace Fernhollow.State;

/// <summary>Where the configuration tables are read from: the asset bundle in the game, a folder in tests.</summary>
public interface IConfigTableSource
{
    /// <summary>A forward-only reader over the table's XML, or null when there is no such table.</summary>
    XmlReader? Open(string tableName);
}

/// <summary>Tables as "{name}.xml" files in one folder.</summary>
public sealed class FolderTableSource(string folder) : IConfigTableSource
{
    public string Folder { get; } = folder;

    public XmlReader? Open(string tableName)
    {
        var path = Path.Combine(Folder, tableName + ".xml");
        if (!File.Exists(path))
        {
            Engine.Log.Error("getXMLFromAssetBundle textAsset == null");
            return null;
        }

        return XmlReader.Create(new StringReader(File.ReadAllText(path)));
    }
}
