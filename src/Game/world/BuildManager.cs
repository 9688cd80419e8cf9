using System.Collections;
using System.Globalization;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>
/// The manager of the current map's houses: the per-plot lists, every house's start-up state, and the one-at-a-time
/// build-complete pipeline (a house whose power is complete waits its turn, the build reward is asked for, then the
/// house completes). The price grids over unbuilt sites, the reward panel and the plot-unlock bubbles plug in
/// through the hooks below.
/// </summary>
public sealed partial class BuildManager : ManagerRoot
{
    public const float WatchdogPeriod = 10f;
    public const float NextHouseDelay = 1f;
    public const float RestoreInterval = 1f;

    public static BuildManager? Instance { get; private set; }

    public MapType mapType;
    public MapYield? mapYield;

    public readonly List<Building> ABuildLst = new(12);
    public readonly List<Building> BBuildLst = new(10);
    public readonly List<Building> CBuildLst = new(8);
    public readonly List<Building> DBuildLst = new(6);

    /// <summary>Houses found at start with a saved build state to put right.</summary>
    public Queue<(MapType map, string plot, int place)>? que;

    /// <summary>The pipeline is handling a house.</summary>
    public bool isDealing;

    /// <summary>Houses whose power is complete, waiting for the pipeline.</summary>
    public readonly Queue<(MapType map, string plot, int place)> buildOverQue = new(8);

    /// <summary>The house whose build reward was requested last; cleared when the reply arrives.</summary>
    public (MapType map, string plot, int place)? curBuilding;

    /// <summary>The house being completed now (from the request until the next house is taken).</summary>
    public (MapType map, string plot, int place)? dealingBuilding;

    /// <summary>The data part of the last build-reward reply (the reward panel reads it).</summary>
    public object? lastRewardReply;

    public float time;

    /// <summary>Makes the price grid over an unbuilt site (house, buyable now).</summary>
    public Action<Building, bool>? initPriceGrid;

    /// <summary>Raises the grids that may rise after a house completed.</summary>
    public Action<(MapType map, string plot, int place)>? checkBuyGrid;

    /// <summary>
    /// Opens the build-reward panel with a house's reward; the panel calls <see cref="NextBuilding"/> when it closes.
    /// Without one the next house follows a second after the completion.
    /// </summary>
    public Action<BuildReward>? openRewardPanel;

    /// <summary>Shows the retry panel with a retry action; without one the request is retried 2 s later.</summary>
    public Action<Action>? openRetryPanel;

    /// <summary>Shows the next plot's unlock bubble when a plot's last house is complete.</summary>
    public Action<string>? showPlotUnlock;

    /// <summary>
    /// Asks for a house's build reward: (house, on reply, on failure). Without one the backend client is asked when
    /// it runs, and a run without a backend completes the house at once, without a reward.
    /// </summary>
    public Action<(MapType map, string plot, int place), Action<object?>, Action>? requestBuildReward;

    /// <summary>Pauses or resumes the game while the build reward cannot be fetched.</summary>
    public Action<bool>? setGamePaused;

    /// <summary>Builds the map's upgrade list once the houses are set up, then shows its red dot.</summary>
    public Action? startUpgradeList;

    /// <summary>Adds a finished house's upgrade items to the upgrade list.</summary>
    public Action<(MapType map, string plot, int place)>? makeNewTip;

    public override void InitMgr()
    {
        base.InitMgr();
        Instance = this;
        var data = DataManager.Instance;
        mapType = data?.currentMap ?? MapType.None;
        mapYield = data?.CurrentMapYield;
        var map = MapManager.Instance;
        List<Building>[] lists = [ABuildLst, BBuildLst, CBuildLst, DBuildLst];
        List<Engine.Transform>[] points = map == null ? [] : [map.AGroupHitPointLst, map.BGroupHitPointLst, map.CGroupHitPointLst, map.DGroupHitPointLst];
        for (int g = 0; g < lists.Length; g++)
        {
            lists[g].Clear();
            if (g >= points.Length)
            {
                continue;
            }

            foreach (var point in points[g])
            {
                var house = point.Parent?.Owner.GetComponent<Building>();
                if (house == null)
                {
                    continue;
                }

                house.Init();
                lists[g].Add(house);
            }
        }

        InitBuilding();
        startUpgradeList?.Invoke();
        Run(ToCorrectState());
        isDealing = false;
        Log.Info("BuildManager Init Success.");
    }

    /// <summary>The plot's list by letter; none for other letters.</summary>
    public List<Building>? GetPlotList(string? plot) => plot switch
    {
        "A" => ABuildLst,
        "B" => BBuildLst,
        "C" => CBuildLst,
        "D" => DBuildLst,
        _ => null,
    };

