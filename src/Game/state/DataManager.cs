using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;

namespace Fernhollow.State;

/// <summary>
/// The game model's manager: the three maps' model, the configuration tables and their lookups, and the local
/// save. It lives on the start scene's persistent service object for the whole run. Split by concern:
/// <c>DataManager.Tables.cs</c> (configuration tables), <c>DataManager.Model.cs</c> (maps, money, yield speed),
/// <c>DataManager.Persistence.cs</c> (the save file).
/// </summary>
public sealed partial class DataManager : ManagerRoot, ISaveRowTables
{
    private static DataManager? _instance;

    /// <summary>The map being played; every table lookup answers from this map's tables.</summary>
    public MapType currentMap = MapType.None;

    public Language curLanguage = Language.English;

    /// <summary>The worker skin in use.</summary>
    public WorkerModelType workerModelType = WorkerModelType.A;

    /// <summary>Skins the account owns, plus Random once it owns two or more.</summary>
    public List<WorkerModelType> hadWorkerSkinLst = [];

    public bool loadDataSuccess;
    public bool loadDataSuccessNet;
    public bool loadGameSuccess;
    public bool isGetDataFromNet;

    /// <summary>The account id of the local save.</summary>
    public static int uid;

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
        Log.Info("DataManager Init Success.");
    }

    /// <summary>True when the save file has the table "B1001" and the table of map rows.</summary>
    public static bool CheckDBExist()
    {
        var store = SqlManager.Instance;
        return store != null && store.IsCreateTable<BuildingConfig>(SqlSaveTables.HousesInLand) && store.IsCreateTable<MapSaveData>();
    }

    /// <summary>A first game is an account with 0 coins or fewer.</summary>
    public static bool GetFirstGameState()
    {
        var first = UserInfo.coinNum <= 0;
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
        setting = null;
        MaxLotteryCount = 0;
        TodayLotteryCount = 0;
        TodayShopAdvTimesCoin = 0;
        TodayShopAdvTimesDiamond = 0;
        Constant.ResetWorkerPriceCounters();
        AppInfo.unlockAutoBuyWorkerPrize = 0;
    }

    public override string ToString() => "DataManager(" + currentMap + ")";

}
