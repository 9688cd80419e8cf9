using Fernhollow.Backend;
using Fernhollow.Engine.Hosts;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.Scenes;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>
/// A new InLand game on a store in a temp folder, with logging off and no backend: the setup of the model
/// benchmarks, started by the game's own <see cref="GameBoot"/> on a headless runtime.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly HeadlessHost host;
    private readonly GameBoot boot;

    public BenchGame()
    {
        Folder = Path.Combine(Path.GetTempPath(), "fernhollow-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Engine.Log.Enabled = false;
        host = new HeadlessHost();
        boot = new GameBoot(new GameBootOptions
        {
            DataFolder = Folder,
            Settings = GameSettings.Defaults,
            StartLocalBackend = false,
            Clock = host.Clock,
        });
        boot.StartServices();
        Store = boot.Store!;
        Data = boot.Data!;
        Data.currentMap = MapType.InLand;
        Data.StartNewGameFromDB();
    }

    public string Folder { get; }

    public SqlManager Store { get; }

    public DataManager Data { get; }

    public void Dispose()
    {
        boot.Dispose();
        host.Dispose();
        GameStatics.ResetAll();
        Engine.Log.Enabled = true;
        Directory.Delete(Folder, true);
    }
}
