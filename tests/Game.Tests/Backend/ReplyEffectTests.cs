using System.Text.Json;
using Fernhollow.Backend;
using Fernhollow.Backend.Wire;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>
/// What each reward, ad, shop, prop, skin, task and account reply changes, against a scripted server: one row per
/// operation and reply shape, with the whole trace of the reply (the model, the account, the events with their
/// values, the screens) and the callback in the order they came. Every row shows the changes before the one
/// callback, and the rows with several parts show each reward granted once.
/// </summary>
[Collection("Game")]
public sealed class ReplyEffectTests
{
    // The new totals most rows carry, and the event that sets them.
    private const string Assets = "'assetsVO':{'goldNum':60,'diamondNum':20,'ticket':3}";
    private const string SetAssets = "Evt:44(60,20,3)";

    public static TheoryData<string, string, string, string> Rows() => new()
    {
        // The wheel: its prizes and counts go to the model; the wheel reads them there, so no callback.
        { "GetLuckyDrawItems", "", R(1, "{'items':[{'itemID':7,'number':60},{'itemId':10,'number':30}],'maxCount':6,'num':'2'}"), "Lottery:7x60,10x30:6:2" },
        { "GetLuckyDrawItems", "", R(1, "{'items':[{'itemID':'8','number':'3'}],'maxCount':'6','num':'many'}"), "Lottery:8x3:6:0" },
        { "GetLuckyDrawItems", "", R(0, "{'items':[],'maxCount':6,'num':1}"), "fail" },
        { "GetLuckyDrawItems", "", R(1, "{'maxCount':6,'num':1}"), "fail" },
        { "GetLuckyDrawItems", "", R(1, "{'items':[],'maxCount':-6,'num':1}"), "fail" },

        // One spin: coins, diamonds or tickets as new totals, an income prize as its minutes of yield.
        { "GetLuckyDrawPrize", "2", R(1, "{'itemId':7,'todayNum':'3','advNum':5,'isReward':false," + Assets + "}"), "LotteryToday:3 AdvNum:5 IsReward:False " + SetAssets + " ok(item 7)" },
        { "GetLuckyDrawPrize", "2", R(1, "{'itemId':10,'todayNum':3,'propVO':{'propId':10}}"), "LotteryToday:3 Evt:2(GetYieldByCounter,30) ok(item 10)" },
        { "GetLuckyDrawPrize", "2", R(1, "{'itemId':99,'todayNum':3,'propVO':{'propId':99}}"), "LotteryToday:3 Evt:2(GetYieldByCounter,1) ok(item 99)" },
        { "GetLuckyDrawPrize", "2", R(1, "{'itemId':10,'todayNum':3,'propVO':{'propId':10}," + Assets + "}"), "LotteryToday:3 " + SetAssets + " Evt:2(GetYieldByCounter,30) ok(item 10)" },
        { "GetLuckyDrawPrize", "2", R(0, "{'itemId':7,'todayNum':3," + Assets + "}"), "fail" },
        { "GetLuckyDrawPrize", "2", R(2, "{}"), "fail" },
        { "GetLuckyDrawPrize", "2", R(1, "{'itemId':7," + Assets + "}"), "fail" },
        { "GetLuckyDrawPrize", "2", R(1, "{'itemId':10,'todayNum':3,'propVO':{'id':10}}"), "fail" },
        { "GetLuckyDrawPrize", "2", R(1, "{'itemId':7,'todayNum':3,'assetsVO':{'goldNum':60,'diamondNum':20}}"), "fail" },

        // The treasure box: the prize panel gets the reply, then the counts and the totals.
        { "OpenBox", "", R(1, "{'reward':50,'remainTime':14400000,'advNum':3,'isReward':false," + Assets + "}"), "BoxPrize AdvNum:3 IsReward:False " + SetAssets + " ok" },
        { "OpenBox", "", R(1, "{'reward':50,'remainTime':1,'assetsVO':{'goldNum':1,'diamondNum':1,'ticket':1}," + Assets + "}"), "BoxPrize " + SetAssets + " ok" },
        { "OpenBox", "", R(2, "{'remainTime':5000}"), "fail" },
        { "OpenBox", "", R(1, "{'reward':50,'remainTime':1,'assetsVO':{'goldNum':60,'diamondNum':20,'ticket':-3}}"), "fail" },
        { "OpenBox", "", R(1, "{'reward':50," + Assets + "}"), "fail" },

        // The box's cool-down answers whatever the code says.
        { "GetBoxCD", "", R(1, "{'remainTime':5000}"), "ok(5000)" },
        { "GetBoxCD", "", R(2, "{'remainTime':'7000'}"), "ok(7000)" },
        { "GetBoxCD", "", R(1, "{'remainTime':-40}"), "ok(0)" },
        { "GetBoxCD", "", R(0, "{}"), "fail" },

        // The shop's lists, whatever the code says; the counts and the loaded flag only with coin and diamond goods.
        { "GetShopItem", "", R(1, Shop(2, 1)), "Goods:1:1:1:1 ShopCoin:2 ShopDiamond:1 ShopLoaded" },
        { "GetShopItem", "", R(3, Shop(2, 1)), "Goods:1:1:1:1 ShopCoin:2 ShopDiamond:1 ShopLoaded" },
        { "GetShopItem", "", R(1, "{'ticketList':[{}],'goldList':[],'diamondList':[{}],'propList':[]}"), "Goods:1:0:1:0" },
        { "GetShopItem", "", R(1, Shop(-2, 1)), "fail" },
        { "GetShopItem", "", R(0, "{}"), "fail" },
        { "GetShopItem", "", "", "fail Toast:85" },

        // The sunshine offer goes to the caller as it is.
        { "GetSunPrize", "", R(1, "{'sunshineReward':{'type':10001,'rewardNum':30}}"), "ok(rewardNum,type)" },
        { "GetSunPrize", "", R(2, "{'sunshineReward':{'type':10001,'rewardNum':30}}"), "fail" },
        { "GetSunPrize", "", R(1, "{'sunshineReward':[1]}"), "fail" },

        // The daily ad prize is granted on every code but 0.
        { "LookAdvDiamond", "", R(1, "{'rewardNum':10,'currentTime':'1767000000000'," + Assets + "}"), SetAssets + " PrizeDay:1767000000000 ok(10)" },
        { "LookAdvDiamond", "", R(2, "{'rewardNum':10,'currentTime':1767000000000," + Assets + "}"), SetAssets + " PrizeDay:1767000000000 ok(10)" },
        { "LookAdvDiamond", "", R(0, "{'rewardNum':10,'currentTime':1," + Assets + "}"), "fail NetTip:m" },
        { "LookAdvDiamond", "", R(1, "{'rewardNum':10," + Assets + "}"), "fail" },
        { "LookAdvDiamond", "", R(1, "{'rewardNum':-10,'currentTime':1," + Assets + "}"), "fail" },

        // One ad counted.
        { "RecordAdvTime", "", R(1, "{'advNum':4,'isReward':'True'}"), "AdvNum:4 IsReward:True ok" },
        { "RecordAdvTime", "", R(1, "{'advNum':-1,'isReward':false}"), "IsReward:False ok" },
        { "RecordAdvTime", "", R(3, "{'advNum':4}"), "fail" },

        // The sunshine claim: one callback after the totals and the ad count, whatever the reply holds.
        { "ExchangeSunPrize", "0#10001#30#0", R(1, "{'propsLog':{'propsId':10001,'propsTimeLeft':30},'advNum':2,'isReward':false}"), "AdvNum:2 IsReward:False ok(10001,30)" },
        { "ExchangeSunPrize", "1#10001#30#0", R(1, "{'propsLog':{'propsId':10001,'propsTimeLeft':30},'propVO':{'propId':10001,'propsTimeLeft':30}," + Assets + "}"), SetAssets + " ok(10001,30)" },
        { "ExchangeSunPrize", "0#10007#10#600000", R(1, "{'propVO':{'propId':'10007','propsTimeLeft':'600000'}}"), "ok(10007,600000)" },
        { "ExchangeSunPrize", "0#2#5#0", R(1, "{" + Assets + "}"), SetAssets + " ok(2,0)" },
        { "ExchangeSunPrize", "0#2#5#0", R(1, "{" + Assets + ",'advNum':2}"), SetAssets + " AdvNum:2 fail" },
        { "ExchangeSunPrize", "0#10001#30#0", R(1, "{'propsLog':{'propsId':10007,'propsTimeLeft':30}," + Assets + "}"), "fail" },
        { "ExchangeSunPrize", "0#10001#30#0", R(1, "{'propsLog':{'propsId':10001,'propsTimeLeft':30},'propVO':{'propId':10007,'propsTimeLeft':30}}"), "fail" },
        { "ExchangeSunPrize", "0#10001#30#0", R(1, "{'propsLog':{'propsId':10001,'propsTimeLeft':-30}}"), "fail" },
        { "ExchangeSunPrize", "0#10001#30#0", R(1, "{}"), "fail" },
        { "ExchangeSunPrize", "0#10001#30#0", R(2, "{}"), "NetTip:m fail" },
        { "ExchangeSunPrize", "0#10001#30#0", "", "NetTip:85 fail" },

        // Boosts: after an ad (type 1) today's ad count is required and taken; a countdown's report (type 0) leaves it.
        { "LookAdvBuff", "10010#15#900000#1", R(1, "{'advNum':6,'isReward':false,'propsLog':{'propsId':10010,'propsTime':15,'propsTimeLeft':900000}}"), "AdvNum:6 IsReward:False ok(15)" },
        { "LookAdvBuff", "10009#5#300000#0", R(1, "{'advNum':6,'isReward':true,'propsLog':{'propsId':10009,'propsTime':5,'propsTimeLeft':300000}}"), "IsReward:True ok(5)" },
        { "LookAdvBuff", "10010#15#900000#1", R(1, "{'propsLog':{'propsId':10010,'propsTime':15,'propsTimeLeft':900000}}"), "fail" },
        { "LookAdvBuff", "10010#15#900000#1", R(1, "{'advNum':6}"), "fail" },
        { "LookAdvBuff", "10010#15#900000#1", R(1, "{'advNum':6,'propsLog':{'propsId':10008,'propsTime':15,'propsTimeLeft':900000}}"), "fail" },
        { "LookAdvBuff", "10010#15#900000#1", R(0, "{}"), "fail" },

        // Special props: the totals come under "assets"; the ad count only when the prop came by ad.
        { "GetSpecialProps", "1#10011#0", R(1, "{'assets':{'goldNum':60,'diamondNum':20,'ticket':3},'assetsVO':{'goldNum':1,'diamondNum':1,'ticket':1},'advNum':3,'propsLog':{'propsId':10011}}"), SetAssets + " ok(envelope)" },
        { "GetSpecialProps", "0#10012#0", R(1, "{'advNum':3,'isReward':true,'propsLog':{'propsId':10012}}"), "AdvNum:3 IsReward:True ok(envelope)" },
        { "GetSpecialProps", "1#10012#0", R(1, "{'assets':{'goldNum':60,'diamondNum':-5,'ticket':3}}"), "fail" },
        { "GetSpecialProps", "1#10012#0", R(2, "{}"), "fail" },

        // Shop purchases: income goods grant minutes of yield, goods for an ad set today's count of their class.
        { "BuyShopGood", "3#11001", R(1, "{'vdoNum':4," + Assets + "}"), "ShopCoin:4 Evt:132() " + SetAssets + " ok" },
        { "BuyShopGood", "1#11002", R(1, "{'vdoNum':'2'," + Assets + "}"), "ShopDiamond:2 Evt:132() " + SetAssets + " ok" },
        { "BuyShopGood", "0#13001", R(1, "{'buildingPropsLogs':{'propsId':10001,'propsTime':30}," + Assets + "}"), "Evt:2(GetYieldByCounter,30) " + SetAssets + " ok" },
        { "BuyShopGood", "3#11001", R(1, "{'buildingPropsLogs':{'propsTime':30},'vdoNum':4," + Assets + "}"), "Evt:2(GetYieldByCounter,30) " + SetAssets + " ok" },
        { "BuyShopGood", "0#12001", R(1, "{" + Assets + "}"), SetAssets + " ok" },
        { "BuyShopGood", "0#13001", R(1, "{'buildingPropsLogs':{'propsTime':-30}," + Assets + "}"), "NetTip:85 fail" },
        { "BuyShopGood", "3#11001", R(1, "{'vdoNum':4}"), "NetTip:85 fail" },
        { "BuyShopGood", "3#11001", R(2, "{}"), "NetTip:m fail" },

        // The buffs still running: those without time left are left out.
        { "GetPropList", "{\"map\":1001}", R(1, "{'propsList':[{'propId':10008,'propsTimeLeft':60000,'createTime':'x'},{'propId':10009,'propsTimeLeft':-5}]}"), "ok(10008:60000)" },
        { "GetPropList", "{\"map\":1001}", R(1, "{}"), "fail" },
        { "GetPropList", "{\"map\":1001}", R(0, "{'propsList':[]}"), "fail" },

        // Buying a skin: every code but 90 and 91 carries the server's list, code 0 too; it also wears the skin.
        { "UnlockWorkerSkin", "C", R(1, "{'skinList':'A1C'," + Assets + "}"), SetAssets + " SkinText:A1C Skins Wear:C SkinUnit:C" },
        { "UnlockWorkerSkin", "C", R(0, "{'skinList':'A1C'," + Assets + "}"), SetAssets + " SkinText:A1C Skins Wear:C SkinUnit:C" },
        { "UnlockWorkerSkin", "C", R(1, "{'skinList':'A1B'," + Assets + "}"), SetAssets + " SkinText:A1B Skins" },
        { "UnlockWorkerSkin", "C", R(90, "{}"), "LackOfDiamonds:m" },
        { "UnlockWorkerSkin", "C", R(91, "{}"), "" },
        { "UnlockWorkerSkin", "C", R(0, "{}"), "" },
        { "UnlockWorkerSkin", "C", R(1, "{" + Assets + "}"), "" },
        { "UnlockWorkerSkin", "C", "", "NetTip:85 fail" },

        // Wearing a skin: the list first on every reply that has one.
        { "ChangeWorkerSkin", "C", R(1, "{'skinList':'A1C','curSkin':'C'}"), "SkinText:A1C SkinUnit:C Wear:C" },
        { "ChangeWorkerSkin", "Random", R(1, "{'skinList':'A1C','curSkin':'Random'}"), "SkinText:A1C SkinUnit:Random Wear:Random" },
        { "ChangeWorkerSkin", "C", R(0, "{'skinList':'A1'}"), "SkinText:A1 NetTip:m" },
        { "ChangeWorkerSkin", "C", R(1, "{'skinList':'A1C','curSkin':'1'}"), "SkinText:A1C" },
        { "ChangeWorkerSkin", "C", R(1, "{'curSkin':'C'}"), "" },
        { "ChangeWorkerSkin", "C", "", "NetTip:85 fail" },

        // Tasks.
        { "GetTaskList", "6", R(1, "{'dayTasks':[{'taskId':21},{'taskId':'22'}],'achievementTasks':[{'taskId':21}]}"), "Tasks:21,22:21 ok(1)" },
        { "GetTaskList", "6", R(1, "{'dayTasks':[]}"), "fail" },
        { "GetTaskList", "6", R(2, "{'dayTasks':[],'achievementTasks':[]}"), "fail" },
        { "GetTaskPrize", "21", R(1, "{" + Assets + "}"), SetAssets + " ok" },
        { "GetTaskPrize", "21", R(1, "{}"), "NetTip:85 fail" },
        { "GetTaskPrize", "21", R(3, "{}"), "NetTip:m fail" },
        { "GetTaskPrize", "21", "", "NetTip:85 fail" },

        // The advanced functions and the web binding.
        { "ActivateAdvancedFeatures", "", R(1, "{'userInfo':{'uid':'100001','isActivation':true}}"), "Activation ok" },
        { "ActivateAdvancedFeatures", "", R(1, "{'userInfo':'none'}"), "fail" },
        { "ActivateAdvancedFeatures", "", R(3, "{}"), "NetTip:m fail" },
        { "ActivateAdvancedFeatures", "", "", "fail" },
        { "AdvancedFeaturesTask", "", R(1, "{'requireLogin':true,'currentIsLogin':'False','requireBigTurntable':6,'currentBigTurntable':'2','requireHouseNum':10,'currentHouseNum':3}"), "ok(True,False,6,2,10,3)" },
        { "AdvancedFeaturesTask", "", R(1, "{'requireLogin':true,'currentIsLogin':false,'requireBigTurntable':6,'currentBigTurntable':2,'requireHouseNum':10}"), "fail" },
        { "AdvancedFeaturesTask", "", R(0, "{}"), "fail" },
        { "BindWeb", "w", R(1, "{'userInfo':{'uid':'100001','wid':'web-7'}}"), "Activation ok(userInfo) ClearDeepLink" },
        { "BindWeb", "w", R(2, "{'uid':100002}"), "RepeatUid:100002 ClearDeepLink" },
        { "BindWeb", "w", R(3, "{}"), "ClearDeepLink" },
        { "BindWeb", "w", R(1, "{}"), "ClearDeepLink" },
        { "BindWeb", "w", "", "ClearDeepLink NetTip:85" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachReplyChangesWhatItsRowSaysThenCallsBackOnce(string op, string msg, string reply, string expected)
    {
        using var server = new StubServer(_ => StubReply.Json(reply));
        using var f = new NetFixture(server.BaseUrl);
        f.Hooks.WheelNumbers[10] = 30;
        var trace = f.Hooks.Trace;
        f.Net.InvokeNetActionDic(op, () => trace.Add("fail"), msg, v => trace.Add(Show(v)));
        f.Settle();

        string net = f.Hooks.GetStr(BackendHooks.NetErrorText);
        Assert.Equal(expected, string.Join(" ", trace).Replace("NetTip:" + net, "NetTip:85", StringComparison.Ordinal));
        Assert.Single(server.Requests);
    }

    /// <summary>An envelope with a code, the message "m" and the data (single quotes for double ones).</summary>
    private static string R(int code, string data) => "{\"code\":" + code + ",\"message\":\"m\",\"data\":" + data.Replace('\'', '"') + "}";

    /// <summary>The shop's four lists, one offer each, the first coin and diamond offers with today's ad counts.</summary>
    private static string Shop(int coinViews, int diamondViews) =>
        "{'ticketList':[{'shopId':'12001','price':'20'}],'goldList':[{'shopId':'11001','currentVodNum':" + coinViews
        + ",'transactionType':4}],'diamondList':[{'shopId':'11002','currentVodNum':" + diamondViews + "}],'propList':[{'shopId':'13001'}]}";

    private static string Show(object? value) => value switch
    {
        null => "ok",
        int n => "ok(" + n + ")",
        int[] pair => "ok(" + string.Join(",", pair) + ")",
        RspLuckyDraw draw => "ok(item " + draw.itemId + ")",
        RspGameData => "ok(envelope)",
        Dictionary<string, JsonElement> data => "ok(" + string.Join(",", data.Keys.Order(StringComparer.Ordinal)) + ")",
        AdfMission m => $"ok({m.requireLogin},{m.currentIsLogin},{m.requireBigTurntable},{m.currentBigTurntable},{m.requireHouseNum},{m.currentHouseNum})",
        List<RspPropsLst> props => "ok(" + string.Join(",", props.Select(p => p.propId + ":" + p.propsTimeLeft)) + ")",
        _ => "ok(" + value + ")",
    };
}
