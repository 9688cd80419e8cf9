/*
 * Turns the command line into server options and then takes one of two paths. With a web account
 * to issue for, IssueLink opens the database itself, prints one bind link and returns without
 * starting the server. Otherwise Main starts the server, prints its address and waits until it
 * shuts down. The exit code tells a script the outcome: 0 for success or help, 1 for a failure to
 * start or to open the database, 2 for arguments that were not accepted.
 */
namespace Fernhollow.LocalBackend;

/// <summary>The standalone server: <c>dotnet run --project src/LocalBackend -- --port N --data DIR [--signing-key FILE]</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new LocalServerOptions { Port = 8080, Quiet = false };
        string? issueFor = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument. The guards below then fail, so a bare
            // "--port" ends in the default case as incomplete.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // A port that does not parse or lies outside 0 to 65535 also drops to the default
                // case. Options that take a value advance i once more, or the value would be read
                // as the next option.
                case "--port" when int.TryParse(value, out var port) && port is >= 0 and <= 65535:
                    options.Port = port;
                    i++;
                    break;
                case "--data" when !string.IsNullOrWhiteSpace(value):
                    options.DataFolder = Path.GetFullPath(value);
                    i++;
                    break;
                case "--signing-key" when !string.IsNullOrWhiteSpace(value):
                    options.SigningKeyFile = Path.GetFullPath(value);
                    i++;
                    break;
                case "--issue-link" when !string.IsNullOrWhiteSpace(value):
                    issueFor = value;
                    i++;
                    break;
                case "--quiet":
                    options.Quiet = true;
                    break;
                case "-h" or "--help":
                    Console.WriteLine("Fernhollow local backend: --port N (0 = any free port, default 8080) --data DIR"
                        + " [--signing-key FILE (the sign-in's secret; default DIR/signing.key, made when missing)] [--quiet]"
                        + "\n  --issue-link WEBID prints a bind link for that web account (good for one bind, 30 minutes) into DIR's database and exits;"
                        + " the game's own backend keeps its database in the game's data folder under LocalBackend.");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option \"{args[i]}\"; try --help.");
                    return 2;
            }
        }

        // Without --data, the per-user application data folder is used. This must come before both
        // paths below, since each reads DataFolder.
        if (args.Length == 0 || Array.IndexOf(args, "--data") < 0)
        {
            options.DataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Fernhollow", "backend");
        }

        if (issueFor != null)
        {
            return IssueLink(options, issueFor);
        }

        LocalServer server;
        try
        {
            server = await LocalServer.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            // A port in use, or a data folder or signing key this user cannot read: one line, no stack trace.
            Console.Error.WriteLine("Fernhollow local backend could not start: " + e.Message);
            return 1;
        }

        // Disposes the server when Main leaves, after the wait below has ended.
        await using var running = server;
        Console.WriteLine($"Fernhollow local backend on {server.BaseUrl} (database {server.DatabasePath}); Ctrl+C stops it.");
        await server.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>Issues one bind link into the database of the data folder (a running server on it sees it at once).</summary>
    private static int IssueLink(LocalServerOptions options, string webId)
    {
        try
        {
            // SQLite creates a missing database file but not a missing folder, so the folder comes
            // first.
            Directory.CreateDirectory(options.DataFolder);
            using var service = new BackendService(options, Path.Combine(options.DataFolder, LocalServer.DatabaseFileName));
            Console.WriteLine(BindLinks.Issue(service, webId, BindLinks.DefaultLifetime));
            return 0;
        }
        catch (ArgumentException e)
        {
            // A rejected argument exits with 2, like a bad option, while a file or database
            // failure exits with 1.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine("Fernhollow local backend could not issue a link: " + e.Message);
            return 1;
        }
    }
}
