using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The whole backend API on one machine: an HTTP server on 127.0.0.1 with its own SQLite file. Start it in-process
/// with <see cref="StartAsync"/> (port 0 picks a free port) or standalone with
/// <c>dotnet run --project src/LocalBackend -- --port N --data DIR</c>.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    public const string DatabaseFileName = "backend.db";

    private readonly WebApplication app;
    private bool disposed;

    private LocalServer(WebApplication app, BackendService service, string baseUrl)
    {
        this.app = app;
        Service = service;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseUrl { get; }

    public string DatabasePath => Service.Db.Path;

    public int Port => new Uri(BaseUrl).Port;

    internal BackendService Service { get; }

    /// <summary>
    /// A bind link for the web account <paramref name="webId"/>, as the website hands one out: good for one bind,
    /// for <paramref name="lifetime"/> (30 minutes unless told).
    /// </summary>
    public string IssueBindLink(string webId, TimeSpan? lifetime = null) => BindLinks.Issue(Service, webId, lifetime ?? BindLinks.DefaultLifetime);

    /// <summary>"ok" when the database file is sound (SQLite's integrity check).</summary>
    public string CheckDatabaseIntegrity() => Service.Db.IntegrityCheck();

    public static async Task<LocalServer> StartAsync(LocalServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "Port must be 0 to 65535.");
        }

        Directory.CreateDirectory(options.DataFolder);
        var service = new BackendService(options, Path.Combine(options.DataFolder, DatabaseFileName));
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(LocalServer).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.Logging.ClearProviders();
            if (!options.Quiet)
            {
                // The framework's own request lines would carry the encrypted parameter: keep only its warnings.
                builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
                builder.Logging.SetMinimumLevel(LogLevel.Warning);

                // A start that fails is reported by the caller in one line, not by the host with its stack trace.
                builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
            }

            builder.WebHost.ConfigureKestrel(k =>
            {
                k.Listen(IPAddress.Loopback, options.Port);
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = GameRules.MaxRequestBodyBytes;
                k.Limits.MaxRequestLineSize = GameRules.MaxRequestLineChars;
                k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
                k.Limits.MaxRequestHeaderCount = 64;

                // A flood of connections that never finish their request is refused at the door instead of
                // using up the process's file handles (the game's own process, when the server runs inside it).
                k.Limits.MaxConcurrentConnections = options.MaxConnections;
                k.Limits.MaxConcurrentUpgradedConnections = 0;
                k.Limits.RequestHeadersTimeout = options.RequestHeadTimeout;
                k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
            });
            builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(f =>
            {
                f.ValueCountLimit = 16;
                f.KeyLengthLimit = 64;
                f.ValueLengthLimit = GameRules.MaxFormValueChars;
                f.MultipartBodyLengthLimit = GameRules.MaxFormValueChars;
            });

            var app = builder.Build();
            app.Use(RequestOrigin.Guard);
            Endpoints.Map(app, service);
            await app.StartAsync().ConfigureAwait(false);

            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var port = new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)).Port;
            var baseUrl = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            service.BaseUrl = baseUrl;
            service.Log("listening on " + baseUrl + ", data in " + options.DataFolder);
            return new LocalServer(app, service, baseUrl);
        }
        catch
        {
            service.Dispose();
            throw;
        }
    }

    /// <summary>Completes when the host is asked to stop (Ctrl+C in the standalone server).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Service.Dispose();
    }
}
