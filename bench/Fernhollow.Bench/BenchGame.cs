using Fernhollow.Framework;
using Fernhollow.State;

namespace Fernhollow.Bench;

/// <summary>A new InLand game on a store in a temp folder, with logging off: the setup of the model benchmarks.</summary>
internal sealed class BenchGame : IDisposable
{
    public BenchGame()
    {
        Folder = Path.Combine(Path.GetTempPath(), "fernhollow-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Engine.Log.Enabled = false;
        Store = new SqlManager { DataFolder = Folder };
        Store.InitMgr();

        DataManager.ResetStatics();
        Data = new DataManager { currentMap = MapType.InLand };
        Data.MakeCurrent();
        Data.StartNewGameFromDB();
    }

    public string Folder { get; }

    public SqlManager Store { get; }

    public DataManager Data { get; }

    public void Dispose()
    {
        SqlManager.ResetInstance();
        DataManager.ResetStatics();
        Engine.Log.Enabled = true;
        Directory.Delete(Folder, true);
    }
}
