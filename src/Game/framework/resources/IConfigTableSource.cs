using System.Xml;

namespace Fernhollow.Framework.Resources;

/// <summary>Where the configuration tables are read from: the asset bundle in the game, a folder in tests.</summary>
public interface IConfigTableSource
{
    /// <summary>A forward-only reader over the table's XML, or null when there is no such table.</summary>
    XmlReader? Open(string tableName);
}
