/*
 * Turns a NetMsgType value into its URL path by using the value's number as an index into a
 * private table.
 */
namespace Fernhollow.Backend;

/// <summary>The path of each backend operation under the base URL.</summary>
public static class NetMsgPaths
{
    /// <summary>
    /// The device and account logins have no NetMsgType value, so their paths stand outside the
    /// table.
    /// </summary>
    public const string DeviceValidation = "/auth/device";
    public const string AccountLogin = "/building/user/login";

    /// <summary>
    /// Order is the contract: entry n belongs to the enum value n, so UnlockMap = 13 finds
    /// "/building/map/createMap". Inserting or moving an entry silently shifts the paths after it
    /// unless the enum changes too.
    /// </summary>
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

    /// <summary>
    /// A value outside 0 to Count - 1 throws IndexOutOfRangeException.
    /// </summary>
    public static string Of(NetMsgType type) => Paths[(int)type];
}
