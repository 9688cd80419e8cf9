using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>
/// What waits for the next upload besides the map rows (<see cref="waitForNetUpdateMDList"/>): the houses whose
/// row must reach the backend. The snapshot that sends them reads these lists.
/// </summary>
public sealed partial class DataManager
{
    /// <summary>
    /// Houses queued for upload, by name. The value is the model's live row, so an upload sends the house as it is
    /// then; a name already queued keeps its entry. Not emptied while the game runs.
    /// </summary>
    public Dictionary<string, BuildingConfig> waitForNetUpdateBCDic = [];

    /// <summary>Queues a house for the next upload unless it is queued already.</summary>
    public void AddWaitForNetUpdateBCDic(string key, BuildingConfig cfg) => waitForNetUpdateBCDic.TryAdd(key, cfg);
}
