/*
 * Serves config tables to tests from disk: the table name picks an XML file in the folder, and a
 * missing file is logged and answered with null instead of an exception.
 */
using System.Xml;
using Fernhollow.Engine;
using Fernhollow.Framework.Resources;

namespace Fernhollow.Game.Tests.State;

/// <summary>Tables as "{name}.xml" files in one folder.</summary>
internal sealed class FolderTableSource(string folder) : IConfigTableSource
{
    public string Folder { get; } = folder;

    public XmlReader? Open(string tableName)
    {
        var path = Path.Combine(Folder, tableName + ".xml");
        if (!File.Exists(path))
        {
            Log.Error("getXMLFromAssetBundle textAsset == null");
            return null;
        }

        return XmlReader.Create(new StringReader(File.ReadAllText(path)));
    }
}
