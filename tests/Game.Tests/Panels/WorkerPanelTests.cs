using System.Globalization;
using System.Numerics;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Panels.Workers;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The worker panel's rows in the shipped map scene against the local backend: what each row offers for the money,
/// levels and auto-hire of the map, that a purchase is paid once with what it buys (in the save file too), and that
/// the panel keeps following the money after it was closed and opened again.
/// </summary>
[Collection("Game")]
public sealed class WorkerPanelTests
{
    private static string State(WorkerUpdatePanel panel, UpGrade kind)
    {
        var row = panel.upGradeDic[kind];
        if (!row.btnUpdate.SceneObject.ActiveSelf)
        {
            return "hidden";
        }

        return (row.btnUpdate.Interactable ? "buy " : "grey ") + row.txtPrice.Value;
    }

    private static string[] States(WorkerUpdatePanel panel) =>
        [State(panel, UpGrade.AutoEmployUnit), State(panel, UpGrade.WorkerSpeedUnit), State(panel, UpGrade.WorkerPowerUnit), State(panel, UpGrade.SuperWorkerUnit)];

    public static TheoryData<MapType, long, bool, bool, string[]> Rows() => new()
    {
        // Auto-hire's price by map; a row is bought with the money equal to its price, not a coin less.
        { MapType.InLand, 19999, false, false, ["grey $20K", "buy $321", "buy $150", "grey $1.45M"] },
        { MapType.InLand, 20000, false, false, ["buy $20K", "buy $321", "buy $150", "grey $1.45M"] },
        { MapType.SeaSide, 29999, false, false, ["grey $30K", "buy $707", "buy $150", "grey $2.64M"] },
        { MapType.SeaSide, 30000, false, false, ["buy $30K", "buy $707", "buy $150", "grey $2.64M"] },
        { MapType.InLand, 150, false, false, ["grey $20K", "grey $321", "buy $150", "grey $1.45M"] },

        // Auto-hire owned and walking speed at the last row of its table: both buttons gone, the others stay.
        { MapType.InLand, 5_000_000, true, true, ["hidden", "hidden", "buy $150", "buy $1.45M"] },
        { MapType.InLand, 0, false, true, ["grey $20K", "hidden", "grey $150", "grey $1.45M"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_offers_its_price_for_the_maps_money_and_hides_when_owned_or_at_its_last_level(MapType map, long money, bool autoOwned, bool speedAtMax, string[] expected)
    {
        using var g = new WorkerGame(map, dm =>
        {
            var row = dm.CurrentMapYield!.mapSaveData;
            row.isAutoBuyWorker = autoOwned;
            if (speedAtMax)
            {
                row.currentWorkerSpeed = 15;
            }
        });
        g.SetMoney(money);
        g.OpenWorkers();
        Assert.Equal(expected, States(g.Workers));
        Assert.Equal("$" + Fernhollow.Framework.Util.UtilManager.FormatCurrency(money), g.Workers.txtYield.Value);
        Assert.Equal(speedAtMax, g.Workers.maxSpeed);
        Assert.Equal(autoOwned, g.Workers.isActiveAuto);
        Assert.Equal(speedAtMax ? "8.25m/s" : "3.00m/s", g.Workers.upGradeDic[UpGrade.WorkerSpeedUnit].txtNum!.Value);
        Assert.Equal("1.00w", g.Workers.upGradeDic[UpGrade.WorkerPowerUnit].txtNum!.Value);
        Assert.Equal("0.00%", g.Workers.upGradeDic[UpGrade.SuperWorkerUnit].txtNum!.Value);
    }

    [Fact]
    public void Taps_that_land_together_buy_only_what_the_money_pays_for_and_the_save_holds_the_price_with_the_level()
    {
        using var g = new WorkerGame();
        g.SetMoney(500);
        g.OpenWorkers();

        // Three taps within one frame: the first pays 321 for the next speed level, the others find 179 left.
        g.Workers.Buy(UpGrade.WorkerSpeedUnit);
        g.Workers.Buy(UpGrade.WorkerSpeedUnit);
        g.Workers.Buy(UpGrade.WorkerSpeedUnit);
        Assert.Equal(179, g.Money);
        Assert.Equal(1, g.Map.mapSaveData.currentWorkerSpeed);
        Assert.Equal("1", Convert.ToString(g.Saved("currentWorkerSpeed"), CultureInfo.InvariantCulture));
        Assert.Equal("Num179", g.Saved("totalRevenue"));

        // Power costs 150: one buys, the second within the frame finds 29.
        g.Workers.Buy(UpGrade.WorkerPowerUnit);
        g.Workers.Buy(UpGrade.WorkerPowerUnit);
        Assert.Equal(29, g.Money);
        Assert.Equal(1, g.Map.mapSaveData.currentWorkerPower);
        Assert.Equal("Num29", g.Saved("totalRevenue"));

        // The notifications bring the new values and prices; nothing else is affordable now.
        g.Frame();
        Assert.Equal("3.35m/s", g.Workers.upGradeDic[UpGrade.WorkerSpeedUnit].txtNum!.Value);
        Assert.Equal("2.00w", g.Workers.upGradeDic[UpGrade.WorkerPowerUnit].txtNum!.Value);
        Assert.Equal(["grey $20K", "grey $111K", "grey $300", "grey $1.45M"], States(g.Workers));

        // A tap on a grey button through the screen buys nothing.
        g.Driver.Tap(g.Workers.upGradeDic[UpGrade.WorkerPowerUnit].btnUpdate.SceneObject);
        Assert.Equal(29, g.Money);
        Assert.Equal(1, g.Map.mapSaveData.currentWorkerPower);
    }

    [Fact]
    public void Auto_hire_is_bought_once_its_button_goes_and_the_hire_button_turns_automatic()
    {
        using var g = new WorkerGame();
        g.SetMoney(45000);
        g.OpenWorkers();
        var button = g.Workers.upGradeDic[UpGrade.AutoEmployUnit].btnUpdate.SceneObject;
        g.Workers.Buy(UpGrade.AutoEmployUnit);
        g.Workers.Buy(UpGrade.AutoEmployUnit);
        Assert.Equal(25000, g.Money);
        Assert.True(g.Map.mapSaveData.isAutoBuyWorker);
        Assert.True(g.Ui.belowPanel!.openAutoBuy);
        Assert.Equal("hidden", State(g.Workers, UpGrade.AutoEmployUnit));
        Assert.Equal(1L, g.Saved("isAutoBuyWorker"));
        Assert.Equal("Num25000", g.Saved("totalRevenue"));

        // The hidden button takes no tap; only the automatic hires (a dollar each) spend from here on.
        g.Driver.Tap(button);
        Assert.InRange(g.Money, 24990, 24999);

        // Reopened, the row stays without its button.
        g.Close(Fernhollow.State.Panel.WorkerUpdatePanel);
        g.OpenWorkers();
        Assert.Equal("hidden", State(g.Workers, UpGrade.AutoEmployUnit));
    }

    [Fact]
    public void After_closing_and_reopening_the_panel_still_follows_the_money_and_the_boosts_and_a_closed_one_hears_nothing()
    {
        using var g = new WorkerGame();
        g.SetMoney(100);
        g.OpenWorkers();
        Assert.Equal("grey $150", State(g.Workers, UpGrade.WorkerPowerUnit));
        g.SetMoney(200);
        Assert.Equal("buy $150", State(g.Workers, UpGrade.WorkerPowerUnit));

        g.Close(Fernhollow.State.Panel.WorkerUpdatePanel);
        g.SetMoney(100);
        Assert.Equal("$200", g.Workers.txtYield.Value);

        g.OpenWorkers();
        Assert.Equal("grey $150", State(g.Workers, UpGrade.WorkerPowerUnit));
        g.SetMoney(400);
        Assert.Equal("buy $150", State(g.Workers, UpGrade.WorkerPowerUnit));
        Assert.Equal("buy $321", State(g.Workers, UpGrade.WorkerSpeedUnit));
        Assert.Equal("$400", g.Workers.txtYield.Value);

        // A power boost starting and ending while open: doubled and red, then the plain value in the plain colour.
        var power = g.Workers.upGradeDic[UpGrade.WorkerPowerUnit].txtNum!;
        GameManager.SendEvt(EvtID.WhenChangeWorkerDoublePowerShow, true);
        GameManager.SendEvt(EvtID.WhenChangeWorkerPower, 2f);
        g.Frame();
        Assert.Equal(("2.00w", g.Workers.buffColor), (power.Value, power.Color));
        GameManager.SendEvt(EvtID.WhenChangeWorkerDoublePowerShow, false);
        GameManager.SendEvt(EvtID.WhenChangeWorkerPower, 1f);
        g.Frame();
        Assert.Equal(("1.00w", g.Workers.plainColor), (power.Value, power.Color));
        Assert.Equal((BigInteger)400, g.Money);
    }
}