    /// <summary>The house of a triple (place p at index p - 1), or none.</summary>
    public Building? GetBuilding((MapType map, string plot, int place) t)
    {
        var list = GetPlotList(t.plot);
        return list != null && t.place >= 1 && t.place <= list.Count ? list[t.place - 1] : null;
    }

    public Building? GetBuilding(string name) => GetBuilding(Constant.ParseBuildingType(name));

    /// <summary>Every house's start-up state, then the saved workers come back.</summary>
    public void InitBuilding()
    {
        bool first = DataManager.GetFirstGameState();
        InstallBuyTap();
        List<Building>[] lists = [ABuildLst, BBuildLst, CBuildLst, DBuildLst];
        foreach (var list in lists)
        {
            foreach (var house in list)
            {
                InitHouseState(house);
            }
        }

        var row = mapYield?.mapSaveData;
        if (row == null)
        {
            return;
        }

        if (first)
        {
            row.currentWorkerAmount = 0;
            SendUnlockBuildingMsg(Constant.ParseBuildingType(Constant.GetCurrentMapFirstBuildingName(mapType)), null);
            return;
        }

        int saved = row.currentWorkerAmount;
        int cap = DataManager.Instance?.GetMaxWorkerCapacity() ?? 0;
        if (saved > 0 && saved <= cap)
        {
            // The saved count already holds these workers: they come back without adding to it again.
            Run(RestoreWorkers(saved));
        }
    }

    private void InitHouseState(Building house)
    {
        var row = house.buildConfig;
        if (row == null)
        {
            return;
        }

        var t = house.typeParse;
        if (t.place == 1 && !row.isBuild && IsPlotOpen(t) && ServerListsHouse(house))
        {
            // The server took the purchase of an open plot's first house but the save never marked it bought: it
            // starts now and its row is saved as bought. An unbought one keeps its price grid below.
            BeginToBuildWithSendMsgToUnlock(house);
            return;
        }

        if (!row.isBuild)
        {
            Log.Info("有没有建造的建筑:" + house.type);
            InitPriceGrid(house, false);
            initPriceGrid?.Invoke(house, false);
            house.UpdateAppearance(row.level, true);
            return;
        }

        if (row.isBuildComplete)
        {
            Log.Info("有建造完成的建筑:" + row.buildPower + "---" + house.type);
            house.InitTheCompletedBuilding();
            return;
        }

        var total = DataManager.Instance?.GetBuildPower(house.type) ?? 0;
        if (row.buildPower > total || row.buildPower <= 0)
        {
            Log.Info((row.buildPower > total ? "有待修正的建筑，建造进度为大于要求进度:" : "有待修正的建筑，建造进度为小于0:") + row.buildPower + "---" + house.type);
            row.buildPower = 0;
            AddCorrectionBuildingQue(t);
            return;
        }

        Log.Info("正常有需要建造的建筑: " + row.buildPower + "---" + house.type);
        house.BeginToBuild();
    }

    /// <summary>A plot is open when its saved lock is off or the server listed it as open ("{map}{area}").</summary>
    private bool IsPlotOpen((MapType map, string plot, int place) t)
    {
        string key = string.Format(CultureInfo.InvariantCulture, "{0}{1}", (int)t.map, Constant.GetAreaID(t.plot));
        return MapManager.Instance?.IfToActive(t.plot) == false || DataManager.Instance?.unlockAreaID.Contains(key) == true;
    }

    /// <summary>The server listed this house in the restore of this run, that is, it was bought.</summary>
    private static bool ServerListsHouse(Building house) =>
        DataManager.Instance?.Services.Restore.unlockBuildingNumDic.TryGetValue((int)house.typeParse.map, out var names) == true
        && names.Contains(house.type);

    public void AddCorrectionBuildingQue((MapType map, string plot, int place) t)
    {
        que ??= new Queue<(MapType, string, int)>();
        Log.Info("有待修正的建筑进来：" + t.map + "_" + t.plot + t.place.ToString(CultureInfo.InvariantCulture));
        que.Enqueue(t);
    }

    /// <summary>
    /// Puts a house whose power is complete into the pipeline, once: a house already waiting, already being
    /// completed, or already complete is not queued again.
    /// </summary>
    public void AddBuildOver((MapType map, string plot, int place) t)
    {
        Log.Info("将完成的信息发送给 建造管理器 去处理 " + (isDealing ? "True" : "False") + "  " + t.map + " " + t.plot + " " + t.place.ToString(CultureInfo.InvariantCulture));
        if (buildOverQue.Contains(t) || (isDealing && dealingBuilding == t) || GetBuilding(t)?.IsComplete == true)
        {
            return;
        }

        Log.Info("有新建筑建造完成进来： " + t.map + " " + t.plot + " " + t.place.ToString(CultureInfo.InvariantCulture));
        buildOverQue.Enqueue(t);
        if (!isDealing)
        {
            BuildOverSolution();
        }
    }

