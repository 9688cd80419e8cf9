using System.Reflection;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Sql;
using Fernhollow.Framework.Store;
using Fernhollow.State;

namespace Fernhollow.Game.Tests.State;

/// <summary>A real save file in a temp folder, its store, and a model manager on the fixture tables.</summary>
internal sealed class SaveFile : IDisposable
{
    public SaveFile(MapType current = MapType.InLand)
    {
        Folder = Path.Combine(Path.GetTempPath(), "fernhollow-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Store = OpenStore();
        Data = StateTestData.NewDataManager(current);
    }

    public string Folder { get; }

    public SqlManager Store { get; private set; }

    public DataManager Data { get; private set; }

    /// <summary>Closes the file and opens it again with a fresh store and a fresh manager, as a new run would.</summary>
    public DataManager Reopen(MapType current = MapType.InLand)
    {
        SqlManager.ResetInstance();
        Store = OpenStore();
        Data = StateTestData.NewDataManager(current);
        return Data;
    }

    public List<BuildingConfig> Houses(MapType map) => Store.SelectAllByField<BuildingConfig>("B" + (int)map);

    public List<MapSaveData> MapRows() => Store.SelectAllByField<MapSaveData>();

    public void Dispose()
    {
        SqlManager.ResetInstance();
        DataManager.ResetStatics();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Every column of a save row, by name, for comparing rows column by column.</summary>
    public static Dictionary<string, object?> Columns(object row)
    {
        var columns = new Dictionary<string, object?>();
        foreach (var field in row.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<SqlModeSetting>() != null)
            {
                columns[field.Name] = field.GetValue(row);
            }
        }

        return columns;
    }

    private SqlManager OpenStore()
    {
        var store = new SqlManager { DataFolder = Folder };
        store.InitMgr();
        return store;
    }
}
