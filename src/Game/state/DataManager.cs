using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Time;

namespace Fernhollow.State;

/// <summary>
/// The game model's manager: the three maps' model, the configuration tables and their lookups, and the local
/// save. It lives on the start scene's persistent service object for the whole run. It is a facade: it holds the
/// model's state and the members the rest of the game calls, and hands the work to the classes it owns:
/// <see cref="ConfigTables"/> (the configuration tables), <see cref="LocalSave"/> (the save file),
/// <see cref="MapModel"/> (house rows and yield speed), and the state commands <see cref="IncomeCommands"/>,
/// <see cref="WorkerCommands"/>, <see cref="HouseCommands"/>, <see cref="PlotCommands"/>, <see cref="BoostCommands"/>
/// and <see cref="SkinCommands"/>, which <see cref="SetGameDataEvt"/> registers on the event bus.
/// </summary>
public sealed class DataManager : ManagerRoot, ISaveRowTables
{
    private static DataManager? _instance;

    private readonly WorkerCommands workers;
    private readonly BoostCommands boosts;
    private readonly PlotCommands plots;
    private readonly SkinCommands skins;
    private readonly HouseCommands houses;
    private readonly IncomeCommands income;
    private readonly LocalSave save;
    private readonly ConfigTables tables;
    private readonly MapModel maps;

    public DataManager()
    {
        workers = new WorkerCommands(this);
        boosts = new BoostCommands(this);
        plots = new PlotCommands(this);
        skins = new SkinCommands(this);
        houses = new HouseCommands(this);
        income = new IncomeCommands(this);
        save = new LocalSave(this);
        tables = new ConfigTables(this);
        maps = new MapModel(this);
        Services = new ModelServices(this);
    }

    /// <summary>The map being played; every table lookup answers from this map's tables.</summary>
    public MapType currentMap = MapType.None;

    public Language curLanguage = Language.English;

    /// <summary>The current language; setting it keeps it in the settings row, written at once.</summary>
    public Language CurLanguage
    {
        get => curLanguage;
        set
        {
            curLanguage = value;
            if (setting is { } row)
            {
                row.Language = (int)value;
                ModelStartup.UpdateDataForSetting(row);
            }
        }
    }

    /// <summary>The worker skin in use.</summary>
    public WorkerModelType workerModelType = WorkerModelType.A;

    /// <summary>Skins the account owns, plus Random once it owns two or more.</summary>
    public List<WorkerModelType> hadWorkerSkinLst = [];

    public bool loadDataSuccess;
    public bool loadDataSuccessNet;
    public bool loadGameSuccess;

    /// <summary>
    /// True when this run's start wrote a new game (no save on the device, an account without coins), until the
    /// first map scene is left. Only the start-up sets it; a returning player is never a first game, whatever
    /// their coins.
    /// </summary>
    public bool isFirstGame;
    public bool isGetDataFromNet;

    /// <summary>The account id of the local save.</summary>
    public static int uid;

    /// <summary>The web id of the last bind link, still encrypted, as the link carried it (padding kept).</summary>
    public static string widAESEncrypt = string.Empty;

    /// <summary>The same web id in plain.</summary>
    public static string widAESDecrypt = string.Empty;

    /// <summary>The game uid the link's web account is already bound to, when the backend said so.</summary>
    public static int tempUid;

    /// <summary>1 once the tutorial has handed over to the game: a first game's bind link waits for it.</summary>
    public static int isGuideOverCouldToOpenDeepLink;

    public static DataManager? Instance => _instance;

    /// <summary>
    /// Where the configuration tables come from. Null means the game's asset bundle; tests point it at a folder.
    /// </summary>
    public IConfigTableSource? TableSource { get; set; }

    /// <summary>Makes this the model manager of the run. The start-up that chooses the game follows in its own step.</summary>
    public override void InitMgr()
    {
        base.InitMgr();
        MakeCurrent();
        sqlMgr = SqlManager.Instance;
        Log.Info("DataManager Init Success.");
    }

    /// <summary>True when the save file has the table "B1001" and the table of map rows.</summary>
    public static bool CheckDBExist()
    {
        var store = SqlManager.Instance;
        return store != null && store.IsCreateTable<BuildingConfig>(SqlSaveTables.HousesInLand) && store.IsCreateTable<MapSaveData>();
    }

    /// <summary>Whether this run is a first game: the model's start wrote a new game (<see cref="isFirstGame"/>).</summary>
    public static bool GetFirstGameState()
    {
        var first = Instance?.isFirstGame == true;
        Log.Info("是不是第一次游戏：" + (first ? "True" : "False"));
        return first;
    }

