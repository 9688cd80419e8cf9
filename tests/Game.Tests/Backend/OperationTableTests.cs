/*
 * Drives the client's operations against a StubServer and checks callbacks, screens, log lines,
 * requests and model updates. Cases expands the compact Ops table into one theory row per
 * operation and reply kind; the test then builds the reply with ReplyOf, invokes the operation
 * through NetFixture and folds what it observed into a string of marks. The other tests use
 * literal rows or scripted replies for request format, log lines, transport failures, lookup by
 * name and malformed messages. Each test makes its own server and fixture, and Invoke returns only
 * once no request is pending.
 */
using Fernhollow.Backend;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>
/// The reply-code table of every operation against a scripted server: every kind of reply gives exactly the callback
/// (or tip) its table names, once, and a broken reply never throws.
/// </summary>
[Collection("Game")]
public sealed class OperationTableTests
{
    // Reply kinds: cN = an envelope with code N and the operation's full data; cN- = code N with empty data;
    // empty = success status, empty body; 500; hang = no answer before the time-out; text = not JSON;
    // nocode = JSON without the envelope's code.
    private static readonly string[] Broken = ["empty", "500", "hang", "text", "nocode"];

    /// <summary>
    /// Each row holds an operation, its message, the full reply data and a table of kind=outcome
    /// pairs separated by spaces. An outcome joins marks with + in the order the test collects
    /// them, and none means that nothing was observed. The * entry covers only the Broken kinds
    /// without an entry of their own, so a code that isn't listed isn't tested. For UnlockMap,
    /// empty=none overrides *, while 500, hang, text and nocode give tip. An operation may have one
    /// row only, since the test finds it by name with Single.
    /// </summary>
    private static readonly (string Op, string Msg, string Data, string Table)[] Ops =
    [
        ("GetMapSaveData", "", "{\"mapNum\":1,\"mapList\":[{\"map\":1001,\"mapData\":\"{}\"}]}", "c1=ok c0=fail c5=fail c1-=fail *=fail"),
        ("GetAreaData", "", "{\"areaNum\":1,\"areaList\":[{\"map\":1001,\"area\":101,\"areaData\":\"[]\"}]}", "c1=ok c0=fail c5=fail c1-=fail *=fail"),
        ("GetHouseData", "", "{\"listNum1001\":1,\"listNum1002\":0,\"listNum1003\":0,\"houseList1001\":[{\"map\":1001,\"area\":101,\"house\":1}]}", "c1=ok c0=fail c5=fail c1-=fail *=fail"),
        ("UnlockMap", "1002#{}", "{\"assetsVO\":{\"goldNum\":1,\"diamondNum\":2,\"ticket\":3}}", "c1=ok c11=ok c5=tip c0=tip c10=tip c12=tip c5-=tip empty=none *=tip"),
        ("ChangeMap", "1002", "{\"curMap\":1002}", "c1=ok c0=fail c5=fail c1-=fail *=fail"),
        ("UpdateMapInfo", "1001#{}", "{\"map\":{\"map\":1001}}", "c1=ok c5=ok c0=fail c1-=fail *=fail"),
        ("UnlockArea", "1001#102#null", "{\"areaInfo\":{\"map\":1001,\"area\":102,\"areaData\":\"null\"}}", "c1=ok c5=ok c21=ok c0=tip+fail c20=tip+fail c1-=tip+fail *=tip+fail"),
        ("UpdteAreaInfo", "1001#101#[]", "{\"area\":{\"map\":1001,\"area\":101,\"areaData\":\"[]\"}}", "c1=ok c0=fail c5=fail c1-=fail *=fail"),
        ("UnlockBuilding", "1001#101#1#{}", "{}", "c1=ok c5=ok c1-=ok c0=fail c40=fail *=fail"),
        ("UpDateBuilding", "1001#101#1#{}", "{\"house\":{\"map\":1001,\"area\":101,\"house\":1}}", "c1=ok c0=fail c5=fail c1-=fail *=fail"),
        ("GetBuildReward", "1001#101#1", "{\"goldNum\":5,\"diamondNum\":0,\"ticketNum\":0,\"tripleRewardSign\":7}", "c1=ok c1-=ok c0=error c5=error *=fail"),
        ("GetBuildRewardTriple", "1001#101#1#7", "{\"advNum\":3,\"isReward\":true,\"tripleReward\":15}", "c1=ok c1-=ok c0=fail c5=fail *=fail"),

        // The wheel and the shop lists write the model and call nothing back; the skins show their own tips.
        ("GetLuckyDrawItems", "", J("{'items':[],'maxCount':6,'num':0}"), "c1=none c0=fail c5=fail c1-=fail *=fail"),
        ("OpenBox", "", J("{'reward':30,'remainTime':1,'assetsVO':{'goldNum':1,'diamondNum':2,'ticket':3}}"), "c1=ok c0=fail c2=fail c1-=fail *=fail"),
        ("GetBoxCD", "", J("{'remainTime':5}"), "c1=ok c0=ok c7=ok c1-=fail *=fail"),
        ("GetShopItem", "", J("{'ticketList':[],'goldList':[],'diamondList':[],'propList':[]}"), "c1=none c3=none c1-=fail empty=toast+fail text=toast+fail nocode=toast+fail *=fail"),
        ("GetSunPrize", "", J("{'sunshineReward':{'type':2,'rewardNum':5}}"), "c1=ok c2=fail c1-=fail *=fail"),
        ("LookAdvDiamond", "", J("{'rewardNum':10,'currentTime':1,'assetsVO':{'goldNum':1,'diamondNum':2,'ticket':3}}"), "c1=ok c2=ok c0=tip+fail c1-=fail *=fail"),
        ("RecordAdvTime", "", J("{'advNum':1,'isReward':false}"), "c1=ok c1-=ok c0=fail c3=fail *=fail"),
        ("GetLuckyDrawPrize", "3", J("{'itemId':7,'todayNum':1}"), "c1=ok c0=fail c2=fail c1-=fail *=fail"),
        ("UnlockWorkerSkin", "C", J("{'skinList':'A1C','assetsVO':{'goldNum':1,'diamondNum':2,'ticket':3}}"), "c1=none c0=none c5=none c90=lack c91=none c1-=none *=tip+fail"),
        ("ChangeWorkerSkin", "C", J("{'skinList':'A1C','curSkin':'C'}"), "c1=none c0=tip c5=none c1-=none *=tip+fail"),
        ("ExchangeSunPrize", "0#10001#30#0", J("{'propsLog':{'propsId':10001,'propsTimeLeft':30}}"), "c1=ok c0=tip+fail c2=tip+fail c1-=fail *=tip+fail"),
        ("LookAdvBuff", "10010#15#900000#1", J("{'advNum':2,'propsLog':{'propsId':10010,'propsTime':15,'propsTimeLeft':900000}}"), "c1=ok c0=fail c1-=fail *=fail"),
        ("GetSpecialProps", "0#10011#0", J("{'propsLog':{'propsId':10011}}"), "c1=ok c1-=ok c0=fail c2=fail *=fail"),
        ("BuyShopGood", "3#11001", J("{'vdoNum':4,'assetsVO':{'goldNum':1,'diamondNum':2,'ticket':3}}"), "c1=ok c0=tip+fail c2=tip+fail c1-=tip+fail *=tip+fail"),
        ("GetPropList", "{\"map\":1001}", J("{'propsList':[]}"), "c1=ok c0=fail c1-=fail *=fail"),
        ("GetTaskList", "6", J("{'dayTasks':[],'achievementTasks':[]}"), "c1=ok c2=fail c1-=fail *=fail"),
        ("GetTaskPrize", "21", J("{'assetsVO':{'goldNum':1,'diamondNum':2,'ticket':3}}"), "c1=ok c2=tip+fail c1-=tip+fail *=tip+fail"),
        ("ActivateAdvancedFeatures", "", J("{'userInfo':{'uid':'7'}}"), "c1=ok c2=tip+fail c1-=fail *=fail"),
        ("AdvancedFeaturesTask", "", J("{'requireLogin':true,'currentIsLogin':false,'requireBigTurntable':6,'currentBigTurntable':0,'requireHouseNum':10,'currentHouseNum':1}"), "c1=ok c0=fail c1-=fail *=fail"),
        ("BindWeb", "w", J("{'userInfo':{'uid':'7'},'uid':8}"), "c1=clear+ok c2=clear c3=clear c1-=clear 500=clear+toast hang=clear+toast *=clear+tip"),
    ];

