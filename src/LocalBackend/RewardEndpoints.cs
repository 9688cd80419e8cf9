/*
 * Hands out the prizes that are not tied to building: wheel spins, the timed box, the sunshine
 * offer and the daily ad prize. The server decides each outcome itself and takes nothing from the
 * client's own counts. Limits live in the database, as counters per account and day, as the time
 * the box is ready again, and as one stored sunshine offer per account. Handlers that change
 * something check the limit, record the use and pay within one ctx.WriteAsync transaction, so a
 * refusal leaves no half-paid prize. SunshineOffer has to run before ExchangeSunshine, which
 * redeems the stored offer.
 */
using System.Text.Json.Nodes;

namespace Fernhollow.LocalBackend;

/// <summary>The lucky wheel, the treasure box, the sunshine prize and the ad counter with its daily diamond prize.</summary>
internal static class RewardEndpoints
{
    /// <summary>
    /// The counter key for spins. SpinWheel counts under it and WheelItems reads it back, so both
    /// must use the same text.
    /// </summary>
    public const string WheelKind = "wheel";
    public const string BoxKind = "box";

    // ---- Lucky wheel ----
    public static Task<Reply> WheelItems(RequestContext ctx) => Task.FromResult(ctx.Db.Read(c =>
    {
        var items = new JsonArray();
        foreach (var p in GameRules.Wheel)
        {
            var icon = Icon(ctx, p.Icon);
            items.Add(new JsonObject
            {
                ["itemID"] = p.ItemId, ["title"] = p.Title, ["icon"] = icon, ["rewardIcon"] = icon, ["number"] = p.Number, ["type"] = p.Kind,
            });
        }

        return Reply.Success(new JsonObject
        {
            ["items"] = items,
            ["maxCount"] = GameRules.WheelSpinsPerDay,
            ["num"] = Accounts.Counter(c, null, ctx.AccountId, ctx.Today, WheelKind),
        });
    }));

    public static Task<Reply> SpinWheel(RequestContext ctx)
    {
        // The value is dropped, but the call still refuses a request whose field is missing, not a
        // whole number or outside 0 to 10,000.
        ctx.Int("frequency", 0, 10_000); // the client's count; the server keeps its own
        return ctx.WriteAsync((c, tx) =>
        {
            // Read inside the write transaction, so the limit check and the increment below see
            // the same count.
            var today = Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, WheelKind);
            if (today >= GameRules.WheelSpinsPerDay)
            {
                throw new Refusal(2, $"No spins left today: {GameRules.WheelSpinsPerDay} a day.");
            }

            // The weights are copied in table order, so the index that Draw returns points at the
            // matching prize in the same table.
            Span<int> weights = stackalloc int[GameRules.Wheel.Length];
            for (var i = 0; i < weights.Length; i++)
            {
                weights[i] = GameRules.Wheel[i].Weight;
            }

            var prize = GameRules.Wheel[GameRules.Draw(weights)];
            // Building this object also records the spin: AddCounter raises today's count and its
            // result becomes todayNum.
            var data = new JsonObject
            {
                ["itemId"] = prize.ItemId,
                ["todayNum"] = Accounts.AddCounter(c, tx, ctx.AccountId, ctx.Today, WheelKind),
            };
            c.Exec(tx, "UPDATE accounts SET wheel_total = wheel_total + 1 WHERE id = $p0", ctx.AccountId);
            Accounts.CountAd(c, tx, ctx, data);
            // A yield prize is not credited on the server and changes no balance, so its reply
            // names the item and leaves out assetsVO.
            if (prize.Kind == GameRules.KindYield)
            {
                // The client adds `number` minutes of income for the wheel item named here.
                data["propVO"] = new JsonObject { ["propId"] = prize.ItemId };
            }
            else
            {
                Grant(c, tx, ctx.AccountId, prize.Kind, prize.Number);
                data["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId);
            }

            return Reply.Success(data);
        });
    }

    // ---- Treasure box ----
    public static Task<Reply> BoxCooldown(RequestContext ctx) => Task.FromResult(ctx.Db.Read(c =>
        Reply.Success(new JsonObject { ["remainTime"] = RemainingBoxMs(c, null, ctx) })));

