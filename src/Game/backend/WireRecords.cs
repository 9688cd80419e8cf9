using System.Text.Json;

// The records that cross the wire to the backend. Request records serialise to one compact JSON object whose
// keys are the field names in declaration order; reply records are read leniently by WireJson. Plain data only.
namespace Fernhollow.Backend;

/// <summary>The envelope of every backend reply.</summary>
public sealed class RspGameData
{
    /// <summary>The result code; 1 means success for most operations.</summary>
    public int code;

    /// <summary>The server's text for the player or the log.</summary>
    public string message = string.Empty;

    /// <summary>The operation's results; an envelope without data has an empty object here.</summary>
    public Dictionary<string, JsonElement> data = new(StringComparer.Ordinal);
}

public sealed class ReqLuckyDraw
{
    public int frequency;
}

public sealed class ReqUnolockWorkerSkin
{
    public string? workerSkin;
}

public sealed class ReqChangeWorkerSkin
{
    public string? workerSkin;
}

public sealed class ReqMapInfo
{
    public int map;
    public string? mapData;
}

public sealed class ReqChangeMap
{
    public int map;
}

public sealed class ReqUpdateAreaInfo
{
    public int map;
    public int area;
    public string? areaData;
}

public sealed class ReqGetSunPrize
{
    public int type;
    public int propsId;
    public int num;
    public int timeLeft;
}

public sealed class ReqLookAdv
{
    public int propsId;
    public int propsTime;
    public int propsTimeLeft;
    public int type;
}

public sealed class ReqGetSpecialProps
{
    public int type;
    public int propsId;
    public int propsTime;
}

public sealed class ReqUnlockBuilding
{
    public int map;
    public int area;
    public int house;
    public string? houseData;
}

public sealed class ReqBuildingInfo
{
    public int map;
    public int area;
    public int house;
    public string? houseData;
}

public sealed class ReqGetBuildingPrize
{
    public int map;
    public int area;
    public int house;
}

public sealed class ReqBuildRewardTriple
{
    public int map;
    public int area;
    public int house;
    public int aSign;
}

public sealed class ReqShopBuy
{
    public int vdoNum;
    public string? shopsId;
}

public sealed class ReqGetTaskLst
{
    public int currentNum;
}

public sealed class ReqGetTaskPrize
{
    public int currentNum;
    public int aTaskId;
}

public sealed class ReqBindWeb
{
    public string? wid;
}

/// <summary>The account login's record: the device description and the signed-in account.</summary>
public sealed class ReqRegister
{
    public string? device;
    public string? account;
    public int accountType;
    public string? icon;
    public string? name;
    public string? mail;
}

/// <summary>The account's new totals of coins, diamonds and tickets ("assetsVO").</summary>
public sealed class RspAssets
{
    public int goldNum;
    public int diamondNum;
    public int ticket;
}

public sealed class RspMapData
{
    public int map;
    public string? mapData;
}

public sealed class RspAreaData
{
    public int map;
    public int area;
    public string? areaData;
}

public sealed class RspBuildingCfg
{
    public int map;
    public int area;
    public int house;
    public bool getReward;
    public bool tripleReward;
    public string? houseData;
}

public sealed class RspLuckyDrawItems
{
    public int itemID;
    public string? title;
    public string? icon;
    public string? rewardIcon;
    public int number;
    public int type;
}

public sealed class RspLuckyDraw
{
    public int itemId;
}

public sealed class RspShopItem
{
    public string? shopId;
    public string? icon;
    public int type;
    public int num;
    public string? price;
    public int currentVodNum;
    public int transactionType;
}

public sealed class RspPropsLst
{
    public int propId;
    public long propsTimeLeft;
    public string? createTime;
}

public sealed class RspTask
{
    public int taskId;
    public int taskBigType;
    public string? taskTitle;
    public int taskType;
    public int currentNum;
    public int taskCondition;
    public int taskRewardGold;
}

public sealed class RspBox
{
    public int reward;
    public int remainTime;
    public Dictionary<string, int>? assetsVO;
}

public sealed class RspAppInfo
{
    public long time;
    public JsonElement buildingPropS;
}

public sealed class RspHouse
{
    public string? name;
    public int id;
}

/// <summary>What the advanced functions require and what the account has done so far.</summary>
public readonly struct AdfMission(bool requireLogin, bool currentIsLogin, int requireBigTurntable, int currentBigTurntable, int requireHouseNum, int currentHouseNum)
{
    public readonly bool requireLogin = requireLogin;
    public readonly bool currentIsLogin = currentIsLogin;
    public readonly int requireBigTurntable = requireBigTurntable;
    public readonly int currentBigTurntable = currentBigTurntable;
    public readonly int requireHouseNum = requireHouseNum;
    public readonly int currentHouseNum = currentHouseNum;
}
