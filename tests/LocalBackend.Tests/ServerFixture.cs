namespace Fernhollow.LocalBackend.Tests;

/// <summary>A real local backend on 127.0.0.1 with a temp data folder and a manual clock, shared by one test class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 9, 0, 0, TimeSpan.Zero);

    public ManualTime Clock { get; } = new(Start);

    public LocalServer Server { get; private set; } = null!;

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "fh-backend-tests", Guid.NewGuid().ToString("N"));

    public async Task InitializeAsync()
    {
        Server = await LocalServer.StartAsync(new LocalServerOptions { Port = 0, DataFolder = DataFolder, Time = Clock });
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A new device, validated: a fresh account.</summary>
    public async Task<TestClient> NewPlayerAsync()
    {
        var client = new TestClient(Server, Http);
        var reply = await client.ValidateAsync();
        Assert.Equal(1, reply.Code);
        return client;
    }
}
