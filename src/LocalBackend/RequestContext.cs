using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Fernhollow.LocalBackend;

/// <summary>One request as a handler sees it: the account, the decrypted parameter record and the server's clock.</summary>
internal sealed class RequestContext
{
    public RequestContext(BackendService service, HttpContext http, long accountId, string? tokenHash, JsonElement param, DateTimeOffset now)
    {
        Service = service;
        Http = http;
        AccountId = accountId;
        TokenHash = tokenHash;
        Param = param;
        Now = now;
        NowMs = now.ToUnixTimeMilliseconds();
        Today = service.DayOf(now);
    }

    public BackendService Service { get; }

    public HttpContext Http { get; }

    /// <summary>The account of the "token" header; 0 for the endpoints that need none.</summary>
    public long AccountId { get; }

    /// <summary>The SHA-256 hash of the request's login token; null for the endpoints that need none.</summary>
    public string? TokenHash { get; }

    /// <summary>The request record (a JSON object), or an undefined element for operations without one.</summary>
    public JsonElement Param { get; }

    public DateTimeOffset Now { get; }

    public long NowMs { get; }

    /// <summary>The server's day as yyyymmdd in its local time zone; daily limits count per day.</summary>
    public int Today { get; }

    public BackendDatabase Db => Service.Db;

    /// <summary>
    /// Runs a write of this request. With a login token, the write first checks inside its own savepoint that the
    /// token still belongs to <see cref="AccountId"/>: a validation or login that retired or moved the token in the
    /// meantime refuses the write (code 0) instead of letting it land.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        if (TokenHash is not { } hash)
        {
            return Db.WriteAsync(work);
        }

        var account = AccountId;
        return Db.WriteAsync((c, tx) => SessionTokens.AccountOf(c, tx, hash) == account
            ? work(c, tx)
            : throw Refusal.Invalid(BackendService.UnknownToken));
    }

    /// <summary>An integer field of the request record, checked against [min, max].</summary>
    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (Param.ValueKind != JsonValueKind.Object || !Param.TryGetProperty(name, out var v))
        {
            throw Refusal.Invalid($"The request lacks \"{name}\".");
        }

        if (!TryReadInt(v, out var value))
        {
            throw Refusal.Invalid($"\"{name}\" must be a whole number.");
        }

        if (value < min || value > max)
        {
            throw Refusal.Invalid(value < 0 && min >= 0
                ? $"\"{name}\" must not be negative."
                : $"\"{name}\" must be between {min} and {max}.");
        }

        return value;
    }

    /// <summary>A JSON number that is a 32-bit integer, or a text of one (lenient, like the client's own reading).</summary>
    private static bool TryReadInt(JsonElement v, out int value)
    {
        value = 0;
        return v.ValueKind switch
        {
            JsonValueKind.Number => v.TryGetInt32(out value),
            JsonValueKind.String => int.TryParse(v.GetString(), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    /// <summary>A text field of the request record; null is refused unless allowed.</summary>
    public string Text(string name, int maxLength, bool allowNull = false)
    {
        if (Param.ValueKind != JsonValueKind.Object || !Param.TryGetProperty(name, out var v))
        {
            throw Refusal.Invalid($"The request lacks \"{name}\".");
        }

        if (v.ValueKind == JsonValueKind.Null && allowNull)
        {
            return "";
        }

        if (v.ValueKind != JsonValueKind.String)
        {
            throw Refusal.Invalid($"\"{name}\" must be a text.");
        }

        var s = v.GetString()!;
        if (s.Length > maxLength)
        {
            throw Refusal.Invalid($"\"{name}\" is longer than {maxLength} characters.");
        }

        return s;
    }

    public int Map() => Int("map") is var m && GameRules.IsMap(m)
        ? m
        : throw Refusal.Invalid("\"map\" must be a map id from 1001 to 1003.");

    public int Area() => Int("area") is var a && GameRules.IsArea(a)
        ? a
        : throw Refusal.Invalid("\"area\" must be a plot id from 101 to 104.");

    /// <summary>A house number within its plot (plots hold 12, 10, 8 and 6 houses).</summary>
    public int House(int area)
    {
        var h = Int("house");
        var count = GameRules.HouseCount(area);
        return h >= 1 && h <= count
            ? h
            : throw Refusal.Invalid($"\"house\" must be from 1 to {count} on plot {GameRules.PlotLetter(area)}.");
    }
}