    /// <summary>The account's current map becomes the map being played.</summary>
    public void GetCurrentMap()
    {
        currentMap = (MapType)UserInfo.curMap;
        Log.Info("当前地图：" + currentMap);
    }

    /// <summary>Makes this the instance that the rest of the game reaches through <see cref="Instance"/>.</summary>
    public void MakeCurrent()
    {
        _instance = this;
        SaveRowTables.Current = this;
        LanguageMgr.ModelLanguage = static () => Instance?.curLanguage;
    }

    /// <summary>Forgets the instance and the run-wide counters (a fresh game, for instance in tests).</summary>
    public static void ResetStatics()
    {
        if (SaveRowTables.Current is DataManager)
        {
            SaveRowTables.Current = null;
        }

        _instance = null;
        uid = 0;
        widAESEncrypt = string.Empty;
        widAESDecrypt = string.Empty;
        tempUid = 0;
        isGuideOverCouldToOpenDeepLink = 0;
        setting = null;
        MaxLotteryCount = 0;
        TodayLotteryCount = 0;
        TodayShopAdvTimesCoin = 0;
        TodayShopAdvTimesDiamond = 0;
        Constant.ResetWorkerPriceCounters();
        AppInfo.unlockAutoBuyWorkerPrize = 0;
    }

    public override string ToString() => "DataManager(" + currentMap + ")";

    // ---- The state commands: every change of the game's state arrives as an event; the owned command classes apply it.

    /// <summary>
    /// The timer service of the running map scene (the game manager's), on which the deferred money announcement
    /// waits. The map scene's start-up sets it before the first event is drained.
    /// </summary>
    public TimeSys? timeSys;

    /// <summary>
    /// Registers the 33 state handlers on the map scene's bus, owned by this manager. The map scene's start-up calls
    /// it once, after it has stored the current map's auto-buy price; calling it again on the same bus changes
    /// nothing (a handler already registered is not added twice).
    /// </summary>
    public void SetGameDataEvt()
    {
        Listen(EvtID.AddTotalIncome, income.OnAddTotalIncome);
        Listen(EvtID.ChangeCoin, IncomeCommands.OnChangeCoin);
        Listen(EvtID.ChangeDiamond, IncomeCommands.OnChangeDiamond);
        Listen(EvtID.ChangeTicket, IncomeCommands.OnChangeTicket);
        Listen(EvtID.ChangeAssets, IncomeCommands.OnChangeAssets);
        Listen(EvtID.ChangeWorkerBuyPrice, workers.OnChangeWorkerBuyPrice);
        Listen(EvtID.ChangeWorkerCapacity, workers.OnChangeWorkerCapacity);
        Listen(EvtID.ChangeWorkerAmount, workers.OnChangeWorkerAmount);
        Listen(EvtID.ChangeEmployWorkerSpeed, workers.OnChangeEmployWorkerSpeed);
        Listen(EvtID.ChangeWorkerMoveSpeed, workers.OnChangeWorkerMoveSpeed);
        Listen(EvtID.ChangeWorkerAutoBuy, workers.OnChangeWorkerAutoBuy);
        Listen(EvtID.ChangeWorkerPower, workers.OnChangeWorkerPower);
        Listen(EvtID.ChangeSuperWorkerRate, workers.OnChangeSuperWorkerRate);
        Listen(EvtID.ChangeBuildingLevel, houses.OnChangeBuildingLevel);
        Listen(EvtID.ChangeBuildingYield, houses.OnChangeBuildingYield);
        Listen(EvtID.ChangeBuildingYieldOffset, houses.OnChangeBuildingYieldOffset);
        Listen(EvtID.ChangeBuildingUpdatePrice, houses.OnChangeBuildingUpdatePrice);
        Listen(EvtID.AdvUpdateBuilding, houses.OnAdvUpdateBuilding);
        Listen(EvtID.ChangeGlobalYieldMul, plots.OnChangeGlobalYieldMul);
        Listen(EvtID.ChangePlotAYieldMul, plots.OnChangePlotAYieldMul);
        Listen(EvtID.ChangePlotBYieldMul, plots.OnChangePlotBYieldMul);
        Listen(EvtID.ChangePlotCYieldMul, plots.OnChangePlotCYieldMul);
        Listen(EvtID.ChangePlotDYieldMul, plots.OnChangePlotDYieldMul);
        Listen(EvtID.ChangePlotASpeedMul, plots.OnChangePlotASpeedMul);
        Listen(EvtID.ChangePlotBSpeedMul, plots.OnChangePlotBSpeedMul);
        Listen(EvtID.ChangePlotCSpeedMul, plots.OnChangePlotCSpeedMul);
        Listen(EvtID.ChangePlotDSpeedMul, plots.OnChangePlotDSpeedMul);
        Listen(EvtID.ChangeBuildingExtraYieldMul, houses.OnChangeBuildingExtraYieldMul);
        Listen(EvtID.ChangeWorkerDoublePowerAdvTime, boosts.OnChangeWorkerDoublePowerAdvTime);
        Listen(EvtID.ChangeWorkerDoubleSpeedAdvTime, boosts.OnChangeWorkerDoubleSpeedAdvTime);
        Listen(EvtID.ChangeDoubleGlobalYieldAdvTime, boosts.OnChangeDoubleGlobalYieldAdvTime);
        Listen(EvtID.ChangeWorkerSkin, skins.OnChangeWorkerSkin);
        Listen(EvtID.Register, IncomeCommands.OnRegister);
    }

