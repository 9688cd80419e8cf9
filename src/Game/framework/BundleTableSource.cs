using System.Xml;
using Fernhollow.State;

namespace Fernhollow.Framework;

/// <summary>The configuration tables as the game reads them: text assets of the asset bundle.</summary>
public sealed class BundleTableSource : IConfigTableSource
{
    public XmlReader? Open(string tableName) => XMLUtil.GetXmlCfgByReader(tableName);
}
