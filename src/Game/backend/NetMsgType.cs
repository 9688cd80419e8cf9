namespace Fernhollow.Backend;

/// <summary>
/// The backend operations. An operation is invoked by the name of its value
/// (<c>NetManager.InvokeNetActionDic("GetMapSaveData", ...)</c>); <see cref="NetMsgPaths"/> gives each one's path.
/// </summary>
public enum NetMsgType
{
    GetLuckyDrawItems = 0,
    OpenBox = 1,
    GetBoxCD = 2,
    GetShopItem = 3,
    GetSunPrize = 4,
    LookAdvDiamond = 5,
    RecordAdvTime = 6,
    GetMapSaveData = 7,
    GetAreaData = 8,
    GetHouseData = 9,
    GetLuckyDrawPrize = 10,
    UnlockWorkerSkin = 11,
    ChangeWorkerSkin = 12,
    UnlockMap = 13,
    ChangeMap = 14,
    UpdateMapInfo = 15,
    UnlockArea = 16,
    UpdteAreaInfo = 17,
    ExchangeSunPrize = 18,
    LookAdvBuff = 19,
    GetSpecialProps = 20,
    UnlockBuilding = 21,
    UpDateBuilding = 22,
    GetBuildReward = 23,
    GetBuildRewardTriple = 24,
    BuyShopGood = 25,
    GetPropList = 26,
    GetTaskList = 27,
    GetTaskPrize = 28,
    ActivateAdvancedFeatures = 29,
    AdvancedFeaturesTask = 30,
    BindWeb = 31,
}

/// <summary>The path of each backend operation under the base URL.</summary>
public static class NetMsgPaths
{
    public const string DeviceValidation = "/auth/device";
    public const string AccountLogin = "/building/user/login";

    private static readonly string[] Paths =
    [
        "/building/bigTurntable/items",
        "/building/box/getReward",
        "/building/box/boxCoolingTime",
        "/building/shop/shopList",
        "/building/sunshine/items",
        "/building/video/reward",
        "/building/video/addLog",
        "/building/map/getMapData",
        "/building/area/getAreaData",
        "/building/house/getHouseData",
        "/building/bigTurntable/reward",
        "/building/user/updateSkinList",
        "/building/user/updateCurrentSkin",
        "/building/map/createMap",
        "/building/user/updateCurrentMap",
        "/building/map/updateMap",
        "/building/area/createArea",
        "/building/area/updateArea",
        "/building/sunshine/reward",
        "/building/props/getBuff",
        "/building/props/specialProp",
        "/building/house/createHouse",
        "/building/house/updateHouse",
        "/building/house/buildReward",
        "/building/house/tripleReward",
        "/building/shop/buyGoods",
        "/building/props/getPropList",
        "/building/task/taskList",
        "/building/task/taskReward",
        "/building/user/activation",
        "/building/user/activationInfo",
        "/building/user/bindWebAndGame",
    ];

    public static int Count => Paths.Length;

    public static string Of(NetMsgType type) => Paths[(int)type];
}
