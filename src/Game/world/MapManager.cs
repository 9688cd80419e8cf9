using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Time;
using Fernhollow.State;
using Fernhollow.World.Overlays;

namespace Fernhollow.World;

/// <summary>
/// The manager of the map scene's world: finds the map's objects, keeps the list of houses under construction that
/// the workers walk to, creates workers (through the tower) and moving passers-by, keeps the pause registry of the
/// world's animations, and runs the two periodic offers (the boost offer every 35 s and the level-up ad bubbles
/// over finished houses every 300 s).
/// </summary>
public sealed class MapManager : ManagerRoot
{
    public const float BoostOfferPeriod = 35f;
    public const float AdPassPeriod = 300f;
    public const int AdPassMinLevel = 6;
    public const int AdPassMaxLevel = 39;

    private static readonly string[] PlotGroups = ["AGroup", "BGroup", "CGroup", "DGroup"];
    private readonly object pauseLock = new();
    private readonly List<KeyValuePair<Transform, Action<bool>>> pauseScratch = new(128);
    private readonly List<WorkChar> workers = new(64);
    private readonly EvtHandler onShowTotalIncome;
    private int boostTaskId = -1;

    public MapManager() => onShowTotalIncome = OnShowTotalIncome;

    public static MapManager? Instance { get; private set; }

    public MapType currentMap;
    public MapYield? mapYield;
    public Tower? tower;

    /// <summary>The map's root ("Town", "Oasis" or "City"); found by name when the scene builder does not set it.</summary>
    public SceneObject? mapRoot;

    public readonly List<Transform> AGroupHitPointLst = new(12);
    public readonly List<Transform> BGroupHitPointLst = new(10);
    public readonly List<Transform> CGroupHitPointLst = new(8);
    public readonly List<Transform> DGroupHitPointLst = new(6);

    /// <summary>The houses under construction, which the workers walk to.</summary>
    public readonly List<Transform> buildLst = new(8);

    /// <summary>The four stroll points of workers and passers-by (set by the scene).</summary>
    public readonly List<Transform> strollPoints = new(4);

    public Transform? signA;
    public Transform? signB;
    public Transform? signC;
    public Transform? signD;

    public int passerMaxNum = 10;
    public int passerNum;

    public readonly Dictionary<Transform, Action<bool>> PauseAniDic = new(128);

    public readonly Queue<string> showAdvQue = new(36);
    public readonly List<string> hadShowQue = new(36);

    /// <summary>The timer service the boost offer runs on (the map scene's); none leaves the offer off.</summary>
    public TimeSys? timeSys;

    /// <summary>How long a boost offer shows, in minutes.</summary>
    public const float OfferMinutes = 0.5f;

    /// <summary>Shows one boost offer: 1 double worker power, 2 double worker speed, 3 double yield (the HUD's tip stack).</summary>
    public Action<int>? popBoostOffer;

    /// <summary>True while a tutorial step runs: the 35 s offer skips its turn.</summary>
    public Func<bool>? isTeaching;

    /// <summary>Binds one free level-up ad bubble over a house (the bubble is the upgrade panels'); the choice of houses is here.</summary>
    public Action<Building>? advBubbleBinder;

    /// <summary>Parks every level-up ad bubble at the start of a pass.</summary>
    public Action? advBubbleParker;

    /// <summary>The workers alive now, in creation order.</summary>
    public IReadOnlyList<WorkChar> Workers => workers;

    /// <summary>The house names the last ad pass offered (at most three).</summary>
    public List<string> LastAdPass { get; } = new(3);

    public override void InitMgr()
    {
        base.InitMgr();
        Instance = this;
        var data = DataManager.Instance;
        currentMap = data?.currentMap ?? MapType.None;
        mapYield = data?.CurrentMapYield;

        string rootName = RootName(currentMap);
        mapRoot ??= Runtime.Scenes.Find(rootName);
        var houseGroup = mapRoot?.FindChild("HouseGroup");
        List<Transform>[] lists = [AGroupHitPointLst, BGroupHitPointLst, CGroupHitPointLst, DGroupHitPointLst];
        for (int g = 0; g < PlotGroups.Length; g++)
        {
            lists[g].Clear();
            var group = houseGroup?.FindChild(PlotGroups[g]);
            if (group == null)
            {
                continue;
            }

            for (int i = 0; i < group.ChildCount; i++)
            {
                var point = group.GetChild(i).FindChild("Point");
                if (point != null)
                {
                    lists[g].Add(point.Transform);
                }
            }
        }

        tower = mapRoot?.FindChild("Tower_0")?.GetComponent<Tower>();
        tower?.InitTower();
        if (tower == null)
        {
            Log.Error("地图上没有找到塔: " + rootName + "/Tower_0");
        }

        timeSys ??= data?.timeSys;
        After(AdPassPeriod, StartToPopMsg);
        if (timeSys != null)
        {
            boostTaskId = timeSys.AddTimeTask(_ => CyclePopMsg(), null, BoostOfferPeriod, TimeUnit.Second, 0);
        }

        Every(AdPassPeriod, AdPassPeriod, SetTimerToCheckAndSendAdvBuilidngLevelUpdate);
        lock (pauseLock)
        {
            PauseAniDic.Clear();
        }

        GameManager.AddEvtListener(EvtID.ShowTotalIncome, onShowTotalIncome, this);
        Log.Info("MapManager Init Success.");
    }