    private void Listen(EvtID evt, EvtHandler handler) => GameManager.AddEvtListener(evt, handler, this);

    /// <summary>The current map's model, or a log line when no map is being played.</summary>
    internal MapYield? CurrentModelFor(EvtID evt)
    {
        var model = CurrentMapYield;
        if (model == null)
        {
            Log.Error("Ignored " + evt + ": no current map (" + currentMap + ")");
        }

        return model;
    }

    /// <summary>
    /// Called after the worker auto-buy flag changed, whatever its value: the bottom HUD switches its hire button
    /// to automatic buying.
    /// </summary>
    public Action? changeToAutoBuy;

    /// <summary>Every level that is a multiple of this queues the house for upload.</summary>
    public const int HouseUploadLevelStep = 30;

    /// <summary>
    /// A house's automatic yield bought: the flag set, the house queued for upload and the column written.
    /// False (and nothing changed) for a house that is not on a map.
    /// </summary>
    public bool SetBuildingAutoYield(string name) => houses.SetBuildingAutoYield(name);

    /// <summary>A builder's hit on house <paramref name="name"/> of <paramref name="map"/>: its missing power lowered by <paramref name="power"/> and saved.</summary>
    public void SpendBuildPower(MapType map, string name, BuildingConfig row, BigInteger power) => houses.SpendBuildPower(map, name, row, power);

    /// <summary>Marks a house's row complete with no power missing.</summary>
    public static void CompleteHouse(BuildingConfig row) => HouseCommands.CompleteHouse(row);

    /// <summary>Stores a finished house: the row at once, the map's yield and the completion uploaded.</summary>
    public void SaveCompletedHouse(MapType map, (MapType map, string plot, int place) house, string name, BuildingConfig row) => houses.SaveCompletedHouse(map, house, name, row);

    /// <summary>True while a deferred money announcement waits on the timer service.</summary>
    public bool IsTotalIncomeAnnouncePending => income.IsTotalIncomeAnnouncePending;

    /// <summary>The backend operation that unlocks a skin the account does not own yet.</summary>
    public const string UnlockSkinOperation = "UnlockWorkerSkin";

    /// <summary>The backend operation that wears an owned skin (or Random).</summary>
    public const string WearSkinOperation = "ChangeWorkerSkin";

    /// <summary>
    /// Sends one skin request (operation name, skin name) to the backend, without callbacks: its reply handlers
    /// update the owned and the current skin. The game's start-up points it at the backend client; until then a
    /// request is dropped with a log line.
    /// </summary>
    public Action<string, string> sendSkinRequest = static (operation, skin) =>
        Log.Error("Backend operation " + operation + " dropped: the backend client is not started");

    /// <summary>
    /// Rebuilds the owned skins from the account's skin text (names joined by "1", as "A1B1C"), plus Random once
    /// two or more are owned. The list is emptied first, so after an account change no skin of the previous
    /// account stays. A text naming no skin leaves the default skin A.
    /// </summary>
    public void SetOrUpdateWorkerSkinLst() => skins.SetOrUpdateWorkerSkinLst();

    /// <summary>The skin in use becomes <paramref name="skin"/>, in the model and in the account record.</summary>
    public void SaveCurrentModelType(WorkerModelType skin) => skins.SaveCurrentModelType(skin);

    /// <summary>The skin in use from the account record (A when it names none), then the owned skins.</summary>
    public void GetCurModelType() => skins.GetCurModelType();

    /// <summary>A skin a worker can wear, by its name: "A" to "H" or "Random"; anything else (a number too) is none.</summary>
    public static bool TryParseSkin(string? text, out WorkerModelType skin) => SkinCommands.TryParseSkin(text, out skin);

