using Fernhollow.Backend;
using Fernhollow.Game.Tests.Content;
using Fernhollow.LocalBackend;
using Microsoft.Data.Sqlite;

namespace Fernhollow.Game.Tests.Startup;

/// <summary>A test's own temp folder, the packed asset bundle, and a local backend shared by the game installs of one test.</summary>
internal sealed class StartupFolders : IDisposable
{
    private readonly List<LocalServer> servers = [];

    public StartupFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "fh-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Bundle = new ContentBundle();
    }

    public string Root { get; }

    public ContentBundle Bundle { get; }

    /// <summary>A data folder of one game install.</summary>
    public string Install(string name)
    {
        string path = Path.Combine(Root, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>A local backend under this test's folder, shared by the installs that are given its address.</summary>
    public LocalServer StartServer()
    {
        string folder = Path.Combine(Root, "backend");
        Directory.CreateDirectory(folder);
        var server = LocalBackendHost.StartAsync(GameSettings.Defaults, folder).GetAwaiter().GetResult();
        servers.Add(server);
        return server;
    }

    public void Dispose()
    {
        foreach (var s in servers)
        {
            s.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        Bundle.Dispose();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
