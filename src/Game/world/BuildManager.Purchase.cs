using System.Globalization;
using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Util;
using Fernhollow.State;
using Fernhollow.World.Overlays;

namespace Fernhollow.World;

/// <summary>
/// Buying houses: the price grids over unbuilt sites and when they rise, the buy tap, and the unlock request that
/// tells the server about a house before it is built (the server pays a build reward only for a house it created).
/// </summary>
public sealed partial class BuildManager
{
    /// <summary>The grids of unbuilt sites by house name; a bought house's grid leaves it.</summary>
    public readonly Dictionary<string, PriceGrid> priceGridDic = new(36);

    /// <summary>The input flags and callbacks of this map scene (the world hands its one set to every holder).</summary>
    public WorldInput Input { get; set; } = new();

    /// <summary>The scene's seams into the house looks and the widgets over houses (the world hands its one set here).</summary>
    public WorldLooks Looks { get; set; } = new();

    /// <summary>The one blink this scene's grids share.</summary>
    public readonly PriceGridBlink gridBlink = new();

    /// <summary>Opens the house upgrade panel for a tapped complete house (the ray hit as the argument).</summary>
    public Action<RaycastHit>? openUpgradePanel;

    /// <summary>The grid of an unbuilt site: 3 m under it, buyable now or not, rising when its rule holds.</summary>
    public PriceGrid InitPriceGrid(Building item, bool canBuy)
    {
        if (priceGridDic.TryGetValue(item.type, out var existing))
        {
            return existing;
        }

        var grid = PriceGrid.Create(SceneObject, item, gridBlink);
        grid.InitGrid(item);
        priceGridDic[item.type] = grid;
        var money = mapYield?.TotalRevenue.BigValue ?? BigInteger.Zero;
        grid.SetBuyable(canBuy || item.buildExpense <= money);
        grid.CheckState();
        return grid;
    }

    /// <summary>Every grid checks its rise rule (after a plot was unlocked).</summary>
    public void CheckBuyGrid()
    {
        foreach (var grid in priceGridDic.Values)
        {
            grid.CheckState();
        }
    }

    /// <summary>A house completed: every grid checks its rule, and the next two places of its plot rise.</summary>
    private void RaiseGridsAfter((MapType map, string plot, int place) t)
    {
        CheckBuyGrid();
        for (int step = 1; step <= 2; step++)
        {
            string name = Constant.GetBuildingName(t.map, t.plot, t.place + step);
            if (priceGridDic.TryGetValue(name, out var grid) && !grid.IsUp)
            {
                grid.IsUp = true;
            }
        }
    }

    /// <summary>The world's taps on a house and on a buyable grid lead here.</summary>
    private void InstallBuyTap()
    {
        Input.rayHitBuyGrid = OnBuyTap;
        Input.rayHitBuilding = OnHouseTap;
    }

    private void OnHouseTap(RaycastHit hit)
    {
        var house = hit.Collider.SceneObject.Parent?.GetComponent<Building>();
        if (house != null && house.IsComplete)
        {
            openUpgradePanel?.Invoke(hit);
        }
    }

    private void OnBuyTap(RaycastHit hit)
    {
        var grid = hit.Collider.SceneObject.GetComponent<PriceGrid>();
        if (grid != null)
        {
            BuyFromGrid(grid);
        }
    }

    /// <summary>
    /// A tap on a buyable grid: the unlock request goes out once (further taps wait for it), and when the server
    /// accepts, the house rises, construction starts and the price is paid.
    /// </summary>
    public void BuyFromGrid(PriceGrid grid)
    {
        if (!grid.CanBuy || string.IsNullOrEmpty(grid.type))
        {
            return;
        }

        var price = grid.buildingExpense;
        if (grid.isTouch)
        {
            return;
        }

        grid.isTouch = true;
        var t = Constant.ParseBuildingType(grid.type);
        string name = grid.type;
        SendUnlockBuildingMsg(t, () => CompletePurchase(grid, name, t, price));
        // The tutorial's second-house step ends with any buy tap.
        GameManager.Instance?.teachBuyNewBuildingCB?.Invoke();
    }

    private void CompletePurchase(PriceGrid grid, string name, (MapType map, string plot, int place) t, BigInteger price)
    {
        if (grid.type != name)
        {
            // A second acceptance of the same purchase (a retried request): the house is bought once.
            Log.Warn("Purchase of " + name + " accepted again: ignored");
            return;
        }

        var house = GetBuilding(t);
        if (house?.buildConfig is { } row)
        {
            row.isBuild = true;
            house.UpdateSelf();
            house.BeginToBuild();
            GameManager.SendEvt(EvtID.AddTotalIncome, AddTotalIncomeID.BuyBuilding, price);
            DataManager.Instance?.UpdateAllBuildingCfgToDB(name, "type", mapType, row);
        }

        grid.UnInit();
    }

    /// <summary>
    /// Tells the server a house is unlocked (its row with isBuild set as JSON). On success <paramref name="completeCB"/>
    /// runs; on failure the retry panel offers the same request again. Without a backend the house is accepted at once.
    /// </summary>
    public void SendUnlockBuildingMsg((MapType map, string plot, int place) t, Action? completeCB)
    {
        int map = (int)t.map;
        int area = Constant.GetAreaID(t.plot);
        string name = Constant.GetBuildingName(t.map, t.plot, t.place);
        var row = DataManager.Instance?.GetSpecificBuildingCfg(name);
        var net = NetManager.Instance;
        if (net == null || row == null)
        {
            completeCB?.Invoke();
            return;
        }

        var upload = row.ToUploadType();
        upload.isBuild = true;
        string json = JsonUtil.ObjToJson(upload);
        string msg = string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#{3}", map, area, t.place, json);
        net.InvokeNetActionDic(nameof(NetMsgType.UnlockBuilding), () =>
        {
            Log.Info("网络出错，解锁建筑消失发送失败，1.5秒后重试");
            Retry(() => SendUnlockBuildingMsg(t, completeCB));
        }, msg, _ =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "已经发送解锁消息成功：{0}#{1}#{2}#{3}", map, area, t.place, json));
            completeCB?.Invoke();
        });
    }

    /// <summary>
    /// The first house of an open plot that was never started: construction starts now, and once the server has
    /// the house its row is saved as bought.
    /// </summary>
    public void BeginToBuildWithSendMsgToUnlock(Building house)
    {
        house.BeginToBuild();
        var t = house.typeParse;
        SendUnlockBuildingMsg(t, () =>
        {
            if (house.buildConfig is { } row)
            {
                row.isBuild = true;
                DataManager.Instance?.UpdateAllBuildingCfgToDB(house.type, "type", mapType, row);
            }
        });
        Log.Info("小区解锁但是房子没解锁：" + house.buildConfig?.type);
    }
}