    // ---- The maps, their money and yield speed (MapModel).

    /// <summary>The model of every map, by map.</summary>
    public Dictionary<MapType, MapYield> mapDic = [];

    /// <summary>Ids of the maps whose save row is not locked, filled when a map scene starts.</summary>
    public List<int> unlockMapID = [];

    /// <summary>Yield per second of each completed house of the current map.</summary>
    public Dictionary<string, BigInteger>? BuildingYieldSpeedDic = [];

    /// <summary>The model of the current map, or none before the maps are built.</summary>
    public MapYield? CurrentMapYield => mapDic.GetValueOrDefault(currentMap);

    /// <summary>A house's row in the model of the map named in the house name; none for another plot or a place past the plot.</summary>
    public BuildingConfig? GetSpecificBuildingCfg(string name) => maps.GetSpecificBuildingCfg(name);

    /// <summary>
    /// Yield per second of one house: yield × 10 divided by the interval × 10 (single precision, fraction dropped,
    /// at least 1), remainder dropped, then × extra, × plot, × global.
    /// </summary>
    public static BigInteger CalBuildingYieldSpeed(BigInteger yield, float interval, int extra, int plot, int global) => MapModel.CalBuildingYieldSpeed(yield, interval, extra, plot, global);

    /// <summary>Rebuilds <see cref="BuildingYieldSpeedDic"/> from the current map's completed houses.</summary>
    public void InitBuildingYieldSpeedDic() => maps.InitBuildingYieldSpeedDic();

    /// <summary>Refreshes every completed house's entry; rebuilds the dictionary when it is empty.</summary>
    public void UpdateBuildingYieldSpeedDic() => maps.UpdateBuildingYieldSpeedDic();

    /// <summary>The current map's total yield per second, recomputed, without storing it.</summary>
    public BigInteger CalcTotalincomeSpeed() => maps.CalcTotalincomeSpeed();

    /// <summary>The current map's total yield per second; stores it as the map's revenue rate and writes that column.</summary>
    public BigInteger GetTotalincomeSpeed() => maps.GetTotalincomeSpeed();

    /// <summary>The current map's total yield per second as money text; stores it as <see cref="GetTotalincomeSpeed"/> does.</summary>
    public string GetTotalincomeSpeedStr() => maps.GetTotalincomeSpeedStr();

    /// <summary>Yield per second of one completed house of the current map; 0 for any other.</summary>
    public BigInteger GetBuildingYieldSpeed(string name) => maps.GetBuildingYieldSpeed(name);

    /// <summary>A house's combined multiplier: extra × global × plot multiple × plot speed rate; 1 for another plot.</summary>
    public int GetBuildingMul(string name) => maps.GetBuildingMul(name);

    /// <summary>Recomputes every map's shown worker speed and power from its own tables (at each map-scene start).</summary>
    public void RefreshWorkerViews() => maps.RefreshWorkerViews();

    /// <summary>Whether the second house of the first map is complete.</summary>
    public bool GetFirstMap_SecondBuilding_CompleteState() => maps.GetFirstMap_SecondBuilding_CompleteState();

    internal int PlotHouseCount(int areaId) => maps.PlotHouseCount(areaId);

    // ---- The configuration tables (ConfigTables).

    public readonly Dictionary<int, WorkerCapcityCfgItem> workerCapcityCfgItemDic1001 = [];

    public readonly Dictionary<int, WorkerCapcityCfgItem> workerCapcityCfgItemDic1002 = [];

    public readonly Dictionary<int, WorkerCapcityCfgItem> workerCapcityCfgItemDic1003 = [];

    public readonly Dictionary<int, SuperWorkerRateCfgItem> SuperWorkerRateItemDic1001 = [];

    public readonly Dictionary<int, SuperWorkerRateCfgItem> SuperWorkerRateItemDic1002 = [];

    public readonly Dictionary<int, SuperWorkerRateCfgItem> SuperWorkerRateItemDic1003 = [];

    public readonly Dictionary<int, WorkersProductionRateCfgItem> workerProductionRateItemDic1001 = [];

    public readonly Dictionary<int, WorkersProductionRateCfgItem> workerProductionRateItemDic1002 = [];

    public readonly Dictionary<int, WorkersProductionRateCfgItem> workerProductionRateItemDic1003 = [];

    public readonly Dictionary<int, WorkerMoveSpeedCfgItem> workerMoveSpeedItemDic1001 = [];

    public readonly Dictionary<int, WorkerMoveSpeedCfgItem> workerMoveSpeedItemDic1002 = [];