    public static Task<Reply> OpenBox(RequestContext ctx) => ctx.WriteAsync((c, tx) =>
    {
        var remain = RemainingBoxMs(c, tx, ctx);
        if (remain > 0)
        {
            // The refusal carries the remaining milliseconds as data too, so the client can set
            // its timer. For 90,500 ms the message says 00:01:30, as the format drops the
            // fraction.
            throw new Refusal(2, $"The box opens in {TimeSpan.FromMilliseconds(remain):hh\\:mm\\:ss}.", new JsonObject { ["remainTime"] = remain });
        }

        Span<int> weights = stackalloc int[GameRules.BoxPrizes.Length];
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = GameRules.BoxPrizes[i].Weight;
        }

        var gold = GameRules.BoxPrizes[GameRules.Draw(weights)].Gold;
        // An int holds about 24.8 days in milliseconds, so the cooldown has to stay below that.
        var cooldown = (int)GameRules.BoxCooldown.TotalMilliseconds;
        // Stored as an absolute time in Unix milliseconds, so the wait goes on while the server is
        // not running.
        c.Exec(tx, "UPDATE accounts SET box_ready_at = $p1 WHERE id = $p0", ctx.AccountId, ctx.NowMs + cooldown);
        Accounts.AddCurrencies(c, tx, ctx.AccountId, gold, 0, 0);
        Accounts.AddCounter(c, tx, ctx.AccountId, ctx.Today, BoxKind);
        var data = new JsonObject { ["reward"] = gold, ["remainTime"] = cooldown };
        Accounts.CountAd(c, tx, ctx, data);
        data["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId);
        return Reply.Success(data);
    });

    private static int RemainingBoxMs(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction? tx, RequestContext ctx)
    {
        var ready = c.Long(tx, "SELECT box_ready_at FROM accounts WHERE id = $p0", ctx.AccountId);
        // A ready time in the past gives a negative difference, which becomes 0 and means the box
        // can be opened. The upper bound keeps the cast to int from overflowing.
        return (int)Math.Clamp(ready - ctx.NowMs, 0, int.MaxValue);
    }

