using Fernhollow.Framework.Records;

namespace Fernhollow.State;

/// <summary>
/// What one snapshot saves and uploads, copied on the frame that takes it: plain copies of the rows, so a worker can
/// write and encode them while the game plays on and changes the live rows.
/// </summary>
internal sealed class SnapshotCopy
{
    private SnapshotCopy(MapType map) => Map = map;

    /// <summary>The map being played.</summary>
    public MapType Map { get; }

    /// <summary>Its row, the live money copied in; none without a current map.</summary>
    public MapSaveData? Row { get; private set; }

    /// <summary>Every house of the current map under its name, plot A to D in the order of the plot dictionaries.</summary>
    public List<(string Name, BuildingConfig Row)> Houses { get; } = new(Constant.HousesPerMap);

    /// <summary>The upgrade-item lists of the current map; none when there are none.</summary>
    public UpdateUnitItemLst? Items { get; private set; }

    /// <summary>False with the developer switch on: the snapshot saves and sends nothing.</summary>
    public bool Upload { get; private set; }

    /// <summary>The queued maps the model holds, in queue order, each row with its live money.</summary>
    public List<(MapType Map, MapSaveData Row)> QueuedMaps { get; } = [];

    /// <summary>The queued houses in queue order; none when nothing is queued (every built house is sent then).</summary>
    public List<(string Name, BuildingConfig Row)>? QueuedHouses { get; private set; }

    /// <summary>When no house is queued: the built houses of every map, plot A to D.</summary>
    public List<(MapType Map, List<BuildingConfig>[] Plots)> BuiltHouses { get; } = [];

    /// <summary>True when an upgrade item was used since the last snapshot that sent the lists.</summary>
    public bool SendItems { get; private set; }

    /// <summary>Copies what the snapshot needs from the live model, on the main thread.</summary>
    public static SnapshotCopy Take(DataManager model, UpdateUnitItemLst? items, bool upload, bool sendItems)
    {
        var copy = new SnapshotCopy(model.currentMap) { Upload = upload, SendItems = sendItems };
        if (items != null)
        {
            copy.Items = new UpdateUnitItemLst { holdLst = [.. items.holdLst], hadCompleteLst = [.. items.hadCompleteLst] };
        }

        if (model.CurrentMapYield is { } current)
        {
            current.mapSaveData.totalRevenue = current.TotalRevenue.BigValue;
            copy.Row = current.mapSaveData.Copy();
            for (int p = 0; p < 4; p++)
            {
                foreach (var (name, row) in current.PlotDic(p)!)
                {
                    copy.Houses.Add((name, row.Copy()));
                }
            }
        }

        if (upload)
        {
            copy.CopyUploads(model);
        }

        return copy;
    }

    /// <summary>The queued maps' rows, their live money copied in first (a map the model lacks is left out).</summary>
    public static void CopyQueuedMaps(DataManager model, List<(MapType Map, MapSaveData Row)> into)
    {
        var queue = model.waitForNetUpdateMDList;
        lock (queue)
        {
            foreach (int id in queue)
            {
                var map = (MapType)id;
                if (model.mapDic.TryGetValue(map, out var yield))
                {
                    yield.mapSaveData.totalRevenue = yield.TotalRevenue.BigValue;
                    into.RemoveAll(e => e.Map == map);
                    into.Add((map, yield.mapSaveData.Copy()));
                }
            }
        }
    }

    private void CopyUploads(DataManager model)
    {
        CopyQueuedMaps(model, QueuedMaps);
        if (model.waitForNetUpdateBCDic.Count > 0)
        {
            QueuedHouses = new List<(string, BuildingConfig)>(model.waitForNetUpdateBCDic.Count);
            foreach (var (name, row) in model.waitForNetUpdateBCDic)
            {
                QueuedHouses.Add((name, row.Copy()));
            }

            return;
        }

        foreach (var (map, yield) in model.mapDic)
        {
            var plots = new List<BuildingConfig>[4];
            int house = 0;
            for (int p = 0; p < 4; p++)
            {
                plots[p] = [];
                foreach (var (name, row) in yield.PlotDic(p)!)
                {
                    if (row.isBuild)
                    {
                        // The current map's houses are copied once, for the save and the upload alike.
                        bool copied = map == Map && house < Houses.Count && Houses[house].Name == name;
                        plots[p].Add(copied ? Houses[house].Row : row.Copy());
                    }

                    house++;
                }
            }

            BuiltHouses.Add((map, plots));
        }
    }
}
