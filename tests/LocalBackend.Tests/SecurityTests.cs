/*
 * Checks who may act on an account: a replaced login token must stop working, an ID token must be
 * signed by this install's key for the account it is used on, and a sign-in needs the right
 * password. The usual path is a sign-in, which returns a userId and an idToken, then a login form
 * that carries both and is sent with the device's login token, then a validation that shows which
 * account the device now has. Some tests also reach into the server's database to hold its writer,
 * plant an old account state or read stored rows. The signing key test starts servers of its own
 * in a temporary folder.
 */
namespace Fernhollow.LocalBackend.Tests;

/// <summary>Login tokens, ID tokens and the sign-in stand-in under attack: races, forgeries and takeovers.</summary>
public sealed class SecurityTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Shared by the tests of this class, accounts included, which is why the e-mail addresses used
    /// with it contain a fresh GUID.
    /// </summary>
    private readonly ServerFixture f;

    public SecurityTests(ServerFixture fixture) => f = fixture;

    [Fact]
    public async Task A_retired_token_stays_retired_however_its_first_use_races_the_revalidation()
    {
        // Eight devices at a time, each racing the first uses of its token against its own re-validation.
        var stale = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            // Counts the trials in which the old token still worked. A bad interleaving may show
            // up only rarely, hence 8 x 250 = 2,000 races, and a single failure among them fails
            // the test.
            var count = 0;
            for (var trial = 0; trial < 250; trial++)
            {
                count += await RaceOnceAsync() ? 0 : 1;
            }

            return count;
        })));
        Assert.Equal(0, stale.Sum());
    }

    [Theory]
    [InlineData("a re-validation retires the token")]
    [InlineData("a login moves the device to another account")]
    public async Task A_write_checked_before_its_token_changes_hands_but_queued_behind_the_change_is_refused(string change)
    {
        var player = await f.NewPlayerAsync();
        TestClient next;
        Func<Task<Envelope>> send;
        // The case is chosen by the start of its description, so rewording the InlineData text can
        // silently switch it to the login branch.
        if (change.StartsWith("a re-validation", StringComparison.Ordinal))
        {
            // A second client for the same device gets the new token, while the first keeps the
            // retired one and uses it for the late write.
            next = new TestClient(f.Server, f.Http, player.DeviceId);
            send = next.ValidateAsync;
        }
        else
        {
            // The Google account already has a game on another device: the login moves this device there.
            var owner = await f.NewPlayerAsync();
            var signIn = await SignInAsync(owner, $"{Guid.NewGuid():N}@example.org", "the owner's password");
            var (userId, idToken) = (signIn["userId"].GetString()!, signIn["idToken"].GetString()!);
            // Ties the Google id to the owner's account first. Without this login the id would
            // belong to no game yet, and the second login would not move the device to another
            // account.
            Assert.Equal(1, (await owner.PostFormAsync("/building/user/login", LoginForm(owner, userId, idToken), owner.Token)).Code);
            // After the login this same client must hold a token that works, which the last
            // assertion checks.
            next = player;
            send = () => player.PostFormAsync("/building/user/login", LoginForm(player, userId, idToken), player.Token);
        }

        var before = f.Dump(player);

        // Hold the writer, so that the change's write waits in the queue, then send a write with the same token: the
        // token is good for the old account when the request arrives, but its write comes after the change.
        var gate = new TaskCompletionSource();
        using var holding = new ManualResetEventSlim();
        // Runs inside the database's writer: it signals that the writer is taken, then blocks it
        // until the gate opens. The result is false if 30 seconds pass first, so asserting it
        // below proves that the writer was held the whole time.
        var held = f.Server.Service.Db.WriteAsync((_, _) =>
        {
            holding.Set();
            return gate.Task.Wait(TimeSpan.FromSeconds(30));
        });
        Assert.True(holding.Wait(TimeSpan.FromSeconds(30)));
        var changed = send();
        // Waits until the change is in the queue before sending the write; otherwise the two could
        // queue in either order.
        Assert.True(SpinWait.SpinUntil(() => f.Server.Service.Db.QueuedWrites == 1, TimeSpan.FromSeconds(30)));
        var write = player.GetAsync("/building/video/addLog");
        // A count of 2 shows that the request got past the check on arrival and is waiting to
        // write. If the token were refused on arrival, nothing would be queued and this wait would
        // fail.
        Assert.True(SpinWait.SpinUntil(() => f.Server.Service.Db.QueuedWrites == 2, TimeSpan.FromSeconds(30)));
        gate.SetResult();
        Assert.True(await held);

        Assert.Equal(1, (await changed).Code);
        var refused = await write;
        Assert.Equal(0, refused.Code);
        // The token was good on arrival, so this refusal can only come from a second check made
        // when the write gets its turn.
        Assert.StartsWith("Unknown login token", refused.Message);
        Assert.Equal(before, f.Dump(player));
        // The same call succeeds with the new token, so the refusal was about the token and not
        // about the request.
        Assert.Equal(1, (await next.GetAsync("/building/video/addLog")).Code);
    }

    /// <summary>The text in the full-width forms of its ASCII letters, digits and signs ("ａ＠ｂ").</summary>
    private static string FullWidth(string s) => string.Concat(s.Select(c => c is > ' ' and <= '~' ? (char)(c + 0xFEE0) : c));

    /// <summary>
    /// The cases sit on both sides of each limit: 7 and 129 characters are refused, 8 and 128
    /// accepted. A check by string.Length would wrongly take 4 emoji and refuse 128.
    /// </summary>
    [Theory]
    [InlineData("a", 8, true)]
    [InlineData("a", 7, false)]
    [InlineData("\U0001F600", 4, false)] // 8 UTF-16 units, but 4 characters
    [InlineData("\U0001F600", 8, true)]
    [InlineData("\U0001F600", 128, true)] // 256 UTF-16 units
    [InlineData("\U0001F600", 129, false)]
    public async Task A_passwords_length_counts_characters_not_UTF_16_units(string character, int count, bool accepted)
    {
        var player = await f.NewPlayerAsync();
        var reply = await SignInAsync(player, $"len-{Guid.NewGuid():N}@example.org", string.Concat(Enumerable.Repeat(character, count)));
        // Compares the outcome with the expected flag in one assertion, so that the failure text
        // can name the count, the code point and the reply.
        Assert.True(accepted == (reply.Code == 1), $"{count} x U+{char.ConvertToUtf32(character, 0):X4}: {reply}");
        if (!accepted)
        {
            Assert.Contains("password of 8 to 128", reply.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A null password leaves the field out of the form altogether, which is a different request
    /// from one with an empty password.
    /// </summary>
    private static Dictionary<string, string> SignInForm(string email, string? password, string name = "") =>
        password == null ? new() { ["name"] = name, ["email"] = email } : new() { ["name"] = name, ["email"] = email, ["password"] = password };

    /// <summary>
    /// Sent without a login token: signing in proves who the person is, and only the later login
    /// form ties that to a device.
    /// </summary>
    private Task<Envelope> SignInAsync(TestClient client, string email, string? password, string name = "") =>
        client.PostFormAsync("/local/google/signin", SignInForm(email, password, name), token: null, rcs: null);

    /// <summary>
    /// The record is encrypted with the sending client's own cipher, so the form must be built for
    /// the client that posts it. The name, mail and icon are only what the client claims; the ID
    /// token travels beside the record, outside the encryption.
    /// </summary>
    private static Dictionary<string, string> LoginForm(TestClient client, string account, string idToken, string name = "", string mail = "", string icon = "") => new()
    {
        ["param"] = client.Cipher.Encrypt(System.Text.Json.JsonSerializer.Serialize(new
        {
            device = TestClient.DeviceJson(client.DeviceId), account, accountType = 2, icon, name, mail,
        })),
        ["idToken"] = idToken,
    };

    [Fact]
    public async Task A_second_device_with_only_the_victims_e_mail_cannot_take_the_account_over()
    {
        var victimMail = $"victim-{Guid.NewGuid():N}@example.org";
        var victim = await f.NewPlayerAsync();
        var signIn = await SignInAsync(victim, victimMail, "victim's own password", "Victim");
        Assert.Equal(1, signIn.Code);
        var victimId = signIn["userId"].GetString()!;
        Assert.Equal(1, (await victim.PostFormAsync("/building/user/login", LoginForm(victim, victimId, signIn["idToken"].GetString()!), victim.Token)).Code);
        // Gives the victim's account a save with a recognisable revenue, so that a change to it or
        // a leak of it would show in the checks below.
        Assert.Equal(1, (await victim.GetAsync("/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001, revenue: "31337") })).Code);
        var victimBefore = f.Dump(victim);

        var attacker = await f.NewPlayerAsync();
        var own = await SignInAsync(attacker, $"mallory-{Guid.NewGuid():N}@example.org", "mallory's password", "Mallory");
        var ownId = own["userId"].GetString()!;
        // The claims are the victim's true ones, so the forged token below differs from a real one
        // only in its signature.
        var who = new IdTokenSigner.Claims(victimId, victimMail, "Victim", "");
        var oldSecret = new IdTokenSigner(System.Text.Encoding.UTF8.GetBytes("fernhollow-desktop-signin-secret"));
        // The requests are delegates, so they run one at a time in the loop. The first three are
        // wrong passwords for what must count as one address; with a MaxWrongPasswords below 3 the
        // third would get the lock message instead.
        var attempts = new (string What, Func<Task<Envelope>> Send, string Message)[]
        {
            ("the e-mail with a guessed password", () => SignInAsync(attacker, victimMail, "password123", "Mallory"), "Wrong password"),
            ("the e-mail in other letter case", () => SignInAsync(attacker, victimMail.ToUpperInvariant(), "password123"), "Wrong password"),
            ("the e-mail in full-width letters", () => SignInAsync(attacker, FullWidth(victimMail), "password123"), "Wrong password"),
            ("the e-mail without a password", () => SignInAsync(attacker, victimMail, null), "password of 8 to 128"),
            ("a token signed with the old shipped secret", () => attacker.PostFormAsync("/building/user/login",
                LoginForm(attacker, victimId, oldSecret.Issue(who, f.Clock.GetUtcNow())), attacker.Token), "not genuine"),
            ("the attacker's own token for the victim's account", () => attacker.PostFormAsync("/building/user/login",
                LoginForm(attacker, victimId, own["idToken"].GetString()!), attacker.Token), "another account"),
        };
        foreach (var (what, send, message) in attempts)
        {
            var reply = await send();
            Assert.True(reply.Code == 0 && reply.Message.Contains(message, StringComparison.Ordinal), $"{what}: {reply}");
            // A refusal that still carried an ID token would hand over the account whatever its
            // code said.
            Assert.False(reply.Has("idToken"), what);
        }

        // The attacker's own genuine sign-in with the victim's name and e-mail in the record: identity comes from the
        // token, so the attacker's account is Mallory's and the victim's stays as it was.
        var login = await attacker.PostFormAsync("/building/user/login",
            LoginForm(attacker, ownId, own["idToken"].GetString()!, name: "Victim", mail: victimMail, icon: "https://evil.example/x.png"), attacker.Token);
        Assert.Equal(1, login.Code);
        Assert.Equal("Mallory", login["userInfo"].GetProperty("userName").GetString());
        // The icon is the avatar from the sign-in, not the address sent in the record.
        Assert.Equal(own["avatar"].GetString(), login["userInfo"].GetProperty("icon").GetString());
        // Validates again so that the client's Uid is that of the account the device has after the
        // login.
        await attacker.ValidateAsync();
        Assert.NotEqual(victim.Uid, attacker.Uid);
        Assert.Equal(0, (await attacker.GetAsync("/building/map/getMapData")).Int("mapNum"));
        Assert.Equal(victimBefore, f.Dump(victim));
        // Reads the stored address directly, because the login above sent the victim's address in
        // a record that belongs to another account.
        Assert.Equal(victimMail, f.Server.Service.Db.Read(c => Sql.Text(c, null, "SELECT email FROM accounts WHERE google_id = $p0", victimId)));
    }

    [Fact]
    public async Task An_account_an_older_install_bound_to_an_address_stays_with_the_device_that_holds_it_and_only_that()
    {
        // Makes a player whose account already carries the old id, by writing to the database, and
        // gives it a save by which the account can be recognised later.
        async Task<TestClient> OldBoundPlayerAsync(string mail)
        {
            // As an older install left it: bound to the id its shared key derived from the address.
            var player = await f.NewPlayerAsync();
            await f.Server.Service.Db.WriteAsync((c, tx) => Sql.Exec(c, tx, "UPDATE accounts SET google_id = $p1, status = 1 WHERE id = $p0",
                long.Parse(player.Uid), LegacyDesktopIds.UserIdOf(mail)));
            Assert.Equal(1, (await player.GetAsync("/building/map/updateMap", new { map = 1001, mapData = SaveSamples.Map(1001, revenue: "777") })).Code);
            return player;
        }

        var mail = $"old-{Guid.NewGuid():N}@example.org";
        var holder = await OldBoundPlayerAsync(mail);
        // The holder signs up with a password for the first time. The login that follows comes
        // from the device that has the old account, and this is what lets it keep the game.
        var signIn = await SignInAsync(holder, mail, "the holder's password");
        Assert.Equal(1, (await holder.PostFormAsync("/building/user/login", LoginForm(holder, signIn["userId"].GetString()!, signIn["idToken"].GetString()!), holder.Token)).Code);
        var uid = holder.Uid;
        await holder.ValidateAsync();
        // The same uid after a new validation shows that the login kept the old account and did
        // not open a second one.
        Assert.Equal(uid, holder.Uid);
        Assert.Equal(SaveSamples.Map(1001, revenue: "777"), (await holder.GetAsync("/building/map/getMapData"))["mapList"][0].GetProperty("mapData").GetString());

        // Someone else who signs the address up first gets a game of their own, not the old account.
        var otherMail = $"old-{Guid.NewGuid():N}@example.org";
        // Uses a second address because the first one now has a password, so a stranger could no
        // longer be the first to sign it up.
        var otherHolder = await OldBoundPlayerAsync(otherMail);
        var before = f.Dump(otherHolder);
        var squatter = await f.NewPlayerAsync();
        var squat = await SignInAsync(squatter, otherMail, "the squatter's password");
        Assert.Equal(1, (await squatter.PostFormAsync("/building/user/login", LoginForm(squatter, squat["userId"].GetString()!, squat["idToken"].GetString()!), squatter.Token)).Code);
        await squatter.ValidateAsync();
        Assert.NotEqual(otherHolder.Uid, squatter.Uid);
        Assert.Equal(0, (await squatter.GetAsync("/building/map/getMapData")).Int("mapNum"));
        // The old account must be untouched even though somebody else now owns the sign-in for its
        // address.
        Assert.Equal(before, f.Dump(otherHolder));
    }

    [Fact]
    public async Task Wrong_passwords_lock_the_address_for_a_while_and_the_password_is_kept_only_as_a_salted_slow_hash()
    {
        var client = new TestClient(f.Server, f.Http);
        var mail = $"lock-{Guid.NewGuid():N}@example.org";
        const string password = "the right password";
        var first = await SignInAsync(client, mail, password);
        Assert.Equal(1, first.Code);
        // Each of these attempts still gets the plain answer; the lock shows only from the next
        // attempt on.
        for (var i = 0; i < SignInEndpoints.MaxWrongPasswords; i++)
        {
            Assert.Contains("Wrong password", (await SignInAsync(client, mail, "a wrong password " + i)).Message);
        }

        // Uses the right password, so the refusal comes from the lock alone and a guesser cannot
        // learn during that time that a guess was right.
        var locked = await SignInAsync(client, mail, password);
        Assert.Equal(0, locked.Code);
        // The minutes are spelled out here while the wait below uses LockTime, so a new LockTime
        // needs a new text here too.
        Assert.Contains("try again in 5 minutes", locked.Message);
        // Advances by exactly the lock time, so the lock must be over at its limit and not a
        // moment later.
        f.Clock.Advance(SignInEndpoints.LockTime);
        var again = await SignInAsync(client, mail, password);
        Assert.Equal(1, again.Code);
        Assert.Equal(first["userId"].GetString(), again["userId"].GetString());

        // The same password for another address: another salt, another hash, and the text itself nowhere.
        var other = $"other-{Guid.NewGuid():N}@example.org";
        Assert.Equal(1, (await SignInAsync(client, other, password)).Code);
        var rows = f.Server.Service.Db.Read(c =>
        {
            using var r = Sql.Query(c, null, "SELECT salt, hash, iterations FROM signins WHERE email IN ($p0, $p1)", mail, other);
            var list = new List<(byte[] Salt, byte[] Hash, int Iterations)>();
            while (r.Read())
            {
                list.Add(((byte[])r.GetValue(0), (byte[])r.GetValue(1), r.GetInt32(2)));
            }

            return list;
        });
        Assert.Equal(2, rows.Count);
        // Both rows come from the same password, so equal salts would give equal hashes and reveal
        // that the passwords match. xUnit compares the arrays by content here.
        Assert.NotEqual(rows[0].Salt, rows[1].Salt);
        Assert.NotEqual(rows[0].Hash, rows[1].Hash);
        Assert.All(rows, row => Assert.True(row.Iterations >= 210_000 && row.Salt.Length == 16 && row.Hash.Length == 32));
        // SQLite may keep recent commits only in the "-wal" file until a checkpoint, so searching
        // the main file alone could miss a password just written.
        foreach (var path in new[] { f.Server.DatabasePath, f.Server.DatabasePath + "-wal" }.Where(File.Exists))
        {
            // The server still has the database open, so the file must be opened with sharing; on
            // Windows a stricter mode would fail.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            await stream.CopyToAsync(copy);
            // IndexOf gives -1 when the UTF-8 bytes of the password occur nowhere in the file.
            Assert.Equal(-1, copy.ToArray().AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(password)));
        }
    }

    [Fact]
    public async Task Each_install_makes_its_own_signing_key_keeps_it_private_and_across_restarts()
    {
        var root = Path.Combine(Path.GetTempPath(), "fh-backend-tests", Guid.NewGuid().ToString("N"));
        var (a, b, c) = (Path.Combine(root, "a"), Path.Combine(root, "b"), Path.Combine(root, "c"));
        using var http = new HttpClient();
        try
        {
            string tokenA, userA, keyA;
            // Both servers stop at the end of this block, so the next start on the same folders is
            // a real restart.
            await using (var serverA = await LocalServer.StartAsync(new LocalServerOptions { DataFolder = a }))
            await using (var serverB = await LocalServer.StartAsync(new LocalServerOptions { DataFolder = b }))
            {
                keyA = await File.ReadAllTextAsync(Path.Combine(a, "signing.key"));
                // The file holds the key as Base64 text of 32 bytes; trimming allows for a line
                // break at the end.
                Assert.Equal(32, Convert.FromBase64String(keyA.Trim()).Length);
                Assert.NotEqual(keyA, await File.ReadAllTextAsync(Path.Combine(b, "signing.key")));
                if (!OperatingSystem.IsWindows())
                {
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(a, "signing.key")));
                }

                var player = new TestClient(serverA, http);
                var signIn = await player.PostFormAsync("/local/google/signin", SignInForm("keys@example.org", "a good password"), null, null);
                (tokenA, userA) = (signIn["idToken"].GetString()!, signIn["userId"].GetString()!);

                // Another install does not take this install's token.
                var elsewhere = new TestClient(serverB, http);
                // Gets a login token from the second server first, so that the refusal below is
                // about the ID token and not about an unknown login token.
                await elsewhere.ValidateAsync();
                var refused = await elsewhere.PostFormAsync("/building/user/login", LoginForm(elsewhere, userA, tokenA), elsewhere.Token);
                Assert.Contains("not genuine", refused.Message);
            }

            // A restart keeps the key (and narrows a key file others could read); a file that holds no key is replaced.
            if (!OperatingSystem.IsWindows())
            {
                // The bits are 0644: the owner reads and writes, group and others read. The
                // restart must bring this back to owner only.
                File.SetUnixFileMode(Path.Combine(a, "signing.key"), (UnixFileMode)0b110_100_100);
            }

            await File.WriteAllTextAsync(Path.Combine(b, "signing.key"), "not a key");
            await using (var again = await LocalServer.StartAsync(new LocalServerOptions { DataFolder = a }))
            await using (var replaced = await LocalServer.StartAsync(new LocalServerOptions { DataFolder = b }))
            {
                Assert.Equal(keyA, await File.ReadAllTextAsync(Path.Combine(a, "signing.key")));
                if (!OperatingSystem.IsWindows())
                {
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(a, "signing.key")));
                }

                var player = new TestClient(again, http);
                await player.ValidateAsync();
                // The ID token was issued before the restart, so accepting it from a new client
                // shows that the key was loaded again and not just left on disk.
                Assert.Equal(1, (await player.PostFormAsync("/building/user/login", LoginForm(player, userA, tokenA), player.Token)).Code);
                // Reads the file again after the start: 32 bytes of valid Base64 mean that the
                // unusable text was replaced by a real key.
                Assert.Equal(32, Convert.FromBase64String((await File.ReadAllTextAsync(Path.Combine(b, "signing.key"))).Trim()).Length);
            }

            // The standalone server's option puts the key where it is told.
            var keyFile = Path.Combine(root, "keys", "backend.key");
            await using (await LocalServer.StartAsync(new LocalServerOptions { DataFolder = c, SigningKeyFile = keyFile }))
            {
                Assert.True(File.Exists(keyFile));
                Assert.False(File.Exists(Path.Combine(c, "signing.key")));
            }
        }
        finally
        {
            // Runs after the servers above have been disposed, so their files are no longer in use
            // when the folder is deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>One race; true when afterwards the old token is refused by a read and a write and the new one works.</summary>
    private async Task<bool> RaceOnceAsync()
    {
        var player = await f.NewPlayerAsync();
        // Keeps the token as it was before the race; the racing reads and the read afterwards pass
        // it explicitly.
        var old = player.Token;
        var again = new TestClient(f.Server, f.Http, player.DeviceId);
        // Holds the three tasks back until all have been created, so that the two reads and the
        // validation start as close together as possible.
        using var go = new ManualResetEventSlim();
        var uses = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
        {
            go.Wait();
            return player.GetRawAsync("/building/box/boxCoolingTime", null, old);
        })).ToList();
        var revalidation = Task.Run(() =>
        {
            go.Wait();
            return again.ValidateAsync();
        });
        go.Set();
        // The codes of the racing reads are not checked, since either answer is right depending on
        // which request came first. What counts is the state once all three are done.
        await Task.WhenAll(uses);
        Assert.Equal(1, (await revalidation).Code);

        var read = await player.GetRawAsync("/building/box/boxCoolingTime", null, old);
        // This client never validated again, so its call still sends the old token. A write is
        // tried as well as a read because the two can check the token at different points.
        var write = await player.GetAsync("/building/video/addLog");
        // Asserted and not counted: if the new token failed, a refusal of the old one would prove
        // nothing.
        Assert.Equal(1, (await again.GetAsync("/building/box/boxCoolingTime")).Code);
        return read.Code == 0 && write.Code == 0;
    }
}
