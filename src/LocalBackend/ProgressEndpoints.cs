/*
 * Stores and returns a player's progress on maps, plots and houses, and pays the reward for
 * building a house. The downloads read rows of the request's account and reply at once. The other
 * handlers first check ids and save texts from the request, then call ctx.WriteAsync, where the
 * unlock checks, the row changes and the reply share one transaction, so a thrown Refusal undoes
 * them together. Progress goes in order: a map, then a plot on it, then a house, then BuildReward,
 * and last TripleReward, which needs the sign and gold that BuildReward stored.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Fernhollow.LocalBackend;

/// <summary>Maps, plots and houses: unlocks, uploads, downloads, the map change and the build rewards.</summary>
internal static class ProgressEndpoints
{
    // ---- Downloads ----
    public static Task<Reply> GetMaps(RequestContext ctx) => Task.FromResult(ctx.Db.Read(c =>
    {
        var list = new JsonArray();
        // The stored save goes out as a JSON string and not as a nested object, so the client has
        // to parse mapData on its own.
        using var r = c.Query(null, "SELECT map, data FROM maps WHERE account_id = $p0 ORDER BY map", ctx.AccountId);
        while (r.Read())
        {
            list.Add(new JsonObject { ["map"] = r.GetInt32(0), ["mapData"] = r.GetString(1) });
        }

        // The count comes from the list just built, so the two cannot disagree.
        return Reply.Success(new JsonObject { ["mapNum"] = list.Count, ["mapList"] = list });
    }));

    public static Task<Reply> GetAreas(RequestContext ctx) => Task.FromResult(ctx.Db.Read(c =>
    {
        var list = new JsonArray();
        using var r = c.Query(null, "SELECT map, area, data FROM areas WHERE account_id = $p0 ORDER BY map, area", ctx.AccountId);
        while (r.Read())
        {
            list.Add(new JsonObject { ["map"] = r.GetInt32(0), ["area"] = r.GetInt32(1), ["areaData"] = r.GetString(2) });
        }

        return Reply.Success(new JsonObject { ["areaNum"] = list.Count, ["areaList"] = list });
    }));

    public static Task<Reply> GetHouses(RequestContext ctx) => Task.FromResult(ctx.Db.Read(c =>
    {
        var data = new JsonObject();
        // The three map ids are fixed here so that a map without houses still gets an entry. A row
        // with another map id would throw at the lookup below, so a new map has to be added here
        // too.
        var lists = new Dictionary<int, JsonArray> { [1001] = new(), [1002] = new(), [1003] = new() };
        using (var r = c.Query(null, """
            SELECT map, area, house, get_reward, triple_reward, data FROM houses WHERE account_id = $p0 ORDER BY map, area, house
            """, ctx.AccountId))
        {
            while (r.Read())
            {
                lists[r.GetInt32(0)].Add(new JsonObject
                {
                    ["map"] = r.GetInt32(0),
                    ["area"] = r.GetInt32(1),
                    ["house"] = r.GetInt32(2),
                    ["getReward"] = r.GetInt32(3) != 0,
                    ["tripleReward"] = r.GetInt32(4) != 0,
                    ["houseData"] = r.GetString(5),
                });
            }
        }

        // The map id becomes part of the key. Two houses on map 1002 and none elsewhere give
        // listNum1002 = 2 with two entries in houseList1002, and listNum1001 = 0 with an empty
        // houseList1001.
        foreach (var (map, list) in lists)
        {
            data["listNum" + map] = list.Count;
            data["houseList" + map] = list;
        }

        return Reply.Success(data);
    }));

    // ---- Maps ----
    public static Task<Reply> UnlockMap(RequestContext ctx)
    {
        // The parameters are read and the save is checked before the write begins, so a malformed
        // request never reaches the transaction.
        var map = ctx.Map();
        var mapData = ctx.Text("mapData", GameRules.MaxSaveJsonChars);
        SaveForms.CheckMap(map, mapData);
        return ctx.WriteAsync((c, tx) =>
        {
            // Checked inside the transaction and before the charge, so a repeated request is
            // refused with code 11 and costs no tickets.
            if (Accounts.IsMapUnlocked(c, tx, ctx.AccountId, map))
            {
                throw new Refusal(11, $"{GameRules.MapPrefix(map)} is unlocked already.");
            }

            var cost = GameRules.MapTicketCost(map);
            // The price is passed as a negative ticket amount, with 10 as the refusal code for
            // this charge. It shares the transaction with the insert below, so neither takes
            // effect without the other.
            Accounts.AddCurrencies(c, tx, ctx.AccountId, 0, 0, -cost, refusalCode: 10);
            c.Exec(tx, "INSERT INTO maps (account_id, map, data) VALUES ($p0, $p1, $p2)", ctx.AccountId, map, mapData);
            Accounts.MarkPlayed(c, tx, ctx.AccountId);
            // Read after the charge, so the totals in the reply already include it.
            return Reply.Success(new JsonObject { ["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId) });
        });
    }

    public static Task<Reply> ChangeMap(RequestContext ctx)
    {
        var map = ctx.Map();
        return ctx.WriteAsync((c, tx) =>
        {
            if (!Accounts.IsMapUnlocked(c, tx, ctx.AccountId, map))
            {
                throw new Refusal(2, $"{GameRules.MapPrefix(map)} is locked: unlock it with tickets first.");
            }

            // Moves the account's current map and touches no save data.
            c.Exec(tx, "UPDATE accounts SET cur_map = $p1 WHERE id = $p0", ctx.AccountId, map);
            return Reply.Success(new JsonObject { ["curMap"] = map });
        });
    }

    public static Task<Reply> UpdateMap(RequestContext ctx)
    {
        var map = ctx.Map();
        var mapData = ctx.Text("mapData", GameRules.MaxSaveJsonChars);
        SaveForms.CheckMap(map, mapData);
        return ctx.WriteAsync((c, tx) =>
        {
            if (!Accounts.IsMapUnlocked(c, tx, ctx.AccountId, map))
            {
                // Code 0: the client treats every other code of this operation as success.
                throw Refusal.Invalid($"{GameRules.MapPrefix(map)} is not unlocked.");
            }

            // Stores the first upload of an unlocked map that has no row yet, and replaces the
            // data of one that has.
            c.Exec(tx, """
                INSERT INTO maps (account_id, map, data) VALUES ($p0, $p1, $p2)
                ON CONFLICT (account_id, map) DO UPDATE SET data = excluded.data
                """, ctx.AccountId, map, mapData);
            Accounts.MarkPlayed(c, tx, ctx.AccountId);
            // Echoes the map id alone; the client already holds the data it sent.
            return Reply.Success(new JsonObject { ["map"] = new JsonObject { ["map"] = map } });
        });
    }

    // ---- Plots ----
    public static Task<Reply> UnlockArea(RequestContext ctx)
    {
        var map = ctx.Map();
        var area = ctx.Area();
        var areaData = ctx.Text("areaData", GameRules.MaxSaveJsonChars, allowNull: true);
        // A JSON null arrives here as an empty text, because Text returns "" for it when null is
        // allowed. Both forms are stored as the text "null", so a plot can be opened before it has
        // a save.
        if (areaData.Length == 0)
        {
            areaData = "null";
        }

        SaveForms.CheckArea(areaData, allowNullText: true);
        return ctx.WriteAsync((c, tx) =>
        {
            // The map is checked before the plot, so a plot on a locked map answers 20 and an open
            // plot answers 21.
            if (!Accounts.IsMapUnlocked(c, tx, ctx.AccountId, map))
            {
                throw new Refusal(20, $"Unlock {GameRules.MapPrefix(map)} before its plots.");
            }

            if (Accounts.IsAreaUnlocked(c, tx, ctx.AccountId, map, area))
            {
                throw new Refusal(21, $"Plot {GameRules.PlotLetter(area)} is open already.");
            }

            // A plain insert is enough, as the check above has already refused an open plot.
            c.Exec(tx, "INSERT INTO areas (account_id, map, area, data) VALUES ($p0, $p1, $p2, $p3)", ctx.AccountId, map, area, areaData);
            Accounts.MarkPlayed(c, tx, ctx.AccountId);
            return Reply.Success(new JsonObject
            {
                ["areaInfo"] = new JsonObject { ["map"] = map, ["area"] = area, ["areaData"] = areaData },
            });
        });
    }

    public static Task<Reply> UpdateArea(RequestContext ctx)
    {
        var map = ctx.Map();
        var area = ctx.Area();
        var areaData = ctx.Text("areaData", GameRules.MaxSaveJsonChars);
        // Unlike UnlockArea, an update must bring a real save: the text "null" is not allowed
        // here.
        SaveForms.CheckArea(areaData, allowNullText: false);
        return ctx.WriteAsync((c, tx) =>
        {
            // Plot A counts as open without a call to UnlockArea, so it can pass this check with
            // no row. That is why the statement below inserts when it finds nothing to update.
            RequirePlot(c, tx, ctx, map, area, refusalCode: 2);

            c.Exec(tx, """
                INSERT INTO areas (account_id, map, area, data) VALUES ($p0, $p1, $p2, $p3)
                ON CONFLICT (account_id, map, area) DO UPDATE SET data = excluded.data
                """, ctx.AccountId, map, area, areaData);
            Accounts.MarkPlayed(c, tx, ctx.AccountId);
            return Reply.Success(new JsonObject
            {
                ["area"] = new JsonObject { ["map"] = map, ["area"] = area, ["areaData"] = areaData },
            });
        });
    }

    // ---- Houses ----
    private readonly record struct HouseId(int Map, int Area, int House);

    /// <summary>
    /// The plot is read before the house because the valid house numbers depend on it: plots hold
    /// 12, 10, 8 or 6 houses, so house 12 fits one plot and is refused on another.
    /// </summary>
    private static HouseId ReadHouse(RequestContext ctx)
    {
        var map = ctx.Map();
        var area = ctx.Area();
        return new HouseId(map, area, ctx.House(area));
    }

    /// <summary>
    /// Used by both house uploads. The save is checked against the ids sent with it, and a refusal
    /// here comes before any transaction starts.
    /// </summary>
    private static (HouseId Id, string Save) ReadHouseSave(RequestContext ctx)
    {
        var id = ReadHouse(ctx);
        var houseData = ctx.Text("houseData", GameRules.MaxHouseJsonChars);
        SaveForms.CheckHouse(id.Map, id.Area, id.House, houseData);
        return (id, houseData);
    }

    public static Task<Reply> UnlockHouse(RequestContext ctx)
    {
        var (id, houseData) = ReadHouseSave(ctx);
        return ctx.WriteAsync((c, tx) =>
        {
            // Code 40 marks a locked plot for this operation, where the other house operations use
            // 2.
            RequirePlot(c, tx, ctx, id.Map, id.Area, refusalCode: 40);

            // Turns a second build into code 41. UpdateHouse is the way to replace the save of a
            // house that exists.
            if (HouseExists(c, tx, ctx.AccountId, id))
            {
                throw new Refusal(41, $"{GameRules.HouseName(id.Map, id.Area, id.House)} is built already.");
            }

            // The reward columns are not named, so they take the defaults of the table.
            c.Exec(tx, "INSERT INTO houses (account_id, map, area, house, data) VALUES ($p0, $p1, $p2, $p3, $p4)",
                ctx.AccountId, id.Map, id.Area, id.House, houseData);
            Accounts.MarkPlayed(c, tx, ctx.AccountId);
            return Reply.Success(new JsonObject());
        });
    }

    public static Task<Reply> UpdateHouse(RequestContext ctx)
    {
        var (id, houseData) = ReadHouseSave(ctx);
        return ctx.WriteAsync((c, tx) =>
        {
            // Once the plot is known to be open, the statement below changes only the data column
            // of an existing house. Its reward flags, sign and gold survive, so uploading a house
            // again does not make its reward collectable a second time.
            RequirePlot(c, tx, ctx, id.Map, id.Area, refusalCode: 2);

            // The first house of a map comes with the map, so an update may also be the house's first upload.
            c.Exec(tx, """
                INSERT INTO houses (account_id, map, area, house, data) VALUES ($p0, $p1, $p2, $p3, $p4)
                ON CONFLICT (account_id, map, area, house) DO UPDATE SET data = excluded.data
                """, ctx.AccountId, id.Map, id.Area, id.House, houseData);
            Accounts.MarkPlayed(c, tx, ctx.AccountId);
            return Reply.Success(new JsonObject
            {
                ["house"] = new JsonObject { ["map"] = id.Map, ["area"] = id.Area, ["house"] = id.House },
            });
        });
    }

    public static Task<Reply> BuildReward(RequestContext ctx)
    {
        var id = ReadHouse(ctx);
        return ctx.WriteAsync((c, tx) =>
        {
            RequirePlot(c, tx, ctx, id.Map, id.Area, refusalCode: 2);

            // Only a house this account created (createHouse, or an upload) has a reward, and it is paid once.
            var taken = c.LongOrNull(tx, "SELECT get_reward FROM houses WHERE account_id = $p0 AND map = $p1 AND area = $p2 AND house = $p3",
                ctx.AccountId, id.Map, id.Area, id.House);
            // Null means there is no such house row, 0 means the reward is still open, and any
            // other value means it was paid.
            if (taken is null)
            {
                throw new Refusal(2, $"{GameRules.HouseName(id.Map, id.Area, id.House)} is not built: there is no build reward for it.");
            }

            if (taken != 0)
            {
                throw new Refusal(3, $"The reward of {GameRules.HouseName(id.Map, id.Area, id.House)} was collected already.");
            }

            var (gold, diamond, ticket) = GameRules.BuildReward(id.Map, id.Area, id.House);
            // The upper bound is exclusive, so the sign runs from 1 to 2147483646 and is never 0.
            // The client gets it as tripleRewardSign and must send it back as aSign to triple this
            // reward.
            var sign = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            // The gold is stored beside the sign so that TripleReward works from the amount paid
            // here and does not compute it again. Setting get_reward in the same transaction as
            // the payment keeps a repeated request from being paid.
            c.Exec(tx, """
                UPDATE houses SET get_reward = 1, reward_sign = $p4, reward_gold = $p5
                WHERE account_id = $p0 AND map = $p1 AND area = $p2 AND house = $p3
                """, ctx.AccountId, id.Map, id.Area, id.House, sign, gold);
            Accounts.AddCurrencies(c, tx, ctx.AccountId, gold, diamond, ticket);
            Accounts.MarkPlayed(c, tx, ctx.AccountId);
            return Reply.Success(new JsonObject
            {
                ["goldNum"] = gold,
                ["diamondNum"] = diamond,
                ["ticketNum"] = ticket,
                ["tripleRewardSign"] = sign,
                ["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId),
            });
        });
    }

    public static Task<Reply> TripleReward(RequestContext ctx)
    {
        var id = ReadHouse(ctx);
        var sign = ctx.Int("aSign");
        return ctx.WriteAsync((c, tx) =>
        {
            // The values are copied to locals so that the reader is closed before the update of
            // the same row further down.
            int got, tripled, storedSign, gold;
            using (var r = c.Query(tx, """
                SELECT get_reward, triple_reward, reward_sign, reward_gold FROM houses
                WHERE account_id = $p0 AND map = $p1 AND area = $p2 AND house = $p3
                """, ctx.AccountId, id.Map, id.Area, id.House))
            {
                if (!r.Read())
                {
                    throw new Refusal(2, "This house has no build reward to triple.");
                }

                (got, tripled, storedSign, gold) = (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3));
            }

            // Comes before the sign comparison, because BuildReward writes reward_sign at the
            // moment it sets get_reward.
            if (got == 0)
            {
                throw new Refusal(2, "Collect the build reward before tripling it.");
            }

            if (tripled != 0)
            {
                throw new Refusal(3, "This build reward was tripled already.");
            }

            if (sign != storedSign)
            {
                throw new Refusal(2, "The reward sign does not match this house's reward.");
            }

            // Set in the same transaction as the payment below, so the bonus is paid once.
            c.Exec(tx, "UPDATE houses SET triple_reward = 1 WHERE account_id = $p0 AND map = $p1 AND area = $p2 AND house = $p3",
                ctx.AccountId, id.Map, id.Area, id.House);
            // BuildReward has already paid the gold once, so two more shares make it triple. With
            // 500 gold, 500 was paid then and 1000 is added now, while the reply reports the full
            // 1500. Diamonds and tickets of the build reward are not tripled.
            Accounts.AddCurrencies(c, tx, ctx.AccountId, 2 * gold, 0, 0);
            var data = new JsonObject();
            Accounts.CountAd(c, tx, ctx, data);
            data["tripleReward"] = 3 * gold;
            data["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId);
            return Reply.Success(data);
        });
    }

    /// <summary>Refuses work on a plot the account has not opened (plot A of an unlocked map is always open).</summary>
    private static void RequirePlot(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, RequestContext ctx,
        int map, int area, int refusalCode)
    {
        // Runs in the caller's transaction, so the answer still holds when the caller writes. The
        // refusal code comes from the caller because operations report a locked plot differently.
        if (!Accounts.IsAreaUnlocked(c, tx, ctx.AccountId, map, area))
        {
            throw new Refusal(refusalCode, $"Plot {GameRules.PlotLetter(area)} of {GameRules.MapPrefix(map)} is not unlocked.");
        }
    }

    /// <summary>
    /// Looks by the full key of account, map, area and house, since house numbers repeat from plot
    /// to plot.
    /// </summary>
    private static bool HouseExists(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, long account, HouseId id) =>
        c.Long(tx, "SELECT COUNT(*) FROM houses WHERE account_id = $p0 AND map = $p1 AND area = $p2 AND house = $p3",
            account, id.Map, id.Area, id.House) > 0;
}
