/*
 * Answers the account requests of the local backend: device validation, Google login, skins,
 * advanced functions and web binding. ValidateDevice comes first for a device, since it creates
 * the account if needed and issues the token whose hash later requests are matched by. Handlers
 * check the request's form up front, then do their state checks and updates inside one
 * ctx.WriteAsync callback, so a decision and its write rest on the same data. Failed checks throw
 * a Refusal with a code and message. Balances, counters and the userInfo record come from
 * Accounts.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Fernhollow.LocalBackend;

/// <summary>Device validation, the Google login, the desktop sign-in, skins, advanced functions and web binding.</summary>
internal static class AccountEndpoints
{
    // ---- "/auth/device" ----
    public static async Task<Reply> ValidateDevice(RequestContext ctx)
    {
        if (!ctx.Param.TryGetProperty("device", out var device) || device.ValueKind != JsonValueKind.Object)
        {
            throw Refusal.Invalid("The request lacks the device description.");
        }

        // Both a missing id and one that fails the text checks in DeviceId end in this refusal.
        var deviceId = DeviceId(device) ?? throw Refusal.Invalid("The device description has no device id (\"androidId\").");
        // Only the hash is stored in the devices table; the plain token exists just in this reply,
        // so it cannot be read back from the database later.
        var token = SessionTokens.NewToken();
        var hash = SessionTokens.Hash(token);
        var data = await ctx.WriteAsync((c, tx) =>
        {
            // The new hash replaces the old one in this write: from its commit on, the old token is unknown.
            var id = c.LongOrNull(tx, "SELECT account_id FROM devices WHERE device_id = $p0", deviceId);
            // An unknown device gets a new guest account, and both rows are written in the same
            // transaction. A known device keeps its account and only changes its token.
            if (id is null)
            {
                id = Accounts.Create(c, tx, ctx.NowMs);
                c.Exec(tx, "INSERT INTO devices (device_id, account_id, token_hash, validated_at) VALUES ($p0, $p1, $p2, $p3)",
                    deviceId, id.Value, hash, ctx.NowMs);
            }
            else
            {
                c.Exec(tx, "UPDATE devices SET token_hash = $p1, validated_at = $p2 WHERE device_id = $p0", deviceId, hash, ctx.NowMs);
            }

            var data = new JsonObject
            {
                ["hasUpdate"] = false,
                ["appInfo"] = new JsonObject
                {
                    ["isReward"] = Accounts.Counter(c, tx, id.Value, ctx.Today, Accounts.MainPrizeKind) > 0,
                    ["time"] = ctx.NowMs,
                    ["buildingPropS"] = new JsonArray(),
                },
                ["userInfo"] = Accounts.UserInfo(c, tx, id.Value, token),
                ["token"] = token,
                ["reviewMode"] = false,
            };
            return data;
        }).ConfigureAwait(false);
        return Reply.Success(data);
    }

    /// <summary>A device is known by its "androidId" (else "serialno", else "imei"): printable text of 1 to 128 characters.</summary>
    private static string? DeviceId(JsonElement device)
    {
        // Keys are tried in this order, and one that is missing, not a string, empty, too long or
        // unprintable is passed over for the next. The key is part of the result, so
        // "serialno:123" and "imei:123" remain two different devices.
        foreach (var key in (ReadOnlySpan<string>)["androidId", "serialno", "imei"])
        {
            if (device.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
                && v.GetString() is { Length: > 0 and <= 128 } s && IsPrintable(s))
            {
                return key + ":" + s;
            }
        }

        return null;
    }

    // ---- "/building/user/login" ----

    /// <summary>
    /// Binds the device's account to a Google account. Who the player is comes from the verified ID token alone (its
    /// "sub", "name", "email" and "picture"); the record's own name, mail and icon are not trusted. The record's
    /// "account" must name the token's user.
    /// </summary>
    public static async Task<Reply> Login(RequestContext ctx)
    {
        var account = ctx.Text("account", 64);
        if (ctx.Int("accountType") != 2)
        {
            throw Refusal.Invalid("\"accountType\" must be 2 (a Google account).");
        }

        // The ID token is read from the posted form, unlike the account fields, which come through
        // the ctx helpers.
        var form = await ctx.Http.Request.ReadFormAsync().ConfigureAwait(false);
        var idToken = form["idToken"].ToString();
        // Only the first case leads on to the binding. The guarded case has to stay above the
        // plain Valid one, which catches a genuine token whose "sub" differs from the requested
        // account.
        switch (ctx.Service.Signer.Verify(idToken, ctx.Now, out var who))
        {
            case IdTokenSigner.Verdict.Valid when who.Sub == account:
                break;
            case IdTokenSigner.Verdict.Valid:
                throw Refusal.Invalid("The sign-in belongs to another account.");
            case IdTokenSigner.Verdict.Expired:
                throw Refusal.Invalid("The sign-in has expired: sign in again.");
            case IdTokenSigner.Verdict.Forged:
                throw Refusal.Invalid("The sign-in token is not genuine.");
            case IdTokenSigner.Verdict.WrongAudience:
                throw Refusal.Invalid("The sign-in token was issued for another app.");
            default:
                throw Refusal.Invalid("The sign-in token is missing or malformed.");
        }

        // Each of these helpers returns an empty string for a value it rejects, and the UPDATE
        // below reads an empty string as "keep the stored value". A bad picture link therefore
        // doesn't block the login.
        var icon = SafeUrl(who.Picture);
        var name = Clean(who.Name, 64);
        var mail = Clean(who.Email, 254);
        var tokenHash = ctx.TokenHash!;
        var info = await ctx.WriteAsync((c, tx) =>
        {
            // The device is looked up by token hash inside the write, so a token replaced by a
            // newer validation in the meantime is refused here.
            var deviceId = c.Text(tx, "SELECT device_id FROM devices WHERE token_hash = $p0", tokenHash)
                ?? throw Refusal.Invalid(BackendService.UnknownToken);
            // The account that already holds this Google id, or null if there is none; current is
            // the Google id bound to the device's present account.
            var owner = c.LongOrNull(tx, "SELECT id FROM accounts WHERE google_id = $p0", account);
            var current = c.Text(tx, "SELECT google_id FROM accounts WHERE id = $p0", ctx.AccountId);
            // A Google account with a game keeps it; one without takes over a guest account, or starts a new game
            // when this device's account belongs to another Google account already. An account bound by an older
            // install to this address stays with the device that holds it (and only with that one).
            var keep = current == null || (owner == null && current == LegacyDesktopIds.UserIdOf(mail));
            // Say the device is on account 100005. If the Google id belongs to 100009, the target
            // is 100009; if nobody holds it and 100005 is a guest, the target is 100005; if 100005
            // is bound to a different Google id and the legacy case doesn't apply, a new account
            // is created.
            var target = owner ?? (keep ? ctx.AccountId : Accounts.Create(c, tx, ctx.NowMs));
            if (target != ctx.AccountId)
            {
                // The device moves to that account, and the next validation returns it.
                c.Exec(tx, "UPDATE devices SET account_id = $p1 WHERE device_id = $p0", deviceId, target);
            }

            // Setting status to 1 is what Mission later reads as being signed in.
            c.Exec(tx, """
                UPDATE accounts SET google_id = $p1, status = 1,
                    user_name = CASE WHEN $p2 = '' THEN user_name ELSE $p2 END,
                    icon = CASE WHEN $p3 = '' THEN icon ELSE $p3 END,
                    email = CASE WHEN $p4 = '' THEN email ELSE $p4 END
                WHERE id = $p0
                """, target, account, name, icon, mail);
            // Reads the target account, which may differ from ctx.AccountId after a move, and
            // leaves out the token because the device keeps the one it has.
            return Accounts.UserInfo(c, tx, target);
        }).ConfigureAwait(false);
        return Reply.Success(new JsonObject { ["userInfo"] = info });
    }

    // ---- Worker skins ----
    public static Task<Reply> UnlockSkin(RequestContext ctx)
    {
        var skin = ctx.Text("workerSkin", 16);
        // A negative price marks a name that is not for sale; it is refused inside the write
        // below.
        var price = GameRules.SkinPrice(skin);
        return ctx.WriteAsync((c, tx) =>
        {
            var owned = OwnedSkins(c, tx, ctx.AccountId);
            if (price < 0)
            {
                throw new Refusal(91, $"\"{skin}\" is not a skin that can be unlocked.");
            }

            if (Array.IndexOf(owned, skin) >= 0)
            {
                throw new Refusal(91, $"Skin {skin} is owned already.");
            }

            var diamonds = c.Long(tx, "SELECT diamond FROM accounts WHERE id = $p0", ctx.AccountId);
            // Checked here as well as in AddCurrencies so that the message can name the skin and
            // its price; both refuse with code 90.
            if (diamonds < price)
            {
                throw new Refusal(90, $"Not enough diamonds: skin {skin} costs {price}, you have {diamonds}.");
            }

            // Coins and tickets change by 0 and diamonds by the negative price. The charge and the
            // new skin list are written in the same transaction, so they belong together.
            Accounts.AddCurrencies(c, tx, ctx.AccountId, 0, -price, 0, refusalCode: 90);
            // The new skin is appended to the owned ones and, in the update below, also becomes
            // the current skin.
            var list = string.Join(GameRules.SkinSeparator, [.. owned, skin]);
            c.Exec(tx, "UPDATE accounts SET skins = $p1, cur_skin = $p2 WHERE id = $p0", ctx.AccountId, list, skin);
            return Reply.Success(new JsonObject { ["skinList"] = list, ["assetsVO"] = Accounts.Assets(c, tx, ctx.AccountId) });
        });
    }

    public static Task<Reply> ChangeSkin(RequestContext ctx)
    {
        var skin = ctx.Text("workerSkin", 16);
        return ctx.WriteAsync((c, tx) =>
        {
            var list = c.Text(tx, "SELECT skins FROM accounts WHERE id = $p0", ctx.AccountId) ?? "A";
            var owned = list.Split(GameRules.SkinSeparator);
            // "Random" is a mode and not an owned skin, so it is judged by count: "A" alone is
            // refused, while two owned skins are enough. Other names must match an owned entry
            // exactly.
            var allowed = skin == "Random" ? owned.Length >= 2 : Array.IndexOf(owned, skin) >= 0;
            if (!allowed)
            {
                // The refusal carries the stored list, so the caller learns which skins the
                // account really owns.
                throw new Refusal(Reply.Invalid,
                    skin == "Random" ? "Random workers need at least two skins." : $"Skin \"{skin}\" is not owned.",
                    new JsonObject { ["skinList"] = list });
            }

            c.Exec(tx, "UPDATE accounts SET cur_skin = $p1 WHERE id = $p0", ctx.AccountId, skin);
            return Reply.Success(new JsonObject { ["skinList"] = list, ["curSkin"] = skin });
        });
    }

    /// <summary>
    /// The transaction may be null for a read outside a write. A null result counts as owning just
    /// skin "A", the one each new account starts with.
    /// </summary>
    public static string[] OwnedSkins(SqliteConnection c, SqliteTransaction? tx, long id) =>
        (c.Text(tx, "SELECT skins FROM accounts WHERE id = $p0", id) ?? "A").Split(GameRules.SkinSeparator);

    // ---- Advanced functions ----
    public static Task<Reply> ActivationInfo(RequestContext ctx) => Task.FromResult(ctx.Db.Read(c =>
    {
        // Uses the same Mission values that Activate tests, so the progress reported here matches
        // the conditions applied there.
        var m = Mission(c, null, ctx.AccountId);
        return Reply.Success(new JsonObject
        {
            ["requireLogin"] = m.RequireLogin,
            ["currentIsLogin"] = m.IsLogin,
            ["requireBigTurntable"] = m.RequireWheel,
            ["currentBigTurntable"] = m.Wheel,
            ["requireHouseNum"] = m.RequireHouses,
            ["currentHouseNum"] = m.Houses,
        });
    }));

    public static Task<Reply> Activate(RequestContext ctx) => ctx.WriteAsync((c, tx) =>
    {
        var m = Mission(c, tx, ctx.AccountId);
        // The web binding is tested before the mission, so an account lacking both gets code 3,
        // and code 2 only once it is bound.
        if (c.Text(tx, "SELECT wid FROM accounts WHERE id = $p0", ctx.AccountId) is null)
        {
            throw new Refusal(3, "Bind a web account first: open the link from the website.");
        }

        // Sign-in counts only when it is required, while the wheel and house totals must reach
        // their minimum; exactly the required number is enough.
        if ((m.RequireLogin && !m.IsLogin) || m.Wheel < m.RequireWheel || m.Houses < m.RequireHouses)
        {
            throw new Refusal(2, $"Not yet: sign in, spin the wheel {m.RequireWheel} times and build {m.RequireHouses} houses.");
        }

        c.Exec(tx, "UPDATE accounts SET is_activation = 1 WHERE id = $p0", ctx.AccountId);
        return Reply.Success(new JsonObject { ["userInfo"] = Accounts.UserInfo(c, tx, ctx.AccountId) });
    });

    /// <summary>
    /// Pairs each requirement with the account's current value, so that reporting and checking
    /// share one set of numbers.
    /// </summary>
    private readonly record struct MissionState(bool RequireLogin, bool IsLogin, int RequireWheel, int Wheel, int RequireHouses, int Houses);

    /// <summary>
    /// Requirements come from GameRules and current values from the database. Signed in means
    /// status 1, which Login sets; a new account starts at 0.
    /// </summary>
    private static MissionState Mission(SqliteConnection c, SqliteTransaction? tx, long id) => new(
        GameRules.AdvancedRequireLogin,
        c.Long(tx, "SELECT status FROM accounts WHERE id = $p0", id) == 1,
        GameRules.AdvancedRequireWheelSpins,
        (int)c.Long(tx, "SELECT wheel_total FROM accounts WHERE id = $p0", id),
        GameRules.AdvancedRequireHouses,
        Accounts.HouseCount(c, tx, id));

    // ---- Web binding ----

    public static Task<Reply> BindWeb(RequestContext ctx)
    {
        var encrypted = ctx.Text("wid", 1024);
        if (!ctx.Service.Cipher.TryDecrypt(encrypted, out var plain))
        {
            throw Refusal.Invalid("The web id does not decrypt.");
        }

        // The id is what stands between the first colon and the final character, which is dropped.
        // "k:ab}" has its colon at 1 and length 5, so it gives "ab"; "k:}" leaves only 2
        // characters from the colon on and gives an empty id, refused below. Further colons stay
        // part of the id.
        var colon = plain.IndexOf(':');
        var webId = colon < 0 || plain.Length - colon < 3 ? "" : plain[(colon + 1)..^1];
        if (webId.Length is 0 or > BindLinks.MaxWebIdLength || !IsPrintable(webId))
        {
            throw Refusal.Invalid("The web id is malformed.");
        }

        return ctx.WriteAsync((c, tx) =>
        {
            var current = c.Text(tx, "SELECT wid FROM accounts WHERE id = $p0", ctx.AccountId);
            // An account that is unbound or already bound to this same web id passes; only a
            // different one is refused.
            if (current != null && current != webId)
            {
                throw new Refusal(3, "This game account is bound to another web account.");
            }

            // The reverse check: a web id may belong to one game account. The refusal names the
            // holder's uid.
            var holder = c.LongOrNull(tx, "SELECT id FROM accounts WHERE wid = $p0", webId);
            if (holder is { } other && other != ctx.AccountId)
            {
                throw new Refusal(2, "This web account is bound to another game account.", new JsonObject { ["uid"] = other });
            }

            // Only a link this backend issued binds, once, before it expires; a refusal above leaves it unused.
            BindLinks.Redeem(c, tx, encrypted, webId, ctx.NowMs);

            // Runs after Redeem, so the binding is stored only if the link was accepted.
            c.Exec(tx, "UPDATE accounts SET wid = $p1 WHERE id = $p0", ctx.AccountId, webId);
            return Reply.Success(new JsonObject { ["userInfo"] = Accounts.UserInfo(c, tx, ctx.AccountId) });
        });
    }

    // ---- Text checks ----
    internal static bool IsPrintable(string s)
    {
        // Rejects control characters such as tabs and line breaks. An empty string passes, so
        // callers that need text check the length themselves.
        foreach (var ch in s)
        {
            if (char.IsControl(ch))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Trims, then cuts to max UTF-16 units, then checks what is left: with max 5, "  abcdefg"
    /// becomes "abcde". A control character in the kept part empties the whole result, while one
    /// beyond the cut has no effect.
    /// </summary>
    internal static string Clean(string s, int max)
    {
        s = s.Trim();
        if (s.Length > max)
        {
            s = s[..max];
        }

        return IsPrintable(s) ? s : "";
    }

    /// <summary>
    /// A rough shape check: exactly one '@' with something on both sides and no whitespace or
    /// control characters. "a@b" passes at the minimum length of 3, since no dot is required.
    /// IndexOf returns -1 when there is no '@', which the at &lt;= 0 test covers together with a
    /// leading one.
    /// </summary>
    internal static bool IsEmail(string s)
    {
        var at = s.IndexOf('@');
        if (s.Length is < 3 or > 254 || at <= 0 || at != s.LastIndexOf('@') || at == s.Length - 1)
        {
            return false;
        }

        foreach (var ch in s)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Accepts only absolute http or https addresses and returns the text as given, not in a
    /// normalised form; other input gives an empty string.
    /// </summary>
    private static string SafeUrl(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? s : "";
}