    /// <summary>JSON written with single quotes for readability.</summary>
    private static string J(string json) => json.Replace('\'', '"');

    /// <summary>
    /// Gives the listed kinds of each operation first, then the Broken kinds its table leaves out.
    /// GetMapSaveData lists four codes, so it yields 4 + 5 = 9 rows. BindWeb lists four codes plus
    /// 500 and hang, so only empty, text and nocode are filled in from *: 6 + 3 = 9.
    /// </summary>
    public static TheoryData<string, string, string> Cases()
    {
        var rows = new TheoryData<string, string, string>();
        foreach (var (op, _, _, table) in Ops)
        {
            // ToDictionary throws on a repeated key, so a table naming the same kind twice stops
            // the data from being built. An outcome must not contain a space, because the piece
            // after it would have no = and p[1] would be out of range.
            var entries = table.Split(' ').Select(e => e.Split('=')).ToDictionary(p => p[0], p => p[1]);
            foreach (var (kind, expected) in entries)
            {
                // The * entry is a default and not a kind of reply, so it gets no row of its own.
                if (kind != "*")
                {
                    rows.Add(op, kind, expected);
                }
            }

            foreach (string kind in Broken)
            {
                if (!entries.ContainsKey(kind))
                {
                    // The lookup throws when a table has no * entry, so a row must either have one
                    // or list all five Broken kinds itself.
                    rows.Add(op, kind, entries["*"]);
                }
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachReplyGivesExactlyTheTabledOutcome(string op, string kind, string expected)
    {
        var (_, msg, data, _) = Ops.Single(o => o.Op == op);
        using var server = new StubServer(_ => ReplyOf(kind, data));
        using var f = new NetFixture(server.BaseUrl);
        // A hang reply ends only through this time-out. At 300 ms it falls well inside the 10
        // seconds Settle allows, so the case ends with the operation's own failure handling and
        // not with a failed wait.
        NetManager.RequestTimeout = TimeSpan.FromMilliseconds(300);

        // Invoke steps one more frame after the last pending request is done, so a second callback
        // arriving a frame late still shows in the counts.
        var r = f.Invoke(op, msg);

        // Each screen, callback and hand-over once per mark, in this order.
        var marks = new List<string>();
        Mark(marks, "clear", f.Hooks.Calls.Count(c => c == "ClearDeepLink"));
        Mark(marks, "tip", f.Hooks.Calls.Count(c => c.StartsWith("NetTip:", StringComparison.Ordinal)));
        Mark(marks, "toast", f.Hooks.Calls.Count(c => c.StartsWith("Toast:", StringComparison.Ordinal)));
        // Looked up in Trace, unlike the marks taken from Calls. Only UnlockWorkerSkin with code
        // 90 expects it.
        Mark(marks, "lack", f.Hooks.Trace.Count(c => c.StartsWith("LackOfDiamonds:", StringComparison.Ordinal)));
        Mark(marks, "ok", r.Oks);
        Mark(marks, "fail", r.Fails);
        // Only GetBuildReward expects this mark, for codes 0 and 5, where it takes the place of
        // the failure callback.
        Mark(marks, "error", f.Hooks.Calls.Count(c => c == "SolutionError"));
        // A callback that ran twice leaves its mark twice, so fail+fail doesn't match fail. With
        // no marks the text is none, which lets a row demand that nothing happens.
        Assert.Equal(expected, marks.Count == 0 ? "none" : string.Join("+", marks));
        // Holds for failures too: a broken reply must not cause a second request within the frames
        // stepped here.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void SuccessfulRepliesReachTheModelBeforeTheCallback()
    {
        // The house reply mixes shapes: one count is a string, the houses of map 1001 are out of
        // order, getReward is the text True, map 1002 has a house but a count of 0, and the list
        // of map 1003 is JSON inside a string. The asserts below check how each of these reaches
        // the model.
        using var server = new StubServer(req => req.Path switch
        {
            "/building/house/getHouseData" => StubReply.Json("""
                {"code":1,"data":{"listNum1001":3,"listNum1002":0,"listNum1003":"1",
                 "houseList1001":[{"map":1001,"area":101,"house":3},{"map":1001,"area":101,"house":1,"getReward":"True"},{"map":1001,"area":101,"house":2}],
                 "houseList1002":[{"map":1002,"area":101,"house":1}],
                 "houseList1003":"[{\"map\":1003,\"area\":101,\"house\":1}]"}}
                """),
            "/building/map/createMap" => StubReply.Json("{\"code\":1,\"data\":{\"assetsVO\":{\"goldNum\":10,\"diamondNum\":20,\"ticket\":4}}}"),
            "/building/user/updateCurrentMap" => StubReply.Json("{\"code\":1,\"data\":{\"curMap\":\"1003\"}}"),
            "/building/area/updateArea" => StubReply.Json("{\"code\":1,\"data\":{\"area\":{\"map\":1002,\"area\":101,\"areaData\":[1,2]}}}"),
            _ => StubReply.Json("{\"code\":1,\"data\":{}}"),
        });
        using var f = new NetFixture(server.BaseUrl);

        var houses = f.Invoke("GetHouseData", "");
        Assert.Equal(1, houses.Oks);
        Assert.Equal((3, 0, 1), f.Hooks.HouseCounts);
        // The reply lists 3, 1, 2, so this order shows that the houses are sorted by number before
        // they are handed over.
        Assert.Equal([1, 2, 3], f.Hooks.Houses![1001].Select(h => h.house));
        // Index 0 is house 1 only because of that sorting; its getReward came as a string and must
        // be read as true.
        Assert.True(f.Hooks.Houses[1001][0].getReward);
        // The count decides, not the list: listNum1002 is 0, so the house sent for map 1002 is
        // left out.
        Assert.False(f.Hooks.Houses.ContainsKey(1002));
        Assert.Equal(1003, f.Hooks.Houses[1003][0].map);

        // Empties the record so that the order string below starts with the call made by
        // UnlockMap.
        f.Hooks.Calls.Clear();
        Assert.Equal(1, f.Invoke("UnlockMap", "1003#{}").Oks);
        // The event carries the ticket total 4 from assetsVO, while the gold 10 and diamonds 20
        // don't appear in it. Single also shows that GetHouseData raised no event before.
        Assert.Equal((24, (object?)null, (object?)4, (object?)null), f.Hooks.Events.Single());

        // The callback copies the calls recorded up to the moment it runs. That copy holds only
        // Evt:24 from UnlockMap, and ChangeScene turns up as the last call afterwards, so the
        // callback runs before the scene change. The curMap value arrives as the string 1003 and
        // reaches the callback as City.
        string? order = null;
        f.Net.InvokeNetActionDic("ChangeMap", null, "1003", v => order = string.Join(",", f.Hooks.Calls) + "|" + v);
        f.Settle();
        Assert.Equal("Evt:24|City", order);
        Assert.Equal("ChangeScene:1003:3", f.Hooks.Calls.Last());

        var area = f.Invoke("UpdteAreaInfo", "1002#101#[\"a#b\",2]");
        // The reply sends areaData as an array, and the callback gets its JSON text. The log line
        // asserted next, about data for the wrong map, doesn't keep the callback from being
        // called.
        Assert.Equal("[1,2]", area.Value);
        Assert.Contains("返回数据有误，并非更新数据所在的地图", f.LogText);
        string sent = server.Requests.Last().Target;
        // Cuts after the first =, which belongs to the param name, so any later = stays part of
        // the cipher text.
        string json = TestCipher.Decrypt(sent[(sent.IndexOf('=') + 1)..].Replace("%2B", "+"), NetManager.AES_Key, NetManager.Iv);
        // The save text travels as a JSON string with its inner quotes escaped, and the # inside
        // it has not been taken for a separator.
        Assert.Equal("{\"map\":1002,\"area\":101,\"areaData\":\"[\\\"a#b\\\",2]\"}", json);
    }

    /// <summary>
    /// Fixes the number, name, path and request JSON of the operations numbered 0 to 31; a null
    /// json means that no param is sent. Fields cut from a message become numbers or strings
    /// depending on the operation: 2#11001 gives vdoNum as the number 2 but shopsId as the string
    /// 11001. The BindWeb row checks that +, / and = survive the trip through the query.
    /// </summary>
    [Theory]
    [InlineData(0, "GetLuckyDrawItems", "/building/bigTurntable/items", "", null)]
    [InlineData(1, "OpenBox", "/building/box/getReward", "", null)]
    [InlineData(2, "GetBoxCD", "/building/box/boxCoolingTime", "", null)]
    [InlineData(3, "GetShopItem", "/building/shop/shopList", "", null)]
    [InlineData(4, "GetSunPrize", "/building/sunshine/items", "", null)]
    [InlineData(5, "LookAdvDiamond", "/building/video/reward", "", null)]
    [InlineData(6, "RecordAdvTime", "/building/video/addLog", "", null)]
    [InlineData(7, "GetMapSaveData", "/building/map/getMapData", "", null)]
    [InlineData(8, "GetAreaData", "/building/area/getAreaData", "", null)]
    [InlineData(9, "GetHouseData", "/building/house/getHouseData", "", null)]
    [InlineData(10, "GetLuckyDrawPrize", "/building/bigTurntable/reward", "3", "{\"frequency\":3}")]
    [InlineData(11, "UnlockWorkerSkin", "/building/user/updateSkinList", "C", "{\"workerSkin\":\"C\"}")]
    [InlineData(12, "ChangeWorkerSkin", "/building/user/updateCurrentSkin", "Random", "{\"workerSkin\":\"Random\"}")]
    [InlineData(13, "UnlockMap", "/building/map/createMap", "1002#{}", "{\"map\":1002,\"mapData\":\"{}\"}")]
    [InlineData(14, "ChangeMap", "/building/user/updateCurrentMap", "1003", "{\"map\":1003}")]
    [InlineData(15, "UpdateMapInfo", "/building/map/updateMap", "1001#{\"a\":\"#1\"}", "{\"map\":1001,\"mapData\":\"{\\\"a\\\":\\\"#1\\\"}\"}")]
    [InlineData(16, "UnlockArea", "/building/area/createArea", "1001#102#null", "{\"map\":1001,\"area\":102,\"areaData\":\"null\"}")]
    [InlineData(17, "UpdteAreaInfo", "/building/area/updateArea", "1001#101#[]", "{\"map\":1001,\"area\":101,\"areaData\":\"[]\"}")]
    [InlineData(18, "ExchangeSunPrize", "/building/sunshine/reward", "4#10007#30#1800000", "{\"type\":4,\"propsId\":10007,\"num\":30,\"timeLeft\":1800000}")]
    [InlineData(19, "LookAdvBuff", "/building/props/getBuff", "10010#5#300000#1", "{\"propsId\":10010,\"propsTime\":5,\"propsTimeLeft\":300000,\"type\":1}")]
    [InlineData(20, "GetSpecialProps", "/building/props/specialProp", "1#10012#0", "{\"type\":1,\"propsId\":10012,\"propsTime\":0}")]
    [InlineData(21, "UnlockBuilding", "/building/house/createHouse", "1001#101#2#{}", "{\"map\":1001,\"area\":101,\"house\":2,\"houseData\":\"{}\"}")]
    [InlineData(22, "UpDateBuilding", "/building/house/updateHouse", "1002#103#4#{}", "{\"map\":1002,\"area\":103,\"house\":4,\"houseData\":\"{}\"}")]
    [InlineData(23, "GetBuildReward", "/building/house/buildReward", "1001#101#2", "{\"map\":1001,\"area\":101,\"house\":2}")]
    [InlineData(24, "GetBuildRewardTriple", "/building/house/tripleReward", "1001#101#2#7", "{\"map\":1001,\"area\":101,\"house\":2,\"aSign\":7}")]
    [InlineData(25, "BuyShopGood", "/building/shop/buyGoods", "2#11001", "{\"vdoNum\":2,\"shopsId\":\"11001\"}")]
    [InlineData(26, "GetPropList", "/building/props/getPropList", "{\"map\":1001}", "{\"map\":1001}")]
    [InlineData(27, "GetTaskList", "/building/task/taskList", "6", "{\"currentNum\":6}")]
    [InlineData(28, "GetTaskPrize", "/building/task/taskReward", "12", "{\"currentNum\":4,\"aTaskId\":12}")]
    [InlineData(29, "ActivateAdvancedFeatures", "/building/user/activation", "", null)]
    [InlineData(30, "AdvancedFeaturesTask", "/building/user/activationInfo", "", null)]
    [InlineData(31, "BindWeb", "/building/user/bindWebAndGame", "ab+/c=", "{\"wid\":\"ab+/c=\"}")]
    public void EachOperationHasItsNumberPathAndRequest(int id, string name, string path, string msg, string? json)
    {
        // The enum name must equal the operation name, because netFuncDic holds the operations
        // under these names. Renaming a member would therefore break callers that pass the name as
        // text.
        Assert.Equal(name, ((NetMsgType)id).ToString());
        Assert.Equal(path, NetMsgPaths.Of((NetMsgType)id));
        using var server = new StubServer(_ => StubReply.Json("{\"code\":1,\"data\":{}}"));
        using var f = new NetFixture(server.BaseUrl);
        // GetTaskPrize takes currentNum from here: its message is only the task id 12, yet the
        // expected JSON also holds currentNum 4.
        f.Hooks.UpgradesToday = 4;
        // The result is ignored, since empty data makes some operations fail. The request under
        // test has been sent by then.
        f.Invoke(name, msg);

        var request = Assert.Single(server.Requests);
        Assert.Equal(("GET", path), (request.Method, request.Path));
        if (json == null)
        {
            // Comparing the whole target proves that an operation without fields adds no query
            // string.
            Assert.Equal(path, request.Target);
            return;
        }

        Assert.StartsWith(path + "?param=", request.Target, StringComparison.Ordinal);
        string param = request.Target[(path.Length + "?param=".Length)..];
        // Only %2B is turned back into +. Any other percent escape would reach the decryption
        // unchanged, so this also checks that the client doesn't escape characters such as / or =.
        Assert.Equal(json, TestCipher.Decrypt(param.Replace("%2B", "+", StringComparison.Ordinal), NetManager.AES_Key, NetManager.Iv));
    }

    /// <summary>
    /// Pairs a reply with the log line it must leave, including values read from that reply. Code 3
    /// for ChangeMap is logged as code=3 and the message, the ticket total 3 appears in the
    /// UnlockMap line, and curMap 1002 is logged as SeaSide. UnlockWorkerSkin logs a problem even
    /// on code 1 when the returned skinList, A1B, doesn't contain the requested skin C.
    /// </summary>
    [Theory]
    [InlineData("GetMapSaveData", "", "{\"code\":0,\"message\":\"m\"}", "网络出错：m")]
    [InlineData("GetAreaData", "", "{\"code\":2,\"message\":\"m\"}", "网络出错：m")]
    [InlineData("GetHouseData", "", "{\"code\":0,\"message\":\"m\"}", "网络出错：m")]
    [InlineData("UnlockMap", "1002#{}", "{\"code\":10,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("UnlockMap", "1002#{}", "{\"code\":1,\"data\":{\"assetsVO\":{\"goldNum\":1,\"diamondNum\":2,\"ticket\":3}}}", "解锁后的卷的数量：3")]
    [InlineData("ChangeMap", "1002", "{\"code\":3,\"message\":\"m\"}", "更换地图失败，返回错误信息：code=3  m")]
    [InlineData("ChangeMap", "1002", "{\"code\":1,\"data\":{\"curMap\":1002}}", "更换场景消息发送成功，当前地图是SeaSide")]
    [InlineData("UpdateMapInfo", "1001#{}", "{\"code\":0,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("UnlockArea", "1001#102#null", "{\"code\":20,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("UpdteAreaInfo", "1001#101#[]", "{\"code\":2,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("UnlockBuilding", "1001#101#1#{}", "{\"code\":40,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("UpDateBuilding", "1001#101#1#{}", "{\"code\":0,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("GetBuildReward", "1001#101#1", "{\"code\":0,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("GetBuildRewardTriple", "1001#101#1#7", "{\"code\":0,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("GetLuckyDrawItems", "", "{\"code\":0,\"message\":\"m\"}", "从服务器获取大转盘的信息出错.1秒后重试:m")]
    [InlineData("LookAdvDiamond", "", "{\"code\":0,\"message\":\"m\"}", "看广告获得钻石奖励出错：m")]
    [InlineData("RecordAdvTime", "", "{\"code\":3,\"message\":\"m\"}", "网络错误，返回错误码：3")]
    [InlineData("GetLuckyDrawPrize", "3", "{\"code\":2,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("ExchangeSunPrize", "0#10001#30#0", "{\"code\":2,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("LookAdvBuff", "10010#15#900000#1", "{\"code\":0,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("GetSpecialProps", "1#10011#0", "{\"code\":2,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("BuyShopGood", "3#11001", "{\"code\":2,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("GetPropList", "{\"map\":1001}", "{\"code\":0,\"message\":\"m\"}", "获取未过期的道具出错：m")]
    [InlineData("UnlockWorkerSkin", "C", "{\"code\":90,\"message\":\"m\"}", "返回错误信息：m")]
    [InlineData("UnlockWorkerSkin", "C", "{\"code\":1,\"data\":{\"skinList\":\"A1B\",\"assetsVO\":{\"goldNum\":1,\"diamondNum\":2,\"ticket\":3}}}", "返回的数据，并没有包含需要解锁的皮肤")]
    [InlineData("ChangeWorkerSkin", "C", "{\"code\":0,\"message\":\"m\",\"data\":{\"skinList\":\"A\"}}", "返回错误信息：m")]
    public void EachOutcomeWritesItsLogLine(string op, string msg, string reply, string line)
    {
        using var server = new StubServer(_ => StubReply.Json(reply));
        using var f = new NetFixture(server.BaseUrl);
        f.Invoke(op, msg);
        // NetFixture stores a line break after each message text. Requiring it here means that the
        // logged line must end with the expected words, so extra text behind them fails the test.
        Assert.Contains(line + "\n", f.LogText);
    }

    // The fail route of each operation on a transport failure: the caller's failCB unless the operation has its own.
    [Theory]
    [InlineData("GetLuckyDrawItems", "", "fail")]
    [InlineData("OpenBox", "", "fail")]
    [InlineData("GetBoxCD", "", "fail")]
    [InlineData("GetShopItem", "", "fail")]
    [InlineData("GetSunPrize", "", "fail")]
    [InlineData("LookAdvDiamond", "", "fail")]
    [InlineData("RecordAdvTime", "", "fail")]
    [InlineData("GetMapSaveData", "", "fail")]
    [InlineData("GetAreaData", "", "fail")]
    [InlineData("GetHouseData", "", "fail")]
    [InlineData("GetLuckyDrawPrize", "3", "fail")]
    [InlineData("UnlockWorkerSkin", "C", "NetTip:Network error, please try again|fail")]
    [InlineData("ChangeWorkerSkin", "C", "NetTip:Network error, please try again|fail")]
    [InlineData("UnlockMap", "1002#{}", "NetTip:Network error, please try again")]
    [InlineData("ChangeMap", "1002", "fail")]
    [InlineData("UpdateMapInfo", "1001#{}", "fail")]
    [InlineData("UnlockArea", "1001#102#null", "NetTip:Network error, please try again|fail")]
    [InlineData("UpdteAreaInfo", "1001#101#[]", "fail")]
    [InlineData("ExchangeSunPrize", "4#10001#5#0", "NetTip:Network error, please try again|fail")]
    [InlineData("LookAdvBuff", "10010#5#300000#1", "fail")]
    [InlineData("GetSpecialProps", "0#10012#0", "fail")]
    [InlineData("UnlockBuilding", "1001#101#1#{}", "fail")]
    [InlineData("UpDateBuilding", "1001#101#1#{}", "fail")]
    [InlineData("GetBuildReward", "1001#101#1", "fail")]
    [InlineData("GetBuildRewardTriple", "1001#101#1#7", "fail")]
    [InlineData("BuyShopGood", "0#11001", "NetTip:Network error, please try again|fail")]
    [InlineData("GetPropList", "{\"map\":1001}", "fail")]
    [InlineData("GetTaskList", "2", "fail")]
    [InlineData("GetTaskPrize", "7", "NetTip:Network error, please try again|fail")]
    [InlineData("ActivateAdvancedFeatures", "", "fail")]
    [InlineData("AdvancedFeaturesTask", "", "fail")]
    [InlineData("BindWeb", "w", "ClearDeepLink|Toast:85")]
    public void ATransportFailureTakesTheOperationsFailRoute(string op, string msg, string expected)
    {
        using var server = new StubServer(_ => StubReply.Status500);
        using var f = new NetFixture(server.BaseUrl);
        var r = f.Invoke(op, msg);
        // Lists all hook calls first and the callbacks after them, so it shows what ran and how
        // often, but not whether a tip came before its callback. An unexpected hook call also
        // breaks the match. UnlockMap must show its tip without calling the failure callback, and
        // BindWeb must clear the link and show a toast without calling either callback.
        Assert.Equal(expected, string.Join("|", [.. f.Hooks.Calls, .. Enumerable.Repeat("fail", r.Fails), .. Enumerable.Repeat("ok", r.Oks)]));
        Assert.Single(server.Requests);
    }

    [Fact]
    public void TheTableHoldsAllOperationsOnceAndDropsUnknownOrDebugCalls()
    {
        using var server = new StubServer(_ => StubReply.Json("{\"code\":1,\"data\":{\"remainTime\":5}}"));
        using var f = new NetFixture(server.BaseUrl);
        // The count and the loop work together: the loop finds an operation that is missing, the
        // count one that is surplus.
        Assert.Equal(32, f.Net.netFuncDic.Count);
        foreach (var type in Enum.GetValues<NetMsgType>())
        {
            Assert.True(f.Net.netFuncDic.Contains(type.ToString()), type.ToString());
        }

        bool replaced = false;
        // Adding a name that is already present must change nothing. The first handler stays in
        // place, so GetBoxCD below still succeeds through the server and the flag stays false.
        f.Net.netFuncDic.AddActionItem("GetBoxCD", (m, ok, fail) => replaced = true);
        Assert.Equal(1, f.Invoke("GetBoxCD", "").Oks);
        Assert.False(replaced);
        var unknown = f.Invoke("NoSuchOperation", "");
        // Switched on only after the GetBoxCD call, because it makes the client drop even known
        // operations. A dropped or unknown operation calls neither callback, so its caller gets no
        // answer at all.
        f.Hooks.LocalDebug = true;
        var dropped = f.Invoke("GetMapSaveData", "");
        Assert.Equal((0, 0), (unknown.Oks + dropped.Oks, unknown.Fails + dropped.Fails));
        // Three operations were invoked, but only GetBoxCD may have reached the server.
        Assert.Single(server.Requests);
    }

    /// <summary>
    /// The letter x is no house number, an empty message holds no map number, and 1001#101 has two
    /// of the three fields GetBuildReward needs. Each must be turned down before sending and end in
    /// exactly one failure callback, with no exception reaching the caller.
    /// </summary>
    [Theory]
    [InlineData("UpDateBuilding", "1001#101#x#{}")]
    [InlineData("ChangeMap", "")]
    [InlineData("GetBuildReward", "1001#101")]
    public void AMsgThatDoesNotFitItsRecordFailsWithoutARequest(string op, string msg)
    {
        using var server = new StubServer(_ => StubReply.Json("{\"code\":1,\"data\":{}}"));
        using var f = new NetFixture(server.BaseUrl);
        var r = f.Invoke(op, msg);
        Assert.Equal((0, 1), (r.Oks, r.Fails));
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// A count of 0 adds nothing, which is how outcomes that didn't happen stay out of the joined
    /// string.
    /// </summary>
    private static void Mark(List<string> marks, string mark, int times) => marks.AddRange(Enumerable.Repeat(mark, times));

    /// <summary>
    /// The arms are tried from the top: fixed names first, then codes with a trailing minus, then
    /// plain codes. For c1- the slice [1..^1] gives code 1 with empty data; for c90 the slice [1..]
    /// gives 90 with the operation's data. Without the minus arm, c1- would reach the last one and
    /// write 1- as the code, which isn't valid JSON. The nocode reply keeps the full data, so the
    /// missing code is the only thing wrong with it.
    /// </summary>
    private static StubReply ReplyOf(string kind, string data) => kind switch
    {
        "empty" => StubReply.Json(string.Empty),
        "500" => StubReply.Status500,
        "hang" => StubReply.Hanging,
        "text" => new StubReply(200, "<html>502 Bad Gateway</html>", ContentType: "text/html"),
        "nocode" => StubReply.Json("{\"message\":\"hi\",\"data\":" + data + "}"),
        _ when kind.EndsWith('-') => StubReply.Json("{\"code\":" + kind[1..^1] + ",\"message\":\"m\",\"data\":{}}"),
        _ => StubReply.Json("{\"code\":" + kind[1..] + ",\"message\":\"m\",\"data\":" + data + "}"),
    };
}
