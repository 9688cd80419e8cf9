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
