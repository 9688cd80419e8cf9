namespace Fernhollow.Framework.Texts;

/// <summary>One row of the string table: a text id and its text in each language.</summary>
public sealed class I18NCfgItem
{
    public int id;
    public string zhCn = string.Empty;
    public string zhTw = string.Empty;
    public string english = string.Empty;
}
