using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Platform.Ads;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.Game.Tests.Startup;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Game.Tests.Panels;

/// <summary>
/// The shipped game started headless on a data folder of the test's own (the local backend in-process under it),
/// stepped into its first map, shown in English, with the upgrade screens as the map scene composes them.
/// </summary>
internal sealed class UpgradeGame : IDisposable
{
    public UpgradeGame(StartupFolders folders, string install = "a", string? backend = null, bool ads = false)
    {
        Driver = new StartupDriver(folders.Install(install), folders.Bundle.Folder, backend, ads: ads);
        Assert.True(Driver.StepUntil(() => Driver.InMap));
        StartupDriver.EndTutorial();
        Model.curLanguage = Language.English;
        LanguageMgr.Instance.language = Language.English;
        Ui = new UiTestDriver(Driver.Host.Runtime, _ => Driver.Frame());
    }

    public StartupDriver Driver { get; }

    public UiTestDriver Ui { get; }

    public DataManager Model => Driver.Model;

    public MapYield Map => Model.CurrentMapYield!;

    public UIManager Screens => UIManager.instance!;

    public AllUpdatePanel List => (AllUpdatePanel)Screens.GetPanel(Panel.AllUpdatePanel)!;

    public UpdateBuildingPanel Level => (UpdateBuildingPanel)Screens.GetPanel(Panel.UpdateBuildingPanel)!;

    public StatisticsPanel Stats => (StatisticsPanel)Screens.GetPanel(Panel.StatisticsPanel)!;

    public BuildManager Build => BuildManager.Instance!;

    public Building House(string place) => Build.GetBuilding(Name(place))!;

    public string Name(string place) => Constant.GetBuildingName(Model.currentMap, place[..1], int.Parse(place[1..], System.Globalization.CultureInfo.InvariantCulture));

    public BuildingConfig Row(string place) => Model.GetSpecificBuildingCfg(Name(place))!;

    /// <summary>Finishes houses as the build pipeline does (bought first where they were not).</summary>
    public void Finish(params string[] places)
    {
        foreach (var p in places)
        {
            var house = House(p);
            house.buildConfig!.isBuild = true;
            house.WhenAfterBuildComplete();
        }

        Driver.Frame();
    }

    /// <summary>Sets the map's money and announces it, as an income would.</summary>
    public void SetMoney(BigInteger money)
    {
        Map.TotalRevenue.SetBigValue(money);
        GameManager.SendEvt(EvtID.ShowTotalIncome, Map.TotalRevenue.BigValue);
        Driver.Frame();
    }

    public BigInteger Money => Map.TotalRevenue.BigValue;

    public void Frame(int frames = 1) => Driver.Frame(frames);

    public void RunFor(double seconds) => Driver.RunFor(seconds);

    /// <summary>Opens the upgrade list as the bottom bar's button does (with the dim mask).</summary>
    public void OpenList()
    {
        Screens.OpenPanel(Panel.AllUpdatePanel, List.isFirstOpenPanel, null, true);
        RunFor(0.4);
    }

    /// <summary>Opens the level panel on a house as a tap on it does.</summary>
    public void OpenLevel(string place)
    {
        Screens.OpenPanel(Panel.UpdateBuildingPanel, !Level.WasInitialised, House(place), false);
        RunFor(0.4);
    }

    /// <summary>The names of the list's rows, top to bottom.</summary>
    public List<string> RowNames() => List.ShownRows().Select(r => r.data!.unitName).ToList();

    public UpdateUnit RowOf(string name) => List.ShownRows().Single(r => r.data!.unitName == name);

    /// <summary>
    /// Waits for a stand-in rewarded ad to be loaded, taps <paramref name="button"/>, watches the ad to its end while
    /// the game stays paused, and collects its reward; the backend's answer to the watch is handed over.
    /// </summary>
    public void WatchAd(SceneObject button)
    {
        var sdk = AdService.Of(Driver.Host.Runtime);
        Assert.True(Driver.StepUntil(RewardAds.Loaded, 2400), "no rewarded ad was loaded");
        Ui.Tap(button);
        Assert.True(sdk.IsShowing, "the stand-in ad is on screen");
        Assert.True(GameManager.IsGamePaused);
        RunFor(sdk.Settings.AdSeconds + 0.5);
        Ui.Tap(sdk.Overlay!.BtnCollect);
        Assert.False(sdk.IsShowing);
        Driver.Settle();
    }

    public UpdateItemTable? SavedItems() => Driver.Store.SelectByIdByField<UpdateItemTable>((int)Model.currentMap, "map");

    public void Dispose() => Driver.Dispose();
}