    public readonly Dictionary<int, WorkerMoveSpeedCfgItem> workerMoveSpeedItemDic1003 = [];

    public readonly Dictionary<int, WorkerPowerCfgItem> workerPowerItemDic1001 = [];

    public readonly Dictionary<int, WorkerPowerCfgItem> workerPowerItemDic1002 = [];

    public readonly Dictionary<int, WorkerPowerCfgItem> workerPowerItemDic1003 = [];

    /// <summary>All three maps' houses: house key → row.</summary>
    public readonly Dictionary<int, BuildingCfgItem> buildingCfgItemDic = [];

    /// <summary>Plot prices of all maps: plot key → row.</summary>
    public readonly Dictionary<int, AreaBaseDataPriceCfgItem> areaBaseDataPriceCfgItemDic = [];

    public bool isInitedAreaBaseDataSucc;

    /// <summary>Loads every table family: capacity, super-worker chance, hiring interval, speed, power, houses, plot prices.</summary>
    public void InitBaseData() => tables.InitBaseData();

    public void InitAllWorkerCapcityData() => tables.InitAllWorkerCapcityData();

    public void InitAllSuperWorkerRateData() => tables.InitAllSuperWorkerRateData();

    public void InitAllWorkerProductionRateData() => tables.InitAllWorkerProductionRateData();

    public void InitAllWorkerMoveSpeedData() => tables.InitAllWorkerMoveSpeedData();

    public void InitAllWorkerPowerData() => tables.InitAllWorkerPowerData();

    public void InitAllBuildingCfgData() => tables.InitAllBuildingCfgData();

    /// <summary>Reads the plot prices once per run; a later call keeps the table as it is.</summary>
    public void InitAreaBaseData() => tables.InitAreaBaseData();

    public void InitWorkerCapcityData(MapType map) => tables.InitWorkerCapcityData(map);

    /// <summary>Reads one map's super-worker table into its dictionary; the caller has cleared it.</summary>
    public void InitSuperWorkerRateData(MapType map) => tables.InitSuperWorkerRateData(map);

    public void InitWorkerProductionRateData(MapType map) => tables.InitWorkerProductionRateData(map);

    public void InitWorkerMoveSpeedData(MapType map) => tables.InitWorkerMoveSpeedData(map);

    public void InitWorkerPowerData(MapType map) => tables.InitWorkerPowerData(map);

    /// <summary>Reads one map's house table into <see cref="buildingCfgItemDic"/>.</summary>
    public void InitBuildingCfgData(MapType map) => tables.InitBuildingCfgData(map);

    public string GetWorkerCapcityPriceStr(int level) => tables.GetWorkerCapcityPriceStr(level);

    public BigInteger GetWorkerCapcityPriceNum(int level) => tables.GetWorkerCapcityPriceNum(level);

    public int GetWorkerCapcity(int level) => tables.GetWorkerCapcity(level);

    public int GetWorkerCapcity(MapType map, int level) => tables.GetWorkerCapcity(map, level);

    public bool IsWorkerCapacityLevelMax(int level) => tables.IsWorkerCapacityLevelMax(level);

    public int GetMaxWorkerCapacity() => tables.GetMaxWorkerCapacity();

    public string GetSuperWorkerRatePriceStr(int level) => tables.GetSuperWorkerRatePriceStr(level);

    public BigInteger GetSuperWorkerRatePriceNum(int level) => tables.GetSuperWorkerRatePriceNum(level);

    public float GetSuperWorkerRate(int level) => tables.GetSuperWorkerRate(level);

    public float GetSuperWorkerRate(MapType map, int level) => tables.GetSuperWorkerRate(map, level);

    public bool IsSuperWorkerRateLevelMax(int level) => tables.IsSuperWorkerRateLevelMax(level);

    public string GetWorkerProductionRatePriceStr(int level) => tables.GetWorkerProductionRatePriceStr(level);

    public BigInteger GetWorkerProductionRatePriceNum(int level) => tables.GetWorkerProductionRatePriceNum(level);

    public float GetWorkerProductionRate(int level) => tables.GetWorkerProductionRate(level);

    public float GetWorkerProductionRate(MapType map, int level) => tables.GetWorkerProductionRate(map, level);

    public bool IsWorkersProductionRateLevelMax(int level) => tables.IsWorkersProductionRateLevelMax(level);

    public string GetWorkerMoveSpeedPriceStr(int level) => tables.GetWorkerMoveSpeedPriceStr(level);

    public BigInteger GetWorkerMoveSpeedPriceNum(int level) => tables.GetWorkerMoveSpeedPriceNum(level);

