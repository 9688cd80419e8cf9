/*
 * Reads and changes account rows and the counters, maps, areas and houses that belong to them, for
 * the endpoint code. Methods run on the connection and transaction the caller passes in and never
 * commit, so several calls can form one write. Those that change data require a transaction, while
 * the plain reads also take null. Create makes the row that UserInfo, Assets and AddCurrencies
 * then expect to find.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Fernhollow.LocalBackend;

/// <summary>Account rows: creation, the userInfo record, currencies and counters.</summary>
internal static class Accounts
{
    /// <summary>
    /// Lowest account id. An empty table gives 0 + 1 = 1, which Create raises to 100001; with
    /// 100007 as the highest id the next is 100008.
    /// </summary>
    public const long FirstUid = 100001;

    /// <summary>
    /// The id is derived from the current maximum, so reading it and inserting the row have to
    /// share the caller's write transaction. The account starts as a guest with status 0, on map
    /// 1001, owning and wearing skin "A".
    /// </summary>
    public static long Create(SqliteConnection c, SqliteTransaction tx, long nowMs)
    {
        var id = Math.Max(FirstUid, c.Long(tx, "SELECT COALESCE(MAX(id), 0) + 1 FROM accounts"));
        c.Exec(tx, """
            INSERT INTO accounts (id, user_name, status, gold, diamond, ticket, invite_code, cur_map, cur_skin, skins, created_at)
            VALUES ($p0, $p1, 0, $p2, $p3, $p4, $p5, 1001, 'A', 'A', $p6)
            """,
            id, "Guest" + id, GameRules.StartGold, GameRules.StartDiamond, GameRules.StartTicket, NewInviteCode(), nowMs);
        return id;
    }

    /// <summary>The userInfo object of device validation, activation and web binding.</summary>
    public static JsonObject UserInfo(SqliteConnection c, SqliteTransaction? tx, long id, string? token = null)
    {
        // The values below are read by position, so a change to this column list must be matched
        // in the ordinals.
        using var r = c.Query(tx, """
            SELECT user_name, status, gold, ticket, diamond, invite_code, icon, cur_map, cur_skin, skins, is_activation, wid
            FROM accounts WHERE id = $p0
            """, id);
        if (!r.Read())
        {
            throw Refusal.Invalid("Unknown account.");
        }

        // The uid is sent as a string while the totals are numbers, and an account without a web
        // binding reports "wid" as an empty string and not as null.
        var info = new JsonObject
        {
            ["uid"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["userName"] = r.GetString(0),
            ["status"] = r.GetInt32(1),
            ["goldNum"] = r.GetInt32(2),
            ["ticketNum"] = r.GetInt32(3),
            ["diamondNum"] = r.GetInt32(4),
            ["inviteCode"] = r.GetString(5),
            ["icon"] = r.GetString(6),
            ["curMap"] = r.GetInt32(7),
            ["curWorkerSkin"] = r.GetString(8),
            ["workerSkin"] = r.GetString(9),
            ["isActivation"] = r.GetInt32(10) != 0,
            ["wid"] = r.IsDBNull(11) ? "" : r.GetString(11),
        };
        // The entry is present only when the caller hands in a token, as device validation does
        // with the one it has just issued.
        if (token != null)
        {
            info["token"] = token;
        }

        return info;
    }

    /// <summary>The account's totals as `RspAssets` {goldNum, diamondNum, ticket}.</summary>
    public static JsonObject Assets(SqliteConnection c, SqliteTransaction? tx, long id)
    {
        // Expects an existing account. Within a write it sees the changes made before it, so
        // calling it after a charge returns the new totals.
        using var r = c.Query(tx, "SELECT gold, diamond, ticket FROM accounts WHERE id = $p0", id);
        r.Read();
        return new JsonObject { ["goldNum"] = r.GetInt32(0), ["diamondNum"] = r.GetInt32(1), ["ticket"] = r.GetInt32(2) };
    }

    /// <summary>Adds (or with negative values charges) currencies; refuses a charge the account cannot afford.</summary>
    public static void AddCurrencies(SqliteConnection c, SqliteTransaction tx, long id, int gold, int diamond, int ticket,
        int refusalCode = 2)
    {
        // All three balances are tested before the update, so a refusal changes none of them. The
        // block closes the reader before the UPDATE runs.
        using (var r = c.Query(tx, "SELECT gold, diamond, ticket FROM accounts WHERE id = $p0", id))
        {
            r.Read();
            // The sum is made in 64 bits, so it cannot wrap around. With 30 held and a change of
            // -50 the result is -20, and the message says 50 needed, 30 held; a charge of exactly
            // 30 passes and leaves 0.
            if (r.GetInt64(1) + diamond < 0)
            {
                throw new Refusal(refusalCode, $"Not enough diamonds: {-diamond} needed, {r.GetInt64(1)} held.");
            }

            if (r.GetInt64(2) + ticket < 0)
            {
                throw new Refusal(refusalCode, $"Not enough tickets: {-ticket} needed, {r.GetInt64(2)} held.");
            }

            if (r.GetInt64(0) + gold < 0)
            {
                throw new Refusal(refusalCode, $"Not enough coins: {-gold} needed, {r.GetInt64(0)} held.");
            }
        }

        // Totals are capped at int.MaxValue: the client reads them as 32-bit integers.
        c.Exec(tx, """
            UPDATE accounts SET gold = MIN(gold + $p1, 2147483647), diamond = MIN(diamond + $p2, 2147483647),
                ticket = MIN(ticket + $p3, 2147483647) WHERE id = $p0
            """, id, gold, diamond, ticket);
    }

    /// <summary>The first uploaded progress turns a new account into a played one: coins become at least the welcome purse.</summary>
    public static void MarkPlayed(SqliteConnection c, SqliteTransaction tx, long id) =>
        c.Exec(tx, "UPDATE accounts SET gold = $p1 WHERE id = $p0 AND gold <= 0", id, GameRules.WelcomeGold);

    /// <summary>A counter of the day (or, with day 0, of the account's whole life).</summary>
    public static int Counter(SqliteConnection c, SqliteTransaction? tx, long id, int day, string kind) =>
        (int)c.Long(tx, "SELECT count FROM counters WHERE account_id = $p0 AND day = $p1 AND kind = $p2", id, day, kind);

    /// <summary>
    /// The first call for an account, day and kind inserts delta as the count, and later calls add
    /// to it: two calls with the default give 1, then 2. Returns the total after the change.
    /// </summary>
    public static int AddCounter(SqliteConnection c, SqliteTransaction tx, long id, int day, string kind, int delta = 1)
    {
        c.Exec(tx, """
            INSERT INTO counters (account_id, day, kind, count) VALUES ($p0, $p1, $p2, $p3)
            ON CONFLICT (account_id, day, kind) DO UPDATE SET count = count + $p3
            """, id, day, kind, delta);
        return Counter(c, tx, id, day, kind);
    }

    /// <summary>
    /// These names are stored in the counters table as its kind, so changing one would cut the code
    /// off from the counts already saved.
    /// </summary>
    public const string AdsKind = "ads";
    public const string MainPrizeKind = "mainPrize";

    /// <summary>Counts one watched rewarded ad and adds the common "advNum" and "isReward" entries.</summary>
    public static void CountAd(SqliteConnection c, SqliteTransaction tx, RequestContext ctx, JsonObject data)
    {
        // The number includes the ad being counted now, because AddCounter returns the total after
        // adding.
        data["advNum"] = AddCounter(c, tx, ctx.AccountId, ctx.Today, AdsKind);
        data["isReward"] = Counter(c, tx, ctx.AccountId, ctx.Today, MainPrizeKind) > 0;
    }

    /// <summary>
    /// The first map is open without a row in the maps table; other maps need one.
    /// </summary>
    public static bool IsMapUnlocked(SqliteConnection c, SqliteTransaction? tx, long id, int map) =>
        map == GameRules.FirstMap || c.Long(tx, "SELECT COUNT(*) FROM maps WHERE account_id = $p0 AND map = $p1", id, map) > 0;

    /// <summary>
    /// The map has to be open first. Within an open map the first area is free and others need
    /// their own row, so an area row on a locked map opens nothing.
    /// </summary>
    public static bool IsAreaUnlocked(SqliteConnection c, SqliteTransaction? tx, long id, int map, int area) =>
        IsMapUnlocked(c, tx, id, map) && (area == GameRules.FirstArea
            || c.Long(tx, "SELECT COUNT(*) FROM areas WHERE account_id = $p0 AND map = $p1 AND area = $p2", id, map, area) > 0);

    /// <summary>
    /// The first map is counted by the leading 1 and left out of the query, so the result is the
    /// same whether or not it has a row: rows for 1001 and 1002 give 2.
    /// </summary>
    public static int UnlockedMapCount(SqliteConnection c, SqliteTransaction? tx, long id) =>
        1 + (int)c.Long(tx, "SELECT COUNT(*) FROM maps WHERE account_id = $p0 AND map <> 1001", id);

    public static int HouseCount(SqliteConnection c, SqliteTransaction? tx, long id) =>
        (int)c.Long(tx, "SELECT COUNT(*) FROM houses WHERE account_id = $p0", id);

    private static string NewInviteCode()
    {
        // 32 characters, leaving out I, O, 0 and 1, which are easily confused when a code is typed
        // by hand. Eight of them allow 32^8, about 1.1 trillion, codes.
        const string alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        Span<char> code = stackalloc char[8];
        for (var i = 0; i < code.Length; i++)
        {
            // GetInt32 excludes its upper bound, so the index stays within the alphabet and each
            // character is equally likely.
            code[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        }

        return new string(code);
    }
}