    // ---- Sunshine prize ----
    public static Task<Reply> SunshineOffer(RequestContext ctx) => ctx.WriteAsync((c, tx) =>
    {
        // An offer that has not expired is returned as it stands, so asking again cannot draw a
        // better prize. The reader is closed before a new offer is written.
        using (var r = c.Query(tx, "SELECT type, num, offered_at FROM sunshine WHERE account_id = $p0", ctx.AccountId))
        {
            if (r.Read() && ctx.NowMs - r.GetInt64(2) < (long)GameRules.SunOfferLifetime.TotalMilliseconds)
            {
                return Reply.Success(SunReply(r.GetInt32(0), r.GetInt32(1)));
            }
        }

        Span<int> weights = stackalloc int[GameRules.SunPrizes.Length];
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = GameRules.SunPrizes[i].Weight;
        }

        var (type, num, _) = GameRules.SunPrizes[GameRules.Draw(weights)];
        // The account has at most one offer, and a new draw overwrites the expired one.
        c.Exec(tx, """
            INSERT INTO sunshine (account_id, type, num, offered_at) VALUES ($p0, $p1, $p2, $p3)
            ON CONFLICT (account_id) DO UPDATE SET type = $p1, num = $p2, offered_at = $p3
            """, ctx.AccountId, type, num, ctx.NowMs);
        return Reply.Success(SunReply(type, num));
    });

    private static JsonObject SunReply(int type, int num) =>
        new() { ["sunshineReward"] = new JsonObject { ["type"] = type, ["rewardNum"] = num } };

    public static Task<Reply> ExchangeSunshine(RequestContext ctx)
    {
        // 1 pays for the prize with diamonds, 0 counts it as a watched ad.
        var mode = ctx.Int("type", 0, 1);
        var propsId = ctx.Int("propsId");
        if (propsId is not (GameRules.PropYield or GameRules.PropDiscount or GameRules.KindDiamond))
        {
            throw Refusal.Invalid("\"propsId\" must be 10001, 10007 or 2.");
        }

        var num = ctx.Int("num", 0, 100_000);
        // Read for its check alone: a missing or negative value is refused.
        ctx.Int("timeLeft", 0); // the server computes the discount time itself
        return ctx.WriteAsync((c, tx) =>
        {
            using (var r = c.Query(tx, "SELECT type, num FROM sunshine WHERE account_id = $p0", ctx.AccountId))
            {
                // Type and amount must both equal the stored offer, so the client cannot raise the
                // amount or claim without an offer.
                if (!r.Read() || r.GetInt32(0) != propsId || r.GetInt32(1) != num)
                {
                    throw new Refusal(2, "This sunshine prize is not on offer.");
                }
            }

            // Removed first, so one offer pays once. If a refusal follows, such as the one for
            // buying diamonds, the rollback brings the offer back.
            c.Exec(tx, "DELETE FROM sunshine WHERE account_id = $p0", ctx.AccountId);
            var data = new JsonObject();
            if (mode == 1)
            {
                if (propsId == GameRules.KindDiamond)
                {
                    throw new Refusal(2, "Diamonds cannot be bought with diamonds.");
                }

                Accounts.AddCurrencies(c, tx, ctx.AccountId, 0, -GameRules.SunDiamondPrice, 0);
            }
            else
            {
                // Raises the same daily counter that MainPagePrize compares with its goal, so this
                // ad counts toward that prize.
                Accounts.AddCounter(c, tx, ctx.AccountId, ctx.Today, Accounts.AdsKind);
            }

            switch (propsId)
            {
                case GameRules.PropYield:
                    // propsTimeLeft is in minutes here but in milliseconds for the discount below:
                    // 5 is sent as 5 in this case and as 300000 in the other.
                    data["propsLog"] = new JsonObject { ["propsId"] = propsId, ["propsTimeLeft"] = num }; // minutes of income
                    break;
                case GameRules.PropDiscount:
                    // The client adds propsTimeLeft / 60000 minutes of discount; the server keeps the same time as a prop.
                    ShopEndpoints.ExtendProp(c, tx, ctx, GameRules.PropDiscount, TimeSpan.FromMinutes(num));
                    // The multiplication is done in long because 100,000 minutes are 6,000,000,000
                    // ms, more than an int holds. Up to 35,791 minutes the value is exact; above
                    // that the reply is capped at 2147483647.
                    data["propsLog"] = new JsonObject { ["propsId"] = propsId, ["propsTimeLeft"] = (int)Math.Min(int.MaxValue, num * 60_000L) };
                    break;
                default:
                    // Only the diamond prize gets here, as the propsId check at the top admits no
                    // fourth value.
                    Accounts.AddCurrencies(c, tx, ctx.AccountId, 0, num, 0);
                    break;
            }

            // Balances are sent when they changed, by the price paid or by the diamonds won. The
            // ad entries below cover the remaining case, so a reply holds one set or the other.
            if (mode == 1 || propsId == GameRules.KindDiamond)
            {
                data["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId);
            }

            if (mode == 0 && propsId != GameRules.KindDiamond)
            {
                // A diamond prize answers with its totals alone: the client confirms it only when they are the one entry.
                data["advNum"] = Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, Accounts.AdsKind);
                data["isReward"] = Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, Accounts.MainPrizeKind) > 0;
            }

            return Reply.Success(data);
        });
    }

    // ---- Ads ----
    public static Task<Reply> RecordAd(RequestContext ctx) => ctx.WriteAsync((c, tx) =>
    {
        var data = new JsonObject();
        Accounts.CountAd(c, tx, ctx, data);
        return Reply.Success(data);
    });

    public static Task<Reply> MainPagePrize(RequestContext ctx) => ctx.WriteAsync((c, tx) =>
    {
        var ads = Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, Accounts.AdsKind);
        // Checked before the goal, so a player who has collected the prize is told so whatever the
        // ad count is.
        if (Accounts.Counter(c, tx, ctx.AccountId, ctx.Today, Accounts.MainPrizeKind) > 0)
        {
            throw Refusal.Invalid("Today's ad prize was collected already.");
        }

        if (ads < GameRules.MainPageAdsGoal)
        {
            throw Refusal.Invalid($"Watch {GameRules.MainPageAdsGoal} ads today first ({ads} so far).");
        }

        // This counter is the mark that the prize was collected. It is kept per server day, so the
        // prize opens again the next day.
        Accounts.AddCounter(c, tx, ctx.AccountId, ctx.Today, Accounts.MainPrizeKind);
        Accounts.AddCurrencies(c, tx, ctx.AccountId, 0, GameRules.MainPageDiamonds, 0);
        return Reply.Success(new JsonObject
        {
            ["rewardNum"] = GameRules.MainPageDiamonds,
            ["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId),
            ["currentTime"] = ctx.NowMs,
        });
    });

    // ---- Shared ----
    public static void Grant(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, long id, int kind, int number)
    {
        // A kind without a case pays nothing and raises no error. SpinWheel handles the yield kind
        // itself and does not pass it here.
        switch (kind)
        {
            case GameRules.KindCoin:
                Accounts.AddCurrencies(c, tx, id, number, 0, 0);
                break;
            case GameRules.KindDiamond:
                Accounts.AddCurrencies(c, tx, id, 0, number, 0);
                break;
            case GameRules.KindTicket:
                Accounts.AddCurrencies(c, tx, id, 0, 0, number);
                break;
        }
    }

    /// <summary>
    /// Builds an absolute address from the server's own base, so the client can load the icon
    /// without knowing the port.
    /// </summary>
    public static string Icon(RequestContext ctx, string name) => ctx.Service.BaseUrl + "/local/icon/" + name + ".png";
}