    public float GetWorkerMoveSpeed(int level) => tables.GetWorkerMoveSpeed(level);

    public float GetWorkerMoveSpeed(MapType map, int level) => tables.GetWorkerMoveSpeed(map, level);

    public bool IsWorkerMoveSpeedLevelMax(int level) => tables.IsWorkerMoveSpeedLevelMax(level);

    public float GetMaxWorkerMoveSpeed() => tables.GetMaxWorkerMoveSpeed();

    public string GetWorkerPowerPriceStr(int level) => tables.GetWorkerPowerPriceStr(level);

    public BigInteger GetWorkerPowerPriceNum(int level) => tables.GetWorkerPowerPriceNum(level);

    public float GetWorkerPower(int level) => tables.GetWorkerPower(level);

    public float GetWorkerPower(MapType map, int level) => tables.GetWorkerPower(map, level);

    public bool IsWorkerPowerLevelMax(int level) => tables.IsWorkerPowerLevelMax(level);

    /// <summary>The house key: the digits of map id, area id and place read as one integer; -1 when it does not fit.</summary>
    public static int GetID(string name) => ConfigTables.GetID(name);

    /// <summary>The plot key: the map id's digits followed by the area id's.</summary>
    public static int GetPlotKey(int mapId, int areaId) => ConfigTables.GetPlotKey(mapId, areaId);

    public BigInteger GetBuildPower(string name) => tables.GetBuildPower(name);

    public string GetBuildPowerStr(string name) => tables.GetBuildPowerStr(name);

    public BigInteger GetBuildExpence(string name) => tables.GetBuildExpence(name);

    public BigInteger GetBuildingAutoBuyPrice(string name) => tables.GetBuildingAutoBuyPrice(name);

    public BigInteger GetBuildingExtraMulPrice(string name) => tables.GetBuildingExtraMulPrice(name);

    public BigInteger GetBuildingDefaultYield(string name) => tables.GetBuildingDefaultYield(name);

    public BigInteger GetBuildingDefaultUpdatePrice(string name) => tables.GetBuildingDefaultUpdatePrice(name);

    public float GetBuildingBaseOffset(string name) => tables.GetBuildingBaseOffset(name);

    /// <summary>A plot's price of one kind; a kind other than Speed2, Speed4, Yield3 reads Unlock.</summary>
    public BigInteger GetAreaBaseDataPrice(int mapId, int areaId, AreaBaseDataPrice kind) => tables.GetAreaBaseDataPrice(mapId, areaId, kind);

    public BigInteger GetAreaBaseDataPrice(string house, AreaBaseDataPrice kind) => tables.GetAreaBaseDataPrice(house, kind);

    /// <summary>The price of an upgrade item's plot: yield items A-D, speed items A-D, second speed items A-B.</summary>
    public BigInteger GetAreaBaseDataPrice(MapType map, UpdateUnitType type, AreaBaseDataPrice kind) => tables.GetAreaBaseDataPrice(map, type, kind);

    // ---- The wheel, the shop and the tasks, as the backend last listed them.

    /// <summary>The lucky wheel's prizes.</summary>
    public List<LuckyDrawItem> itemsLst = [];

    /// <summary>The wheel's prizes and counts are in.</summary>
    public bool loadLotterySuccess;

    /// <summary>The shop's lists and today's shop ad counts are in.</summary>
    public bool loadShopItemSuccess;

    /// <summary>The shop's offers by goods class.</summary>
    public List<ShopItem> ticketLst = [];

    public List<ShopItem> goldLst = [];

    public List<ShopItem> diamondLst = [];

    public List<ShopItem> yieldLst = [];

    /// <summary>Today's tasks by task id.</summary>
    public Dictionary<int, TaskItem> dailyTaskDic = [];

    /// <summary>The achievements by task id.</summary>
    public Dictionary<int, TaskItem> achTaskDic = [];

    /// <summary>The amount of the wheel prize with this slot id; 1 when the wheel has no such prize.</summary>
    public int GetLuckyDrawItemNumber(int id)
    {
        foreach (var item in itemsLst)
        {
            if (item.itemID == id)
            {
                return item.number;
            }
        }

        return 1;
    }

    /// <summary>Stores the shop's four lists.</summary>
    public void InitGoodUnit(List<ShopItem> ticket, List<ShopItem> gold, List<ShopItem> diamond, List<ShopItem> yield)
    {
        ticketLst = ticket;
        goldLst = gold;
        diamondLst = diamond;
        yieldLst = yield;
    }

