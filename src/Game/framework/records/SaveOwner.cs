using Fernhollow.Framework.Sql;

namespace Fernhollow.Framework.Records;

/// <summary>
/// The account a save belongs to (table "SaveOwner", one row under <see cref="id"/> 1): the uid of the account whose
/// progress the save's rows hold. A save of another account than the one signed in is not that account's progress.
/// Saves from before this table have no row; the account that next loads them takes them over.
/// </summary>
public sealed class SaveOwner
{
    [SqlModeSetting(true, true, "id", "int", false, false)]
    public int id = 1;

    [SqlModeSetting(true, false, "uid", "text", false, false)]
    public string uid = string.Empty;

    /// <summary>The one row naming <paramref name="accountUid"/>.</summary>
    public static SaveOwner Of(string accountUid) => new() { uid = accountUid ?? string.Empty };
}
