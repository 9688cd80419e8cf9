/*
 * Runs a server that is not quiet with Console.Out redirected into a string, sends accepted and
 * refused requests that carry recognisable values, and then searches the log for them. Console.Out
 * belongs to the whole process, so the class sits in a collection that does not run in parallel
 * with others, and the old writer is put back in the finally block.
 */
namespace Fernhollow.LocalBackend.Tests;

/// <summary>The request log names paths and codes only: never a token, a parameter or what it decrypts to.</summary>
[CollectionDefinition(nameof(LoggingTests), DisableParallelization = true)]
public sealed class LoggingCollection;

[Collection(nameof(LoggingTests))]
public sealed class LoggingTests
{
    [Fact]
    public async Task The_log_shows_no_token_and_no_parameter()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fh-backend-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var original = Console.Out;
        // Requests are handled on several threads, and a plain StringWriter takes no concurrent
        // writes.
        Console.SetOut(TextWriter.Synchronized(output));
        try
        {
            await using var server = await LocalServer.StartAsync(new LocalServerOptions { DataFolder = folder, Quiet = false });
            using var http = new HttpClient();
            var player = new TestClient(server, http, "secret-device-id");
            Assert.Equal(1, (await player.ValidateAsync()).Code);
            var save = SaveSamples.Map(1001, revenue: "987654321987654321");
            var query = player.Cipher.EncryptForQuery(System.Text.Json.JsonSerializer.Serialize(new { map = 1001, mapData = save }));
            Assert.Equal(1, (await player.GetRawAsync("/building/map/updateMap", query, player.Token)).Code);
            // A refused parameter is sent as well, since error paths often log more than the
            // normal one.
            Assert.Equal(0, (await player.GetRawAsync("/building/map/updateMap", "broken", player.Token)).Code);
            const string password = "a secret password";
            var signIn = await player.PostFormAsync("/local/google/signin",
                new() { ["name"] = "Logged Person", ["email"] = "logged@example.org", ["password"] = password }, null, null);
            Assert.Equal(1, signIn.Code);
            Assert.Equal(0, (await player.PostFormAsync("/local/google/signin",
                new() { ["name"] = "Logged Person", ["email"] = "logged@example.org", ["password"] = "wrong " + password }, null, null)).Code);
            var idToken = signIn["idToken"].GetString()!;
            // Read from the data folder so that the search covers the key this very server made.
            var key = (await File.ReadAllTextAsync(Path.Combine(folder, "signing.key"))).Trim();
            // Stopped before the log is read, so that lines written up to and during the stop are
            // searched too.
            await server.DisposeAsync();

            var log = output.ToString();
            // Shows that requests were logged at all; against an empty log the searches below
            // would prove nothing.
            Assert.Contains("/building/map/updateMap", log);
            Assert.DoesNotContain(player.Token, log);
            Assert.DoesNotContain(query, log);
            // The beginnings of the secrets are searched as well, because a shortened value in the
            // log would slip past a search for the whole.
            Assert.DoesNotContain(query[..20], log);
            Assert.DoesNotContain("987654321987654321", log);
            Assert.DoesNotContain("secret-device-id", log);
            Assert.Contains("signing key", log); // that one was made, and where; never what it is
            foreach (var secret in new[] { password, idToken, idToken[..20], key, key[..12], "logged@example.org", "Logged Person" })
            {
                Assert.DoesNotContain(secret, log);
            }
        }
        finally
        {
            // Comes before the clean-up, so the console is restored even if deleting the folder
            // fails.
            Console.SetOut(original);
            try
            {
                // A file still in use must not turn a passed test into a failed one or hide the
                // real failure, so an IOException is dropped.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
