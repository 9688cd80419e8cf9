/*
 * Answers the client's requests about shop offers, timed boosts and special props, with the lists
 * read from the database and each purchase or change made inside a write transaction. Request
 * values are checked before a write begins; the daily ad limit is checked within it, next to the
 * counter it depends on. Boost changes go through two helpers that move a row's expiry in the
 * props table: one adds time up to a cap, the other only takes time away. The listing of props
 * reads the same rows and leaves out those that have run out. Special props charge diamonds or
 * count an ad, but store no row there.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Fernhollow.LocalBackend;

/// <summary>The shop, the boosts (timed props) and the special props (hero worker, double offline earnings).</summary>
internal static class ShopEndpoints
{
    /// <summary>
    /// Builds the counter name for one offer, so each offer has its own daily count. ShopList and
    /// Buy must both use it, or the count shown would differ from the one that limits purchases.
    /// </summary>
    private static string ShopKind(string shopId) => "shop" + shopId;

    // ---- Shop ----
    public static Task<Reply> ShopList(RequestContext ctx) => Task.FromResult(ctx.Db.Read(c =>
    {
        // Made anew for each request, because a JsonNode can have only one parent. A shop item
        // whose kind is not among these keys would make the lookup below throw.
        var lists = new Dictionary<int, JsonArray>
        {
            [GameRules.KindTicket] = new(), [GameRules.KindCoin] = new(), [GameRules.KindDiamond] = new(), [GameRules.KindYield] = new(),
        };
        foreach (var item in GameRules.Shop)
        {
            // For an ad offer, "price" is the number of ads allowed per day and "currentVodNum" is
            // today's count; for other offers the count is 0 and the price is an amount to pay.
            // The price goes out as text.
            lists[item.Kind].Add(new JsonObject
            {
                ["shopId"] = item.ShopId,
                ["icon"] = RewardEndpoints.Icon(ctx, item.Icon),
                ["type"] = item.Kind,
                ["num"] = item.Num,
                ["price"] = item.Price.ToString(CultureInfo.InvariantCulture),
                ["currentVodNum"] = item.TransactionType == GameRules.PayAd
                    ? Accounts.Counter(c, null, ctx.AccountId, ctx.Today, ShopKind(item.ShopId))
                    : 0,
                ["transactionType"] = item.TransactionType,
            });
        }

        return Reply.Success(new JsonObject
        {
            ["ticketList"] = lists[GameRules.KindTicket],
            ["goldList"] = lists[GameRules.KindCoin],
            ["diamondList"] = lists[GameRules.KindDiamond],
            ["propList"] = lists[GameRules.KindYield],
        });
    }));

    public static Task<Reply> Buy(RequestContext ctx)
    {
        ctx.Int("vdoNum", 0, 10_000); // the client's count; the server keeps its own
        var shopId = ctx.Text("shopsId", 16);
        var item = Array.Find(GameRules.Shop, i => i.ShopId == shopId)
            ?? throw Refusal.Invalid($"There is no shop item \"{shopId}\".");
        return ctx.WriteAsync((c, tx) =>
        {
            var data = new JsonObject();
            if (item.TransactionType == GameRules.PayAd)
            {
                // Read in the same transaction that raises it, so the check and the increment see
                // one state. With a price of 3, counts 0, 1 and 2 pass and the fourth ad of the
                // day is refused.
                var seen = Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, ShopKind(shopId));
                if (seen >= item.Price)
                {
                    throw new Refusal(2, $"Daily limit reached: {item.Price} ads a day for this offer.");
                }

                // One ad raises two counters: the offer's own, which the limit above reads, and
                // the one shared under AdsKind.
                data["vdoNum"] = Accounts.AddCounter(c, tx, ctx.AccountId, ctx.Today, ShopKind(shopId));
                Accounts.AddCounter(c, tx, ctx.AccountId, ctx.Today, Accounts.AdsKind);
            }
            else
            {
                // The price is taken as a negative amount in the diamond position, the same one
                // SpecialProp uses.
                Accounts.AddCurrencies(c, tx, ctx.AccountId, 0, -item.Price, 0);
            }

            if (item.Kind == GameRules.KindYield)
            {
                // A yield offer adds nothing to the balances: the reply carries the prop id and
                // item.Num in place of the ad count, and Grant is not called.
                data.Remove("vdoNum");
                data["buildingPropsLogs"] = new JsonObject { ["propsId"] = GameRules.PropYield, ["propsTime"] = item.Num };
            }
            else
            {
                RewardEndpoints.Grant(c, tx, ctx.AccountId, item.Kind, item.Num);
            }

            // Read after the charge and the grant, so the balances in the reply include both.
            data["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId);
            return Reply.Success(data);
        });
    }

    // ---- Boosts ----
    public static Task<Reply> Boost(RequestContext ctx)
    {
        var propsId = ctx.Int("propsId");
        ctx.Int("propsTime", 0); // the client's minutes; the server computes the time itself
        var timeLeft = ctx.Int("propsTimeLeft", 0);
        var type = ctx.Int("type", 0, 1);
        // The two types accept different ids: 10007 may be counted down (type 0) but cannot be
        // extended by an ad (type 1).
        if (type == 1 ? !GameRules.IsAdBoost(propsId) : !GameRules.IsTimedProp(propsId))
        {
            throw Refusal.Invalid(type == 1
                ? "\"propsId\" of a boost ad must be 10008, 10009 or 10010."
                : "\"propsId\" of a countdown must be 10007 to 10010.");
        }

        return ctx.WriteAsync((c, tx) =>
        {
            var data = new JsonObject();
            long remain;
            if (type == 1)
            {
                remain = ExtendProp(c, tx, ctx, propsId, TimeSpan.FromMinutes(GameRules.BoostMinutesPerAd));
                Accounts.CountAd(c, tx, ctx, data);
            }
            else
            {
                // A running countdown reports what is left; the server follows it down, never up.
                remain = ShortenProp(c, tx, ctx, propsId, timeLeft);
                data["isReward"] = Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, Accounts.MainPrizeKind) > 0;
            }

            // Minutes are rounded up, so a prop still running never shows 0: 90,000 ms gives 2, 1
            // ms gives 1, and only 0 gives 0. The exact milliseconds go beside them.
            data["propsLog"] = new JsonObject
            {
                ["propsId"] = propsId,
                ["propsTime"] = (int)Math.Ceiling(remain / 60_000.0),
                ["propsTimeLeft"] = remain,
            };
            return Reply.Success(data);
        });
    }

    public static Task<Reply> PropList(RequestContext ctx)
    {
        // The map comes from the request here, whereas ExtendProp and ShortenProp take the
        // account's current map from the database.
        var map = ctx.Map();
        return Task.FromResult(ctx.Db.Read(c =>
        {
            var list = new JsonArray();
            // Expired rows can remain in the table, so the query filters on expiry; the time left
            // computed below is therefore above zero.
            using var r = c.Query(null, """
                SELECT prop_id, expires_at, created_at FROM props WHERE account_id = $p0 AND map = $p1 AND expires_at > $p2 ORDER BY prop_id
                """, ctx.AccountId, map, ctx.NowMs);
            while (r.Read())
            {
                var created = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2));
                list.Add(new JsonObject
                {
                    ["propId"] = r.GetInt32(0),
                    ["propsTimeLeft"] = r.GetInt64(1) - ctx.NowMs,
                    ["createTime"] = TimeZoneInfo.ConvertTime(created, ctx.Service.Time.LocalTimeZone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                });
            }

            return Reply.Success(new JsonObject { ["propsList"] = list });
        }));
    }

    /// <summary>Adds time to a prop of the account's current map, capped at <see cref="GameRules.BoostCap"/>; returns the ms left.</summary>
    public static long ExtendProp(SqliteConnection c, SqliteTransaction tx, RequestContext ctx, int prop, TimeSpan by)
    {
        var map = (int)c.Long(tx, "SELECT cur_map FROM accounts WHERE id = $p0", ctx.AccountId);
        var expires = c.LongOrNull(tx, "SELECT expires_at FROM props WHERE account_id = $p0 AND map = $p1 AND prop_id = $p2",
            ctx.AccountId, map, prop);
        // A running prop is extended from its expiry, a lapsed or missing one from now. With 10
        // minutes left, adding 5 gives 15; if it ran out an hour ago, adding 5 gives 5.
        var running = expires is { } e && e > ctx.NowMs;
        var from = running ? expires!.Value : ctx.NowMs;
        // The cap is measured from now, not from the prop's start, so a prop can be topped up
        // again as its time runs down.
        var until = Math.Min(from + (long)by.TotalMilliseconds, ctx.NowMs + (long)GameRules.BoostCap.TotalMilliseconds);
        // A running prop keeps its created_at; a lapsed row is reused as a new start, with
        // created_at set to now.
        c.Exec(tx, """
            INSERT INTO props (account_id, map, prop_id, created_at, expires_at) VALUES ($p0, $p1, $p2, $p3, $p4)
            ON CONFLICT (account_id, map, prop_id) DO UPDATE SET expires_at = $p4,
                created_at = CASE WHEN $p5 THEN created_at ELSE $p3 END
            """, ctx.AccountId, map, prop, ctx.NowMs, until, running);
        return until - ctx.NowMs;
    }

    /// <summary>
    /// Lowers a prop's expiry to what the client reports and returns the ms left, or 0 once it is
    /// over. A missing row counts as expiry 0, so it also ends in the delete branch, which then
    /// removes nothing.
    /// </summary>
    private static long ShortenProp(SqliteConnection c, SqliteTransaction tx, RequestContext ctx, int prop, int timeLeftMs)
    {
        var map = (int)c.Long(tx, "SELECT cur_map FROM accounts WHERE id = $p0", ctx.AccountId);
        var expires = c.LongOrNull(tx, "SELECT expires_at FROM props WHERE account_id = $p0 AND map = $p1 AND prop_id = $p2",
            ctx.AccountId, map, prop) ?? 0;
        // The earlier time wins. With 600,000 ms stored, a report of 240,000 cuts it to 240,000,
        // while a report of 900,000 leaves 600,000.
        var until = Math.Min(expires, ctx.NowMs + timeLeftMs);
        if (until <= ctx.NowMs)
        {
            c.Exec(tx, "DELETE FROM props WHERE account_id = $p0 AND map = $p1 AND prop_id = $p2", ctx.AccountId, map, prop);
            return 0;
        }

        c.Exec(tx, "UPDATE props SET expires_at = $p3 WHERE account_id = $p0 AND map = $p1 AND prop_id = $p2", ctx.AccountId, map, prop, until);
        return until - ctx.NowMs;
    }

    // ---- Special props ----
    public static Task<Reply> SpecialProp(RequestContext ctx)
    {
        var type = ctx.Int("type", 0, 1);
        var propsId = ctx.Int("propsId");
        if (propsId is not (GameRules.PropHero or GameRules.PropDoubleOffline))
        {
            throw Refusal.Invalid("\"propsId\" must be 10011 (hero worker) or 10012 (double offline earnings).");
        }

        ctx.Int("propsTime", 0);
        return ctx.WriteAsync((c, tx) =>
        {
            var data = new JsonObject();
            // Type 1 pays with diamonds and returns the new balances under "assets"; type 0 counts
            // an ad instead.
            if (type == 1)
            {
                Accounts.AddCurrencies(c, tx, ctx.AccountId, 0, -GameRules.SpecialPropDiamondPrice, 0);
                data["assets"] = Accounts.Assets(c, tx, ctx.AccountId);
            }
            else
            {
                Accounts.CountAd(c, tx, ctx, data);
            }

            // Both times are fixed at 0, as no expiry is kept for these props here.
            data["propsLog"] = new JsonObject { ["propsId"] = propsId, ["propsTime"] = 0, ["propsTimeLeft"] = 0 };
            return Reply.Success(data);
        });
    }
}
