/*
 * Runs one in-process backend per test class and lets tests set up and inspect what it stores.
 * xUnit calls InitializeAsync before the first test and DisposeAsync after the last, so the class
 * shares one server, clock, HTTP client and database; each test keeps apart by taking its own
 * account from NewPlayerAsync. SetAssets, Assets and Dump go straight to the database, keyed by
 * the client's Uid, so the client must have been validated first.
 */
namespace Fernhollow.LocalBackend.Tests;

/// <summary>A real local backend on 127.0.0.1 with a temp data folder and a manual clock, shared by one test class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Shared and never reset here: time advanced by one test stays advanced for the tests that run
    /// after it, so no test may assume that now is still Start.
    /// </summary>
    public ManualTime Clock { get; } = new(Start);

    public LocalServer Server { get; private set; } = null!;

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "fh-backend-tests", Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync()
    {
        // Port 0 asks for any free port, so requests must be built from the server's BaseUrl.
        Server = await LocalServer.StartAsync(new LocalServerOptions { Port = 0, DataFolder = DataFolder, Time = Clock });
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        // The server stops before its data folder is deleted, since files it still holds open
        // could block the delete.
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Every stored row of one account, as text: equal dumps mean nothing changed.</summary>
    public string Dump(TestClient client)
    {
        // Uid comes from the validation reply, so this throws for a client that has not been
        // validated.
        var id = long.Parse(client.Uid);
        return Server.Service.Db.Read(c =>
        {
            var sb = new System.Text.StringBuilder();
            // A table missing from this list can change without Dump showing it, so a new
            // per-account table belongs here. Names are fixed text because SQL parameters cannot
            // stand for identifiers.
            foreach (var (table, key) in new[] { ("accounts", "id"), ("maps", "account_id"), ("areas", "account_id"), ("houses", "account_id"),
                         ("counters", "account_id"), ("props", "account_id"), ("sunshine", "account_id") })
            {
                using var cmd = c.CreateCommand();
                // Sorting by the first three columns keeps the text independent of the order in
                // which rows were stored.
                cmd.CommandText = $"SELECT * FROM {table} WHERE {key} = $id ORDER BY 1, 2, 3";
                cmd.Parameters.AddWithValue("$id", id);
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    sb.Append(table).Append(':');
                    for (var i = 0; i < r.FieldCount; i++)
                    {
                        sb.Append(r.GetValue(i)).Append('|');
                    }

                    sb.AppendLine();
                }
            }

            return sb.ToString();
        });
    }

    /// <summary>Sets currencies directly, to set up a purchase.</summary>
    public void SetAssets(TestClient client, int gold, int diamond, int ticket) =>
        Server.Service.Db.WriteAsync((c, tx) => c.Exec(tx, "UPDATE accounts SET gold = $p1, diamond = $p2, ticket = $p3 WHERE id = $p0",
            long.Parse(client.Uid), gold, diamond, ticket)).GetAwaiter().GetResult();

    /// <summary>The account's totals (gold, diamonds, tickets) as stored.</summary>
    public (int Gold, int Diamond, int Ticket) Assets(TestClient client) => Server.Service.Db.Read(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT gold, diamond, ticket FROM accounts WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", long.Parse(client.Uid));
        using var r = cmd.ExecuteReader();
        r.Read();
        return (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2));
    });

    /// <summary>Sends a request that must be refused with <paramref name="code"/> and leave the account unchanged.</summary>
    public async Task<Envelope> RefusedAsync(TestClient client, Func<Task<Envelope>> send, int code, string message)
    {
        // The request arrives as a delegate so that this dump is taken before it is sent.
        var before = Dump(client);
        var reply = await send();
        // Refusals still travel as HTTP 200; the verdict is in the envelope's code.
        Assert.Equal(200, reply.Status);
        Assert.Equal(code, reply.Code);
        Assert.Contains(message, reply.Message);
        Assert.Equal(before, Dump(client));
        return reply;
    }

    /// <summary>A new device, validated: a fresh account.</summary>
    public async Task<TestClient> NewPlayerAsync()
    {
        // With no device id given, TestClient makes up a random one, which is what makes the
        // account new.
        var client = new TestClient(Server, Http);
        var reply = await client.ValidateAsync();
        Assert.Equal(1, reply.Code);
        return client;
    }
}