    /// <summary>
    /// Replaces both task dictionaries with the tasks of one task list, keyed by task id in list order; when an id
    /// repeats within a list, its first task stays.
    /// </summary>
    public void SetTaskLists(List<TaskItem> daily, List<TaskItem> achievements)
    {
        dailyTaskDic.Clear();
        achTaskDic.Clear();
        foreach (var task in daily)
        {
            dailyTaskDic.TryAdd(task.taskId, task);
        }

        foreach (var task in achievements)
        {
            achTaskDic.TryAdd(task.taskId, task);
        }
    }

    // ---- The local save (LocalSave).

    /// <summary>The settings row in memory.</summary>
    public static SettingAndTimeData? setting;

    public static int MaxLotteryCount;

    public static int TodayLotteryCount;

    public static int TodayShopAdvTimesCoin;

    public static int TodayShopAdvTimesDiamond;

    /// <summary>The map rows read at start-up.</summary>
    public MapSaveData? localLandData;

    public MapSaveData? localSeaData;

    public MapSaveData? localCityData;

    /// <summary>The house lists read at start-up.</summary>
    public InLandBuildingCfg? landBuildingCfg;

    public SeaSideBuildingCfg? seaBuildingCfg;

    public CityBuildingCfg? cityBuildingCfg;

    /// <summary>Rows waiting to enter the model after a server restore.</summary>
    public Dictionary<int, MapSaveData> netDownloadMapDataDic = [];

    public Dictionary<int, BaseBuildingCfg> netDownloadBuildingCfgDic = [];

    /// <summary>Upgrade-item lists by map id, for the all-upgrades panel.</summary>
    public Dictionary<int, UpdateUnitItemLst> netDownloadUpdateItemLstDic = [];

    /// <summary>Maps whose row changed since the last upload.</summary>
    public List<int> waitForNetUpdateMDList = [];

    /// <summary>The 36 default house rows of every map whose house table is missing, each map in one transaction.</summary>
    public void InitBuildingConfigToDB() => save.InitBuildingConfigToDB();

    /// <summary>The three default map rows when the map table is missing.</summary>
    public void InitMapSaveDataToDB() => save.InitMapSaveDataToDB();

    /// <summary>An empty upgrade-item table.</summary>
    public void InitUpdateItemToDB() => save.InitUpdateItemToDB();

    /// <summary>A map's 36 new-game house rows in save order; only the first house of plot A is bought.</summary>
    public List<BuildingConfig> DefaultHouseRows(MapType map) => save.DefaultHouseRows(map);

    public BuildingConfig DefaultHouseRow(string name) => save.DefaultHouseRow(name);

    /// <summary>Reads the three house lists. Missing or impossible rows are logged, repaired and written back.</summary>
    public void GetBuildingCfgByDB() => save.GetBuildingCfgByDB();

    /// <summary>Reads the three map rows, also under the old keys 0, 1, 2; a row under neither becomes the map's default.</summary>
    public void GetMapSaveDataByDB() => save.GetMapSaveDataByDB();

    /// <summary>Reads the saved upgrade-item lists into <see cref="netDownloadUpdateItemLstDic"/>.</summary>
    public void GetUpdateItemLstByDB() => save.GetUpdateItemLstByDB();

    /// <summary>The three maps' model from the rows read, added in map order; the map rows' money becomes the live money.</summary>
    public void BuildMapsFromLocalRows() => save.BuildMapsFromLocalRows();

    /// <summary>A new game: the default rows written, read back and built into the model.</summary>
    public void StartNewGameFromDB() => save.StartNewGameFromDB();

    /// <summary>The local save: the rows read and built into the model; a current map with less than 10 money gets 10.</summary>
    public void LoadLocalSaveFromDB() => save.LoadLocalSaveFromDB();

    /// <summary>Writes one column of a map's row and queues the map for upload.</summary>
    public void UpdateSpecificMapDataToDB(MapType map, string field) => save.UpdateSpecificMapDataToDB(map, field);

    /// <summary>Writes one column of a map's row.</summary>
    public void UpdateSpecificMapDataToDBWithoutNetUpload(MapType map, string field) => save.UpdateSpecificMapDataToDBWithoutNetUpload(map, field);

    /// <summary>Copies the live money into the map's row and writes the whole row.</summary>
    public void UpdateAllMapDataToDB(MapType map) => save.UpdateAllMapDataToDB(map);

    /// <summary>Writes a whole house row to the map's house table.</summary>
    public void UpdateAllBuildingCfgToDB(string keyValue, string keyColumn, MapType map, BuildingConfig row) => save.UpdateAllBuildingCfgToDB(keyValue, keyColumn, map, row);

