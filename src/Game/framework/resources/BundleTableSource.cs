using System.Xml;

namespace Fernhollow.Framework.Resources;

/// <summary>The configuration tables as the game reads them: text assets of the asset bundle.</summary>
public sealed class BundleTableSource : IConfigTableSource
{
    public XmlReader? Open(string tableName) => XMLUtil.GetXmlCfgByReader(tableName);
}