    /// <summary>Takes the next house unless one is being handled, and asks for its build reward.</summary>
    public void BuildOverSolution()
    {
        if (buildOverQue.Count == 0 || isDealing)
        {
            return;
        }

        var t = buildOverQue.Dequeue();
        Log.Info("弹出： " + t.map + " " + t.plot + " " + t.place.ToString(CultureInfo.InvariantCulture));
        curBuilding = t;
        dealingBuilding = t;
        isDealing = true;
        SendNetMsgToGetBuildingData(t);
    }

    public void SendNetMsgToGetBuildingData((MapType map, string plot, int place) t)
    {
        // One request at a time, and only for the house being completed (the watchdog and retries come here too).
        if (!BeginRewardRequest(t))
        {
            return;
        }

        if (requestBuildReward != null)
        {
            requestBuildReward(t, reply => OnRewardReply(t, reply), () => OnRewardFailed(t));
            return;
        }

        var net = NetManager.Instance;
        if (net == null)
        {
            // No backend in this run: nothing to ask, the house completes without a reward.
            rewardInFlight = null;
            curBuilding = null;
            ChangeBuildingState(t);
            Run(NextBuildingAfter(NextHouseDelay, t));
            return;
        }

        if (!net.CheckIntenetState())
        {
            rewardInFlight = null;
            setGamePaused?.Invoke(true);
            Log.Info("网络异常，开始打开重试ui");
            Retry(() =>
            {
                Log.Info("网络异常，开始重试");
                RetryReward(t);
            });
            return;
        }

        Log.Info("发送消息去获取  建造完成数据");
        string msg = string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}", (int)t.map, Constant.GetAreaID(t.plot), t.place);
        net.InvokeNetActionDic(nameof(NetMsgType.GetBuildReward), () => OnRewardFailed(t), msg, reply => OnRewardReply(t, reply));
    }

    private void OnRewardReply((MapType map, string plot, int place) t, object? reply)
    {
        if (!EndRewardRequest(t, "reply"))
        {
            return;
        }

        setGamePaused?.Invoke(false);
        closeNoAdvTip?.Invoke();
        lastRewardReply = reply;
        curBuilding = null;
        if (ReadRewardReply(t, reply) is { } reward)
        {
            WhenAfterBuildComplete(reward);
            return;
        }

        // The server answered but the reward cannot be shown: the house completes without the panel.
        ChangeBuildingState(t);
        Run(NextBuildingAfter(NextHouseDelay, t));
    }

    private void OnRewardFailed((MapType map, string plot, int place) t)
    {
        if (!EndRewardRequest(t, "failure"))
        {
            return;
        }

        setGamePaused?.Invoke(true);
        Retry(() => RetryReward(t));
    }

    /// <summary>The reward arrived: the reward panel opens and the house completes.</summary>
    public void WhenAfterBuildComplete(BuildReward reward)
    {
        Log.Info("打开解锁并建造完成建筑的面板");
        Log.Info("等待更新 更新建筑状态");
        ChangeBuildingState(reward.House);
        if (openRewardPanel != null)
        {
            openRewardPanel(reward);
        }
        else
        {
            Run(NextBuildingAfter(NextHouseDelay, reward.House));
        }
    }

    public void ChangeBuildingState((MapType map, string plot, int place) t) => GetBuilding(t)?.WhenAfterBuildComplete();

    /// <summary>The server refused the reward: the house completes without it and the next one follows.</summary>
    public void SolutionError()
    {
        // A refusal names no house: it belongs to the one request on its way, else it is stale.
        if (rewardInFlight is not { } t)
        {
            Log.Warn("A refused build reward with no request on its way: ignored");
            return;
        }

        rewardInFlight = null;
        if (dealingBuilding == t)
        {
            ChangeBuildingState(t);
        }

        isDealing = false;
        dealingBuilding = null;
        BuildOverSolution();
    }

    /// <summary>After the reward panel closed: one second later the next waiting house.</summary>
    public void NextBuilding()
    {
        if (isDealing && curBuilding == null && rewardInFlight == null && dealingBuilding is { } t)
        {
            Run(NextBuildingAfter(NextHouseDelay, t));
        }
    }

    public void CheckBuyGrid((MapType map, string plot, int place) t)
    {
        RaiseGridsAfter(t);
        checkBuyGrid?.Invoke(t);
    }

    /// <summary>When the plot's last house is complete and the next plot is still locked, that plot's unlock bubble shows.</summary>
    public void CheckComLastBuidlingComplete(string? name)
    {
        string? next = name switch { "A" => "B", "B" => "C", "C" => "D", _ => null };
        var list = GetPlotList(name);
        if (next == null || list == null || list.Count == 0 || !list[^1].IsComplete)
        {
            return;
        }

        if (MapManager.Instance?.IfToActive(next) == true)
        {
            showPlotUnlock?.Invoke(next);
        }
    }

    /// <summary>Automatic yield bought for a house.</summary>
    public void ChangeBuildingAutoYeild((MapType map, string plot, int place) t)
    {
        string name = Constant.GetBuildingName(t.map, t.plot, t.place);
        var plot = Building.PlotDic(mapYield, t.plot);
        if (plot == null || !plot.TryGetValue(name, out var row))
        {
            Log.Error("没有该建筑，类型： " + name);
            return;
        }

        row.isAuto = true;
        var data = DataManager.Instance;
        data?.AddWaitForNetUpdateBCDic(name, row);
        data?.UpdateSpecificBuildingCfgToDB(name, "type", "isAuto", mapType, row);
        GetBuilding(t)?.BeginAutoYield(t);
    }

    /// <summary>Half a second later the named houses redraw for their levels.</summary>
    public void SetBuildingAppearance(List<string> lst)
    {
        var copy = lst.ToArray();
        Run(ChangeBuildingAppearance(copy));
    }

    protected override void Tick(float dt)
    {
        time += dt;
        if (time < WatchdogPeriod)
        {
            return;
        }

        time = 0f;
        if (curBuilding is { } cur && isDealing && buildOverQue.Count > 0 && !buildOverQue.Contains(cur))
        {
            if (rewardInFlight != null)
            {
                // The reply is late but on its way (the client times it out): asking again would pay twice.
                Log.Info("建造奖励还在等待回复: " + cur.map + " " + cur.plot + cur.place.ToString(CultureInfo.InvariantCulture));
                return;
            }

            var row = DataManager.Instance?.GetSpecificBuildingCfg(Constant.GetBuildingName(cur.map, cur.plot, cur.place));
            if (row?.isBuildComplete != true || rewardPanelShown?.Invoke() == true)
            {
                // Asked again with the pipeline still held, so no other house's request can start meanwhile.
                SendNetMsgToGetBuildingData(cur);
            }
            else
            {
                isDealing = false;
                dealingBuilding = null;
                BuildOverSolution();
            }

            return;
        }

        if (isDealing && curBuilding == null && rewardInFlight == null && releasing == 0 && rewardPanelShown?.Invoke() != true)
        {
            // The reward panel went away without releasing the pipeline: release it, so completions never stall.
            Log.Warn("The build-reward panel closed without releasing the next house; releasing it now");
            isDealing = false;
            dealingBuilding = null;
            BuildOverSolution();
        }
    }

    private IEnumerator ChangeBuildingAppearance(string[] names)
    {
        yield return Wait.Seconds(0.5f);
        GameManager.SendEvt(EvtID.ChangeBuildingAppearance, names);
    }

    /// <summary>Saved workers still to come back (they are in the saved count already).</summary>
    public int WorkersToRestore { get; private set; }

    private IEnumerator RestoreWorkers(int count)
    {
        // One a second; a second in which none could come (the game was paused) is tried again, so every saved
        // worker walks again and none stays in the count without a body.
        WorkersToRestore = count;
        while (WorkersToRestore > 0)
        {
            yield return Wait.Seconds(RestoreInterval);
            if (MapManager.Instance?.RestoreWorker() != null)
            {
                WorkersToRestore--;
            }
            else if (MapManager.Instance?.tower == null)
            {
                WorkersToRestore = 0;
            }
        }
    }

    private IEnumerator ToCorrectState()
    {
        while (DataManager.Instance is { loadDataSuccess: false })
        {
            yield return null;
        }

        while (que is { Count: > 0 })
        {
            var t = que.Dequeue();
            Log.Info("有待修正的建筑进来：" + t.map + "_" + t.plot + t.place.ToString(CultureInfo.InvariantCulture));
            AddBuildOver(t);
        }
    }

    private IEnumerator NextBuildingAfter(float seconds, (MapType map, string plot, int place) done)
    {
        releasing++;
        yield return Wait.Seconds(seconds);
        releasing--;

        // Only the house this release was for: a late release never frees the pipeline under another house.
        if (dealingBuilding != done)
        {
            yield break;
        }

        isDealing = false;
        dealingBuilding = null;
        BuildOverSolution();
    }

    private void Retry(Action again)
    {
        if (openRetryPanel != null)
        {
            openRetryPanel(again);
        }
        else
        {
            After(2f, again);
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics()
    {
        Instance = null;
    }
}
