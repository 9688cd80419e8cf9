/*
 * Tests the server at its edges: which Host and Origin headers it accepts, how it bears more
 * connections than its limit, and how the standalone program fails to start. The header tests use
 * the fixture's server. The flood test starts its own with a low limit, and the start-up test runs
 * the server as a separate process to see its exit code and output.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fernhollow.LocalBackend.Tests;

/// <summary>Who may talk to the server at all: the host names and origins it answers, floods of connections, and a start that cannot be made.</summary>
public sealed class ConnectionTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture f;

    public ConnectionTests(ServerFixture fixture) => f = fixture;

    /// <summary>
    /// An expected value of 1 means HTTP 200 with envelope code 1; any other value is the HTTP
    /// status of a refusal, 400 for the host and 403 for the origin. The {port} mark is filled in
    /// at run time, since attribute values must be constants and the port is not known until the
    /// server runs.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:{port}", null, 1)]
    [InlineData("localhost:{port}", null, 1)]
    [InlineData("LOCALHOST:{port}", null, 1)]
    [InlineData("127.0.0.1:{port}", "http://127.0.0.1:{port}", 1)]
    [InlineData("127.0.0.1:{port}", "http://localhost:{port}", 1)]
    [InlineData("evil.example", null, 400)]
    [InlineData("evil.example:{port}", null, 400)]
    [InlineData("127.0.0.1", null, 400)]
    [InlineData("127.0.0.1:1", null, 400)]
    [InlineData("127.0.0.1.evil.example:{port}", null, 400)]
    [InlineData("127.0.0.1:{port}", "http://evil.example", 403)]
    [InlineData("127.0.0.1:{port}", "https://127.0.0.1:{port}", 403)]
    [InlineData("127.0.0.1:{port}", "http://127.0.0.1:1", 403)]
    [InlineData("127.0.0.1:{port}", "null", 403)]
    public async Task Only_a_loopback_host_with_the_servers_port_and_no_foreign_origin_is_answered(string host, string? origin, int expected)
    {
        string port = f.Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A real player's token is sent in every case, so a refusal can only come from the host or
        // origin.
        var player = await f.NewPlayerAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, f.Server.BaseUrl + "/building/map/getMapData");
        // Changes only the header. The connection still goes to the address in BaseUrl, which is
        // how a foreign name can reach a loopback server.
        request.Headers.Host = host.Replace("{port}", port, StringComparison.Ordinal);
        request.Headers.TryAddWithoutValidation("token", player.Token);
        if (origin != null)
        {
            request.Headers.TryAddWithoutValidation("Origin", origin.Replace("{port}", port, StringComparison.Ordinal));
        }

        using var reply = await f.Http.SendAsync(request);
        string body = await reply.Content.ReadAsStringAsync();
        if (expected == 1)
        {
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            Assert.Contains("\"code\":1", body, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, (int)reply.StatusCode);
            Assert.Contains("\"code\":0", body, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Sends what a browser would send for a form on a foreign page, then looks in the database for
    /// any trace of it.
    /// </summary>
    [Fact]
    public async Task A_web_pages_form_post_to_the_sign_in_is_refused_before_it_touches_an_address()
    {
        // A random address means the count below can be exactly zero whatever other tests have
        // signed in.
        string mail = $"page-{Guid.NewGuid():N}@example.org";
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = mail, ["password"] = "a page's password" });
        using var request = new HttpRequestMessage(HttpMethod.Post, f.Server.BaseUrl + "/local/google/signin") { Content = form };
        request.Headers.TryAddWithoutValidation("Origin", "http://evil.example");
        using var reply = await f.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
        // Checking the status alone would not show whether a sign-in row had been written before
        // the refusal.
        Assert.Equal(0L, f.Server.Service.Db.Read(c => Sql.Long(c, null, "SELECT COUNT(*) FROM signins WHERE email = $p0", mail)));
    }

    /// <summary>
    /// Opens far more connections than the limit and checks three things: the client connected
    /// earlier is still answered, the surplus is closed, and new clients are served afterwards.
    /// </summary>
    [Fact]
    public async Task A_flood_of_half_open_connections_is_closed_at_the_door_while_a_connected_client_is_answered()
    {
        const int limit = 16;
        const int flood = 400;
        string folder = Path.Combine(f.DataFolder, "flood-" + Guid.NewGuid().ToString("N"));
        // A server of its own keeps the flood and the low limit away from the tests that share the
        // fixture's server.
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { Port = 0, DataFolder = folder, MaxConnections = limit });
        // One pooled connection with no lifetime limit, so the player's later requests reuse the
        // connection opened before the flood instead of competing for a new one.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var player = new TestClient(server, http);
        // This call also opens the player's connection, so it must come before the flood.
        Assert.Equal(1, (await player.ValidateAsync()).Code);

        var sockets = new List<Socket>(flood);
        try
        {
            // Ends after the Host line without the blank line that closes an HTTP head, so the
            // server keeps waiting for the rest.
            var head = Encoding.ASCII.GetBytes("GET /building/map/getMapData HTTP/1.1\r\nHost: 127.0.0.1:" + server.Port + "\r\n");
            for (int i = 0; i < flood; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Added before connecting, so the finally block disposes it even when the connect
                // fails.
                sockets.Add(s);
                await s.ConnectAsync(IPAddress.Loopback, server.Port);
                s.Send(head); // the head is never finished
            }

            // The player's connection was open before the flood: it is answered throughout.
            for (int i = 0; i < 5; i++)
            {
                Assert.Equal(1, (await player.GetAsync("/building/map/getMapData")).Code);
            }

            // Everything beyond the limit is closed by the server (a read sees the end), not kept open.
            var deadline = Stopwatch.StartNew();
            int closed = 0;
            // Closing takes the server a moment, so the count is repeated for up to 20 seconds.
            // With 400 sockets and a limit of 16, at least 384 must be closed.
            while (deadline.Elapsed < TimeSpan.FromSeconds(20))
            {
                closed = sockets.Count(IsClosedByPeer);
                if (closed >= flood - limit)
                {
                    break;
                }

                await Task.Delay(50);
            }

            Assert.True(closed >= flood - limit, closed + " of " + flood + " flood connections closed");
        }
        finally
        {
            // Disposing the sockets also frees the places they held, which the check after this
            // block relies on.
            foreach (var s in sockets)
            {
                s.Dispose();
            }
        }

        // With the flood gone, a new client is served as before.
        using var fresh = new HttpClient();
        // A separate HttpClient has its own pool, so this really opens a new connection.
        Assert.Equal(1, (await new TestClient(server, fresh).ValidateAsync()).Code);
    }

    /// <summary>
    /// Runs the real program with a start that must fail, and checks for exit code 1 and a single
    /// readable line on the error output.
    /// </summary>
    [Theory]
    [InlineData("its port taken", "address already in use")]
    [InlineData("a signing key it cannot read", "is denied")]
    public async Task The_standalone_server_that_cannot_start_says_why_in_one_line_and_exits_with_1(string what, string reason)
    {
        string folder = Path.Combine(f.DataFolder, "standalone-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var args = new List<string> { "--data", folder };
        // Port 0 lets the system pick a free port. The listener is started only in the port case,
        // so in the other case it holds nothing.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        if (what.Contains("port", StringComparison.Ordinal))
        {
            // It must be listening before LocalEndpoint is read, because only then is the port
            // number known.
            taken.Start();
            args.AddRange(["--port", ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }
        else
        {
            // A folder where the key file should be: no user can read it as a file, whatever their rights.
            string key = Path.Combine(folder, "key");
            Directory.CreateDirectory(key);
            // Port 0 avoids a port clash here, so the key is the only thing that can stop the
            // start.
            args.AddRange(["--port", "0", "--signing-key", key]);
        }

        // Prefers the dotnet host named by the environment, falling back to the one on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(LocalServer).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both streams are read from the start. If the test waited for the exit first, a child
        // that filled a pipe would block on writing and never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            // Ends the child before failing, so a server that did start is not left running.
            process.Kill();
            Assert.Fail(what + ": the server did not exit");
        }

        string errors = await stderr;
        string output = await stdout;
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, process.ExitCode);
        // Exactly one non-empty line is allowed on the error output, so a message spread over
        // several lines fails.
        var line = Assert.Single(lines);
        Assert.StartsWith("Fernhollow local backend could not start: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // This is how lines of a .NET stack trace begin, so neither stream may show one.
        Assert.DoesNotContain("   at ", output + errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// A socket that polls as readable with no bytes available has reached the end of the stream.
    /// One with unread data counts as open, and so does one with nothing to read yet. The zero
    /// timeout lets hundreds be checked without waiting.
    /// </summary>
    private static bool IsClosedByPeer(Socket s)
    {
        try
        {
            return s.Poll(0, SelectMode.SelectRead) && s.Available == 0;
        }
        catch (SocketException)
        {
            // A reset connection can throw instead of reporting the end, and that counts as closed
            // too.
            return true;
        }
    }
}
