/*
 * Selects which string-table column I18N.GetString returns.
 */
namespace Fernhollow.Framework.Texts;

public enum Language
{
    Simplified = 0,
    Traditional = 1,
    English = 2,
    /// <summary>
    /// Falls to GetString's default, zhCn; IsChinese gives true.
    /// </summary>
    None = 3,
}
