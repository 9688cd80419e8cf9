using Fernhollow.Engine;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;

namespace Fernhollow.State;

/// <summary>
/// Which account the save file belongs to, kept in the save itself (<see cref="SaveOwner"/>). A save is loaded only
/// for its own account: one of another account is not the signed-in player's progress, whose copy is on the server.
/// </summary>
public static class SaveOwnership
{
    private const string Key = "id";

    /// <summary>The uid the save names, or null when it names none (no save, or one from before saves named their account).</summary>
    public static string? Owner() => LocalSave.Store is { } store ? OwnerIn(store) : null;

    /// <summary>
    /// Names <paramref name="uid"/> as the save's account; inside a transaction of the caller, it commits with it. An
    /// empty uid (a login reply that named no account) names nothing.
    /// </summary>
    public static bool SetOwner(SqlManager store, string uid)
    {
        ArgumentNullException.ThrowIfNull(store);
        return uid.Length > 0 && store.ReplaceTableRows(new[] { SaveOwner.Of(uid) });
    }

    /// <summary>
    /// The restored rows are written: the save becomes <paramref name="uid"/>'s. When it was another account's, that
    /// account's tutorial progress and settings go with the rows they belonged to. Run it inside the transaction
    /// that writes the rows, so that the save names its account exactly when it holds that account's rows.
    /// </summary>
    public static bool TakeOver(SqlManager store, string uid)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (uid.Length == 0)
        {
            return false;
        }

        return store.RunInTransaction(() =>
        {
            if (OwnerIn(store) is { } before && !string.Equals(before, uid, StringComparison.Ordinal))
            {
                Log.Info("The save was account " + before + "'s: its tutorial progress and settings are removed with its rows.");
                Drop<GuideStep>(store, nameof(GuideStep));
                Drop<SettingAndTimeData>(store, nameof(SettingAndTimeData));
            }

            SetOwner(store, uid);
        });
    }

    /// <summary>
    /// The start-up's check of a save on the device against the signed-in account <paramref name="uid"/>: true when
    /// the save is that account's, or when the login named no account. A save that names no account (written before
    /// saves named one) becomes that account's. A save of another account is removed, every table in one
    /// transaction, and the answer is false: the account's progress then comes from the server, and nothing of the
    /// other account is uploaded under it.
    /// </summary>
    public static bool IsTheAccountsSave(string uid)
    {
        var store = LocalSave.Store;
        if (store == null)
        {
            return true;
        }

        if (uid.Length == 0)
        {
            // Nothing to judge by: the save stays as it is.
            Log.Warn("The login named no account: the save is loaded as it is.");
            return true;
        }

        string? owner = OwnerIn(store);
        if (owner == null)
        {
            Log.Info("The save names no account yet: it is kept as the signed-in account's.");
            SetOwner(store, uid);
            return true;
        }

        if (string.Equals(owner, uid, StringComparison.Ordinal))
        {
            return true;
        }

        Log.Warn("The save belongs to account " + owner + ", not to the signed-in account " + uid + ": its rows are removed and the account's progress comes from the server.");
        if (!Clear(store))
        {
            Log.Error("The other account's save could not be removed; this run keeps the signed-in account's progress in memory.");
        }

        return false;
    }

    /// <summary>Drops every table of the save, its account row too, in one transaction.</summary>
    public static bool Clear(SqlManager store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.RunInTransaction(() =>
        {
            Drop<GuideStep>(store, nameof(GuideStep));
            foreach (var map in Constant.Maps)
            {
                Drop<BuildingConfig>(store, SqlSaveTables.HouseTable((int)map));
            }

            Drop<MapSaveData>(store, nameof(MapSaveData));
            Drop<SettingAndTimeData>(store, nameof(SettingAndTimeData));
            Drop<UpdateItemTable>(store, nameof(UpdateItemTable));
            Drop<SaveOwner>(store, nameof(SaveOwner));
        });
    }

    private static string? OwnerIn(SqlManager store) =>
        store.IsCreateTable<SaveOwner>() && store.SelectByIdByField<SaveOwner>(1, Key) is { uid.Length: > 0 } row ? row.uid : null;

    private static void Drop<T>(SqlManager store, string table)
        where T : class, new()
    {
        if (store.IsCreateTable<T>(table))
        {
            store.DeleteTableByClass<T>(table);
        }
    }
}