    public override void UnInit()
    {
        if (boostTaskId != -1)
        {
            timeSys?.DeleteTimeTask(boostTaskId);
            boostTaskId = -1;
        }

        GameManager.RmvTargetListener(this);
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The map root's name of a map ("Town" for InLand and for none).</summary>
    public static string RootName(MapType map) => map switch
    {
        MapType.SeaSide => Constant.Oasis,
        MapType.City => Constant.City,
        _ => Constant.Town,
    };

    /// <summary>The tower creates one worker now (the hero when asked); nothing while the game is paused.</summary>
    public WorkChar? InitWorkerTrack(bool heroWorker) => tower?.StartToCreateWorker(heroWorker);

    /// <summary>The hire button's call: true when a worker was really started (false while paused or without a tower).</summary>
    public bool SpawnWorker(bool heroWorker) => InitWorkerTrack(heroWorker) != null;

    /// <summary>Brings back a worker the saved row already counts (map start): it sends no +1, and -1 when it arrives.</summary>
    public WorkChar? RestoreWorker() => tower?.StartToCreateWorker(false, newHire: false);

    public void AddBuildHouse(Transform b)
    {
        if (buildLst.Contains(b))
        {
            return;
        }

        buildLst.Add(b);
        Run(RetargetSoon());
    }

    public void DelBuildHouse(Transform done)
    {
        buildLst.Remove(done);
        tower?.UpdateWorkerTarget();
    }

    public Passer? CreatePasser()
    {
        if (passerNum >= passerMaxNum || tower?.passerPoint == null)
        {
            return null;
        }

        var obj = Runtime.Templates.Instantiate(ResSvc.ModelFolder + Constant.Passer1, tower.passerPoint.Owner);
        if (obj == null)
        {
            return null;
        }

        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.Rotation = Quaternion.Identity;
        passerNum++;
        obj.Name = "Passer" + passerNum;
        var passer = obj.GetComponent<Passer>() ?? obj.AddComponent<Passer>();
        if (obj.GetComponent<NavigationPasser>() == null)
        {
            obj.AddComponent<NavigationPasser>();
        }

        passer.Init(PasserType.MovePasser);
        return passer;
    }

    /// <summary>On focus loss and quit: with no worker walking, the saved worker count is set to 0 (in the model).</summary>
    public void CheckWorkerNum()
    {
        var row = mapYield?.mapSaveData;
        if (tower?.prodctionPoint != null && tower.prodctionPoint.Owner.ChildCount <= 1 && row != null && row.currentWorkerAmount > 0)
        {
            row.currentWorkerAmount = 0;
        }
    }

    /// <summary>0 registers <paramref name="cb"/> for <paramref name="target"/> (the first stays); 1 removes the entry.</summary>
    public void ChangePauseAniDic(Transform target, Action<bool>? cb, int addOrDel)
    {
        lock (pauseLock)
        {
            if (addOrDel == 0)
            {
                if (cb != null)
                {
                    PauseAniDic.TryAdd(target, cb);
                }
            }
            else if (addOrDel == 1)
            {
                PauseAniDic.Remove(target);
            }
        }
    }

    /// <summary>Stops or resumes every registered animation (or only <paramref name="target"/>'s); destroyed entries are skipped.</summary>
    public void StopOrResumeModelAni(bool stop, Transform? target)
    {
        if (target != null)
        {
            if (PauseAniDic.TryGetValue(target, out var one))
            {
                one(stop);
            }

            return;
        }

        pauseScratch.Clear();
        foreach (var pair in PauseAniDic)
        {
            pauseScratch.Add(pair);
        }

        for (int i = 0; i < pauseScratch.Count; i++)
        {
            if (!pauseScratch[i].Key.Owner.IsDestroyed)
            {
                pauseScratch[i].Value(stop);
            }
        }

        pauseScratch.Clear();
    }

    /// <summary>The game's pause: workers stand still and the world's animations freeze.</summary>
    public void StopOrResumePathFinding(bool stop)
    {
        tower?.StopOrResumePathFinding(stop);
        StopOrResumeModelAni(stop, null);
    }

    /// <summary>True while the plot ("A" to "D") is locked.</summary>
    public bool IfToActive(string? id)
    {
        var row = mapYield?.mapSaveData;
        if (row == null)
        {
            return false;
        }

        return id switch
        {
            "A" => row.lockPlotA,
            "B" => row.lockPlotB,
            "C" => row.lockPlotC,
            "D" => row.lockPlotD,
            _ => false,
        };
    }

    /// <summary>At map start: the screen-edge pointers to the locked plots, then the plot bubbles.</summary>
    public void SetUnlockCommunityUIUnit()
    {
        OverlayLooks.SetUpPlotPointers();
        CheckPlotBubbles();
    }

    /// <summary>The next plot's unlock bubble (and pointer) after a finished plot A, B or C.</summary>
    private static void CheckPlotBubbles()
    {
        var build = BuildManager.Instance;
        build?.CheckComLastBuidlingComplete("A");
        build?.CheckComLastBuidlingComplete("B");
        build?.CheckComLastBuidlingComplete("C");
    }

    /// <summary>Draws one of the three boost offers; it shows a second later.</summary>
    public void StartToPopMsg()
    {
        // A countdown on the frame rather than a routine: the offer comes every 35 s and costs no allocation.
        pendingOffer = WorldRandom.Next(3) + 1;
        offerDelay = 1f;
    }

    /// <summary>The boost offer that shows when <see cref="offerDelay"/> runs out (0: none).</summary>
    public int pendingOffer;

    public float offerDelay;

    protected override void Tick(float dt)
    {
        if (pendingOffer == 0)
        {
            return;
        }

        offerDelay -= dt;
        if (offerDelay <= 0f)
        {
            int type = pendingOffer;
            pendingOffer = 0;
            popBoostOffer?.Invoke(type);
        }
    }

    public IEnumerator PopMsg(int type, float delay)
    {
        yield return Wait.Seconds(delay);
        popBoostOffer?.Invoke(type);
    }

    /// <summary>One ad-upgrade pass: park the bubbles, collect the candidates, offer at most three of them.</summary>
    public void SetTimerToCheckAndSendAdvBuilidngLevelUpdate()
    {
        advBubbleParker?.Invoke();
        CheckAndSendAdvBuildingUpdate();
        LastAdPass.Clear();
        if (showAdvQue.Count == 0)
        {
            return;
        }

        for (int i = 0; i < Constant.TipToShowBuildingNums; i++)
        {
            if (showAdvQue.Count == 0)
            {
                break;
            }

            string name = showAdvQue.Dequeue();
            if (!string.IsNullOrEmpty(name) && !hadShowQue.Contains(name))
            {
                LastAdPass.Add(name);
                Run(SetUpdateBuildingLevelForAdvTo50(name));
                hadShowQue.Add(name);
            }
        }

        showAdvQue.Clear();
    }

    /// <summary>Finished houses at levels 6 to 39 not yet offered join the queue; from level 40 on a house is never offered.</summary>
    public void CheckAndSendAdvBuildingUpdate()
    {
        if (mapYield == null)
        {
            return;
        }

        Dictionary<string, BuildingConfig>[] plots = [mapYield.plotADic, mapYield.plotBDic, mapYield.plotCDic, mapYield.plotDDic];
        foreach (var plot in plots)
        {
            foreach (var (name, row) in plot)
            {
                if (!row.isBuildComplete)
                {
                    continue;
                }

                if (row.level >= AdPassMinLevel && row.level <= AdPassMaxLevel)
                {
                    if (!hadShowQue.Contains(name) && !showAdvQue.Contains(name))
                    {
                        showAdvQue.Enqueue(name);
                    }
                }
                else if (row.level > AdPassMaxLevel && !hadShowQue.Contains(name))
                {
                    hadShowQue.Add(name);
                }
            }
        }
    }

    public IEnumerator SetUpdateBuildingLevelForAdvTo50(string key)
    {
        yield return Wait.Seconds(0.3f);
        var house = BuildManager.Instance?.GetBuilding(key);
        if (house != null)
        {
            advBubbleBinder?.Invoke(house);
        }
    }

    internal void NoteWorkerCreated(WorkChar w) => workers.Add(w);

    internal void NoteWorkerRemoved(WorkChar w) => workers.Remove(w);

    /// <summary>Every worker's tap speed-up (a tap on empty ground).</summary>
    public void SpeedUpWorkers()
    {
        for (int i = 0; i < workers.Count; i++)
        {
            workers[i].SetUpSpeedToWorker();
        }
    }

    private void CyclePopMsg()
    {
        if (isTeaching?.Invoke() == true)
        {
            return;
        }

        StartToPopMsg();
    }

    private IEnumerator RetargetSoon()
    {
        yield return Wait.Seconds(0.5f);
        tower?.UpdateWorkerTarget();
    }

    private void OnShowTotalIncome(object? p1, object? p2, object? p3)
    {
        CheckPlotBubbles();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Clears the static instance (a fresh game in tests).</summary>
    internal static void ResetStatics() => Instance = null;
}
