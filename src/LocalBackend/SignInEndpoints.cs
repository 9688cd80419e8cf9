using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Fernhollow.LocalBackend;

/// <summary>
/// "/local/google/signin", the desktop stand-in of the Google sign-in. An e-mail address alone proves nothing: the
/// first sign-in of an address sets its password, every later one must give it again. The password is kept only as a
/// salted slow hash (<see cref="PasswordHash"/>); after <see cref="MaxWrongPasswords"/> wrong ones in a row the
/// address is locked for <see cref="LockTime"/>. The answer is the user's stable id and an ID token signed with this
/// install's secret.
/// </summary>
internal static class SignInEndpoints
{
    public const int MaxWrongPasswords = 5;
    public static readonly TimeSpan LockTime = TimeSpan.FromMinutes(5);

    private sealed record Stored(string UserId, string Name, byte[] Salt, byte[] Hash, int Iterations);

    public static async Task<Reply> SignIn(RequestContext ctx)
    {
        if (!ctx.Http.Request.HasFormContentType)
        {
            throw Refusal.Invalid("Expected a form post with the fields \"name\", \"email\" and \"password\".");
        }

        var form = await ctx.Http.Request.ReadFormAsync().ConfigureAwait(false);
        var email = AddressKey(form["email"].ToString().Trim());
        if (email == null || !AccountEndpoints.IsEmail(email))
        {
            throw Refusal.Invalid("A valid e-mail address is needed to sign in.");
        }

        var password = form["password"].ToString();
        if (CharacterCount(password) is < PasswordHash.MinLength or > PasswordHash.MaxLength || !AccountEndpoints.IsPrintable(password))
        {
            throw Refusal.Invalid($"A password of {PasswordHash.MinLength} to {PasswordHash.MaxLength} characters is needed to sign in.");
        }

        var key = email;
        var name = AccountEndpoints.Clean(form["name"].ToString(), 64);
        var stored = await ClaimAttemptAsync(ctx, key).ConfigureAwait(false);
        string userId;
        if (stored is null)
        {
            // A new address: its first sign-in sets the password.
            if (name.Length == 0)
            {
                name = key[..key.IndexOf('@')];
            }

            var (salt, hash, iterations) = PasswordHash.Create(password);
            userId = NewUserId();
            var added = await ctx.WriteAsync((c, tx) => c.Exec(tx, """
                INSERT INTO signins (email, user_id, name, salt, hash, iterations, created_at) VALUES ($p0, $p1, $p2, $p3, $p4, $p5, $p6)
                ON CONFLICT DO NOTHING
                """, key, userId, name, salt, hash, iterations, ctx.NowMs)).ConfigureAwait(false);
            if (added == 0)
            {
                throw Refusal.Invalid("This e-mail address was signed up a moment ago: sign in again.");
            }
        }
        else
        {
            // The slow hash runs outside the writer, so a sign-in never holds up the other requests.
            var right = PasswordHash.Matches(password, stored.Salt, stored.Hash, stored.Iterations);
            await ctx.WriteAsync((c, tx) => right
                ? c.Exec(tx, "UPDATE signins SET attempts = 0, name = CASE WHEN $p1 = '' THEN name ELSE $p1 END WHERE email = $p0", key, name)
                : c.Exec(tx, """
                    UPDATE signins SET locked_until = CASE WHEN attempts >= $p1 THEN $p2 ELSE locked_until END,
                        attempts = CASE WHEN attempts >= $p1 THEN 0 ELSE attempts END
                    WHERE email = $p0
                    """, key, MaxWrongPasswords, ctx.NowMs + (long)LockTime.TotalMilliseconds)).ConfigureAwait(false);
            if (!right)
            {
                throw Refusal.Invalid("Wrong password for this e-mail address.");
            }

            userId = stored.UserId;
            if (name.Length == 0)
            {
                name = stored.Name;
            }
        }

        var avatar = ctx.Service.BaseUrl + "/local/avatar/" + userId + ".png";
        return Reply.Success(new JsonObject
        {
            ["userId"] = userId,
            ["email"] = key,
            ["name"] = name,
            ["avatar"] = avatar,
            ["idToken"] = ctx.Service.Signer.Issue(new IdTokenSigner.Claims(userId, key, name, avatar), ctx.Now),
        });
    }

    /// <summary>
    /// Counts a password attempt before the password is checked, so that attempts sent side by side count too; null
    /// for an address not signed up yet. A locked address, or one with all its attempts in use, is refused.
    /// </summary>
    private static Task<Stored?> ClaimAttemptAsync(RequestContext ctx, string key) => ctx.WriteAsync<Stored?>((c, tx) =>
    {
        Stored stored;
        long lockedUntil;
        int attempts;
        using (var r = c.Query(tx, "SELECT user_id, name, salt, hash, iterations, attempts, locked_until FROM signins WHERE email = $p0", key))
        {
            if (!r.Read())
            {
                return null;
            }

            stored = new Stored(r.GetString(0), r.GetString(1), (byte[])r.GetValue(2), (byte[])r.GetValue(3), r.GetInt32(4));
            attempts = r.GetInt32(5);
            lockedUntil = r.GetInt64(6);
        }

        if (lockedUntil > ctx.NowMs || attempts >= MaxWrongPasswords)
        {
            var minutes = Math.Max(1, (int)Math.Ceiling((Math.Max(lockedUntil, ctx.NowMs + 1) - ctx.NowMs) / 60_000.0));
            throw Refusal.Invalid($"Too many wrong passwords for this e-mail address: try again in {minutes} minute{(minutes == 1 ? "" : "s")}.");
        }

        c.Exec(tx, "UPDATE signins SET attempts = attempts + 1 WHERE email = $p0", key);
        return stored;
    });

    /// <summary>
    /// The form an address is known by: compatibility-normalised and case-folded, so that "ＢＯＢ@example.org" and
    /// "bob@example.org" are one address. Null for a text that is not well-formed Unicode.
    /// </summary>
    internal static string? AddressKey(string email)
    {
        try
        {
            var folded = email.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant();
            return folded.Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Characters as a person counts them (Unicode scalar values), not UTF-16 units.</summary>
    internal static int CharacterCount(string text)
    {
        int count = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            count++;
        }

        return count;
    }

    /// <summary>20 decimal digits starting with "1", like the ids of the real sign-in; kept with the address.</summary>
    private static string NewUserId()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        var n = BitConverter.ToUInt64(bytes) % 10_000_000_000_000_000_000UL;
        return "1" + n.ToString("D19", CultureInfo.InvariantCulture);
    }
}