    /// <summary>Writes one column of a house row to the map's house table.</summary>
    public void UpdateSpecificBuildingCfgToDB(string keyValue, string keyColumn, string field, MapType map, BuildingConfig row) => save.UpdateSpecificBuildingCfgToDB(keyValue, keyColumn, field, map, row);

    /// <summary>
    /// Writes a map's upgrade-item lists, in one transaction. An emptied "still to buy" list is written too, so the
    /// last item bought is not lost.
    /// </summary>
    public void UpdateAllUpdateItemToDB(MapType map, UpdateUnitItemLst? lst) => save.UpdateAllUpdateItemToDB(map, lst);

    /// <summary>Saves the language and the current map's row (on focus loss and quit).</summary>
    public void SaveData() => save.SaveData();

    /// <summary>Empties the in-memory model (at quit and on an account switch).</summary>
    public void ClearData() => save.ClearData();

    /// <summary>Queues a map for the next upload, once.</summary>
    public void QueueMapForUpload(MapType map) => save.QueueMapForUpload(map);

    // ---- The upload queue.

    /// <summary>
    /// Houses queued for upload, by name. The value is the model's live row, so an upload sends the house as it is
    /// then; a name already queued keeps its entry. Not emptied while the game runs.
    /// </summary>
    public Dictionary<string, BuildingConfig> waitForNetUpdateBCDic = [];

    /// <summary>Queues a house for the next upload unless it is queued already.</summary>
    public void AddWaitForNetUpdateBCDic(string key, BuildingConfig cfg) => waitForNetUpdateBCDic.TryAdd(key, cfg);

    // ---- Start-up, mirror to the backend, server restore.

    /// <summary>The model's start-up, its mirror to the backend and its server restore.</summary>
    public ModelServices Services { get; }

    /// <summary>Arms the revenue persistence (every 30 s).</summary>
    public void UpdateTotalIncomeCounter() => Services.Uploads.UpdateTotalIncomeCounter();

    /// <summary>Starts the two-minute snapshot task.</summary>
    public void CounterSnapShotToNet() => Services.Uploads.CounterSnapShotToNet();

    /// <summary>Map upload: 1 every queued map in the background, any other value the current map at once.</summary>
    public void SaveMapYieldDataNet(int actionType) => Services.Uploads.SaveMapYieldDataNet(actionType);

    /// <summary>Uploads a just-finished house as built and complete; <paramref name="completeCB"/> runs once confirmed.</summary>
    public void SaveBuildCompleteCfgNet((MapType map, string plot, int place) house, Action? completeCB) => Services.Uploads.SaveBuildCompleteCfgNet(house, completeCB);

    /// <summary>The upload form of one house of the current map.</summary>
    public BuildingConfigUploadType? SnapShotOneBuildingCfg((MapType map, string plot, int place) house) => Services.Uploads.SnapShotOneBuildingCfg(house);

    /// <summary>Sends the item lists of every unlocked plot of the current map.</summary>
    public void SaveUpdateUnitItemLstNet() => Services.Uploads.SaveUpdateUnitItemLstNet();

    /// <summary>Set by the all-upgrades panel when an item was used; the next snapshot sends the lists.</summary>
    public bool isChangeUpdateItemLst
    {
        get => Services.Uploads.isChangeUpdateItemLst;
        set => Services.Uploads.isChangeUpdateItemLst = value;
    }

    /// <summary>"{map}{area}" of every open plot the server listed in the last restore.</summary>
    public List<string> unlockAreaID => Services.Restore.unlockAreaID;

    /// <summary>A map's default row as the text of a server record (a map unlock sends it).</summary>
    public static string InitNetMapSaveData(int curMapId, int mapType) => ServerRestore.InitNetMapSaveData(curMapId, mapType);

    /// <summary>A map's 36 default house rows.</summary>
    public BaseBuildingCfg InitNetBuildingConfig(int id) => Services.Restore.InitNetBuildingConfig(id);

    /// <summary>Today's count of watched ads; setting it saves the settings row.</summary>
    public static int TodayGlobalAdvTimes
    {
        get => Instance?.Services.Startup.TodayGlobalAdvTimes ?? 0;
        set
        {
            if (Instance is { } dm)
            {
                dm.Services.Startup.TodayGlobalAdvTimes = value;
            }
        }
    }

    /// <summary>Today's count of building upgrades; setting it saves the settings row.</summary>
    public static int TodayUpdateBuildingTimes
    {
        get => Instance?.Services.Startup.TodayUpdateBuildingTimes ?? 0;
        set
        {
            if (Instance is { } dm)
            {
                dm.Services.Startup.TodayUpdateBuildingTimes = value;
            }
        }
    }
}
