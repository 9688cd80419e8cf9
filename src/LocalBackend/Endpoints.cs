using static Fernhollow.LocalBackend.BackendService;

namespace Fernhollow.LocalBackend;

/// <summary>The route table: the two form posts, the 32 operations under "/building/" and the local sign-in stand-in.</summary>
internal static class Endpoints
{
    public static void Map(WebApplication app, BackendService s)
    {
        // Login.
        s.MapPost(app, "/auth/device", Needs.FormParam | Needs.Rcs, AccountEndpoints.ValidateDevice);
        s.MapPost(app, "/building/user/login", Needs.FormParam | Needs.Rcs | Needs.Token, AccountEndpoints.Login);

        // Operations without a request record (ids 0 to 9, 29, 30).
        s.MapGet(app, "/building/bigTurntable/items", Needs.Token, RewardEndpoints.WheelItems);
        s.MapGet(app, "/building/box/getReward", Needs.Token, RewardEndpoints.OpenBox);
        s.MapGet(app, "/building/box/boxCoolingTime", Needs.Token, RewardEndpoints.BoxCooldown);
        s.MapGet(app, "/building/shop/shopList", Needs.Token, ShopEndpoints.ShopList);
        s.MapGet(app, "/building/sunshine/items", Needs.Token, RewardEndpoints.SunshineOffer);
        s.MapGet(app, "/building/video/reward", Needs.Token, RewardEndpoints.MainPagePrize);
        s.MapGet(app, "/building/video/addLog", Needs.Token, RewardEndpoints.RecordAd);
        s.MapGet(app, "/building/map/getMapData", Needs.Token, ProgressEndpoints.GetMaps);
        s.MapGet(app, "/building/area/getAreaData", Needs.Token, ProgressEndpoints.GetAreas);
        s.MapGet(app, "/building/house/getHouseData", Needs.Token, ProgressEndpoints.GetHouses);
        s.MapGet(app, "/building/user/activation", Needs.Token, AccountEndpoints.Activate);
        s.MapGet(app, "/building/user/activationInfo", Needs.Token, AccountEndpoints.ActivationInfo);

        // Operations with an encrypted "?param=" record (ids 10 to 28, 31).
        const Needs p = Needs.Token | Needs.Param;
        s.MapGet(app, "/building/bigTurntable/reward", p, RewardEndpoints.SpinWheel);
        s.MapGet(app, "/building/user/updateSkinList", p, AccountEndpoints.UnlockSkin);
        s.MapGet(app, "/building/user/updateCurrentSkin", p, AccountEndpoints.ChangeSkin);
        s.MapGet(app, "/building/map/createMap", p, ProgressEndpoints.UnlockMap);
        s.MapGet(app, "/building/user/updateCurrentMap", p, ProgressEndpoints.ChangeMap);
        s.MapGet(app, "/building/map/updateMap", p, ProgressEndpoints.UpdateMap);
        s.MapGet(app, "/building/area/createArea", p, ProgressEndpoints.UnlockArea);
        s.MapGet(app, "/building/area/updateArea", p, ProgressEndpoints.UpdateArea);
        s.MapGet(app, "/building/sunshine/reward", p, RewardEndpoints.ExchangeSunshine);
        s.MapGet(app, "/building/props/getBuff", p, ShopEndpoints.Boost);
        s.MapGet(app, "/building/props/specialProp", p, ShopEndpoints.SpecialProp);
        s.MapGet(app, "/building/house/createHouse", p, ProgressEndpoints.UnlockHouse);
        s.MapGet(app, "/building/house/updateHouse", p, ProgressEndpoints.UpdateHouse);
        s.MapGet(app, "/building/house/buildReward", p, ProgressEndpoints.BuildReward);
        s.MapGet(app, "/building/house/tripleReward", p, ProgressEndpoints.TripleReward);
        s.MapGet(app, "/building/shop/buyGoods", p, ShopEndpoints.Buy);
        s.MapGet(app, "/building/props/getPropList", p, ShopEndpoints.PropList);
        s.MapGet(app, "/building/task/taskList", p, TaskEndpoints.TaskList);
        s.MapGet(app, "/building/task/taskReward", p, TaskEndpoints.TaskReward);
        s.MapGet(app, "/building/user/bindWebAndGame", p, AccountEndpoints.BindWeb);

        // The desktop stand-in of the Google sign-in, and the images it and the catalogues point at.
        s.MapPost(app, "/local/google/signin", Needs.None, SignInEndpoints.SignIn);
        app.MapGet("/local/avatar/{file}", (string file) => Images.Serve("avatar:", file));
        app.MapGet("/local/icon/{file}", (string file) => Images.Serve("icon:", file));

        app.MapFallback((HttpContext http) =>
            Write(http, StatusCodes.Status404NotFound, new Reply(Reply.Invalid, "Unknown path.")));
    }
}
