using System.Collections;
using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Scenes;

/// <summary>
/// The tutorial's record and its chain: the row loaded or made at map start, the steps armed, the chain started
/// where it stopped, and the hub's own steps (open a house's level panel, buy the second house) and its ends.
/// </summary>
public sealed partial class MapHub
{
    /// <summary>How long the second-house step waits after the step before it.</summary>
    public const float BuyNewBuildingDelay = 1.5f;

    /// <summary>The events that start the steps: nobody listens to them once the tutorial is over.</summary>
    private static readonly EvtID[] StepEvents =
    [
        EvtID.BuyWorker, EvtID.ClickAddSpeed, EvtID.OpenWorkerUpdatePanel, EvtID.OpenAllUpdatePanel,
        EvtID.ClickA1BuidlingAutoYield, EvtID.OpenChangeMapPanel, EvtID.UnlockMap, EvtID.GudieToChangeMap,
    ];

    private RoutineHandle? newTeachingCor;
    private RoutineHandle? showUpdateBuildingCor;
    private RoutineHandle? buyNewBuildingCor;

    private static SqlManager? Store => SqlManager.Instance;

    /// <summary>
    /// Loads the tutorial row, or makes it: a first game gets a new player's row (a row left in the file is made
    /// again, and InLand's plot A set back to its start); a returning player without the table gets a row with
    /// every step done. Then the steps not done are armed and the chain goes on from where it stopped.
    /// </summary>
    public override void InitGuide()
    {
        uid = int.TryParse(UserInfo.uid, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;
        isTeaching = false;
        timeToUpdateBuildingGuide = false;
        isShowBuyNewBuilding = false;
        teachOpenUpdateBuildingCB = null;
        teachBuyNewBuildingCB = null;
        var store = Store;
        var ui = UIManager.instance;
        bool hasTable = store != null && store.IsCreateTable<GuideStep>();
        if (DataManager.GetFirstGameState())
        {
            stepLst = new GuideStep(false);
            if (hasTable)
            {
                WriteAlone(stepLst);
                ResetPlotAOfInLand();
            }
            else
            {
                store?.CreateTableByClassFields<GuideStep>();
                store?.InserByField(stepLst);
            }

            ui?.SetGuideEvent(stepLst);
            newTeachingCor = Run(TheNewTeaching());
            return;
        }

        if (!hasTable)
        {
            stepLst = new GuideStep(true);
            store?.CreateTableByClassFields<GuideStep>();
            store?.InserByField(stepLst);
            ui?.SetMask(false);
            return;
        }

        var rows = store!.SelectAllByField<GuideStep>();
        if (rows.Count == 0)
        {
            stepLst = new GuideStep(false);
            store.InserByField(stepLst);
        }
        else
        {
            stepLst = rows[0];
            bool mended = Normalise(stepLst);
            if (stepLst.Id != 1 || rows.Count > 1 || mended)
            {
                stepLst.Id = 1;
                WriteAlone(stepLst);
            }
        }

        if (stepLst.UpdateBuilding == 0)
        {
            stepLst.UpdateBuilding = 1;
        }

        ui?.SetGuideEvent(stepLst);
        ResumeChain(stepLst);
    }

    /// <summary>The first step: once the HUD is up, the hire step starts.</summary>
    public IEnumerator TheNewTeaching()
    {
        isTeaching = true;
        while (UIManager.instance is { isInitUISucc: false })
        {
            yield return null;
        }

        GameManager.SendEvt(EvtID.BuyWorker);
    }

    /// <summary>The speed-up step is over: the building-panel step starts.</summary>
    public override void OpenUpdateBuidlingPanel() => StartUpdateBuildingStep();

    /// <summary>
    /// The building-panel step: once the first build reward has closed, the finger on the map's first house. A first
    /// house that already stands (its reward closed before this step began, or in an earlier run) does not wait.
    /// </summary>
    public IEnumerator StartShowUpdateBuilding()
    {
        yield return null;
        while (!timeToUpdateBuildingGuide && FirstHouse() is not { IsComplete: true })
        {
            yield return null;
        }

        yield return WaitForNoPopUp();
        var ui = UIManager.instance;
        if (FirstHouse() is { } house)
        {
            // The house itself, not its anchor above it: the yield bubble stands there.
            var point = house.Transform;
            if (Camera.Main is { } cam)
            {
                var p = cam.WorldToScreenPoint(point.Position);
                ui?.GuideEffect(new System.Numerics.Vector2(p.X, p.Y), point);
            }
        }

        ui?.PopNoAdvTipInMiddle(102);
        Stop(updateBuildingCor);
        updateBuildingCor = Run(DelayCompleteClickUpdateBuilding());
        teachOpenUpdateBuildingCB = UpdateBuildingPanelCB;
        showUpdateBuildingCor = null;
    }

    public override void OpenUpdateBuildingPanelGuideCB() => UIManager.CloseGuideTip();

    /// <summary>The building level panel closed during its step: the step is done and the second house is next.</summary>
    public void UpdateBuildingPanelCB()
    {
        Stop(updateBuildingCor);
        updateBuildingCor = null;
        if (stepLst != null)
        {
            stepLst.OpenBuildingPanel = 1;
            SaveGuideStep();
        }

        UIManager.CloseGuideTip();
        teachOpenUpdateBuildingCB = null;
        if (stepLst is { BuyBuilding: 0 } && !isShowBuyNewBuilding)
        {
            StartShowClickToBuyNewBuilding(true);
        }
        else
        {
            isTeaching = false;
        }
    }

    /// <summary>The building-panel step ends by itself after 15 s.</summary>
    public IEnumerator DelayCompleteClickUpdateBuilding()
    {
        yield return Wait.Seconds(GuideTimeout);
        updateBuildingCor = null;
        UIManager.EndGuideStep(static s => s.OpenBuildingPanel = s.UpdateBuilding = 1, EvtID.UpdateBuilding);
        isTeaching = false;
        teachOpenUpdateBuildingCB = null;
        if (stepLst is { BuyBuilding: 0 } && !isShowBuyNewBuilding)
        {
            StartShowClickToBuyNewBuilding(true);
        }
    }

    public override void StartShowClickToBuyNewBuilding(bool now)
    {
        Stop(buyNewBuildingCor);
        buyNewBuildingCor = Run(ShowToClickToBuyNewBuilding(now));
    }

    /// <summary>The second-house step: the finger on the price grid of plot A's second house.</summary>
    public IEnumerator ShowToClickToBuyNewBuilding(bool now)
    {
        teachBuyNewBuildingCB = null;
        if (now)
        {
            isShowBuyNewBuilding = true;
            yield return Wait.Seconds(BuyNewBuildingDelay);
        }
        else
        {
            isShowBuyNewBuilding = false;
            while (!isShowBuyNewBuilding)
            {
                yield return null;
            }
        }

        yield return WaitForNoPopUp();
        if (stepLst is not { BuyBuilding: 0 })
        {
            yield break;
        }

        string name = Map switch
        {
            MapType.City => "City_A2",
            MapType.SeaSide => "SeaSide_A2",
            _ => "InLand_A2",
        };
        var build = Parts.BuildManager;
        if (build?.GetBuilding(name) is { buildConfig.isBuild: true })
        {
            stepLst.BuyBuilding = stepLst.UpdateWorker = stepLst.OpenAllUpdatePanel = stepLst.UpdateAllUpdate = 1;
            SaveGuideStep();
            UIManager.CloseGuideTip();
            isTeaching = false;
            yield break;
        }

        isTeaching = true;
        if (build != null && build.priceGridDic.TryGetValue(name, out var grid) && Camera.Main is { } cam)
        {
            var p = cam.WorldToScreenPoint(grid.Transform.Position);
            UIManager.instance?.GuideEffect(new System.Numerics.Vector2(p.X, p.Y), grid.Transform);
        }

        UIManager.instance?.PopNoAdvTipInMiddle(103);
        teachBuyNewBuildingCB = BuyNewBuildingCB;
    }

    /// <summary>A price grid was tapped during the second-house step: the step is done.</summary>
    public void BuyNewBuildingCB()
    {
        UIManager.CloseGuideTip();
        teachBuyNewBuildingCB = null;
        if (stepLst != null)
        {
            stepLst.BuyBuilding = 1;
            SaveGuideStep();
        }

        UIManager.instance?.SetMask(false);
        isTeaching = false;
    }

    /// <summary>Every step marked done and saved; whatever step runs stops, here, in the bars, the world and the panels.</summary>
    public override void DeepLinkGuideOver()
    {
        Stop(newTeachingCor);
        Stop(showUpdateBuildingCor);
        Stop(buyNewBuildingCor);
        Stop(updateBuildingCor);
        newTeachingCor = showUpdateBuildingCor = buyNewBuildingCor = updateBuildingCor = null;
        teachOpenUpdateBuildingCB = null;
        teachBuyNewBuildingCB = null;
        foreach (var evt in StepEvents)
        {
            GameManager.RmvEvtListener(evt);
        }

        UIManager.instance?.belowPanel?.StopGuides();
        ScreenDragEvent.Instance?.StopGuide();
        UIManager.CloseGuideTip();
        stepLst = new GuideStep(true);
        SaveGuideStep();
        isTeaching = false;
        DataManager.isGuideOverCouldToOpenDeepLink = 1;
        GameManager.SendEvt(EvtID.CloseAllGuide);
    }

    public override void MapChangeGuideTrigger()
    {
        if (stepLst is { OpenChangeMapPanel: 0 } && !isTeaching)
        {
            GameManager.SendEvt(EvtID.OpenChangeMapPanel);
        }
    }

    /// <summary>The upgrade list closed during the auto-yield step: that step is done.</summary>
    public override void CloseAllUpdateGuide()
    {
        UIManager.CloseGuideTip();
        if (stepLst != null)
        {
            stepLst.UpdateAllUpdate = 1;
            SaveGuideStep();
        }

        GameManager.RmvEvtListener(EvtID.ClickA1BuidlingAutoYield);
        isTeaching = false;
    }

    public override void CloseAllMapGuide()
    {
        UIManager.CloseGuideTip();
        if (stepLst != null)
        {
            stepLst.ChangeMap = 1;
            stepLst.UnlockMap = 1;
            SaveGuideStep();
        }

        isTeaching = false;
        GameManager.SendEvt(EvtID.CloseAllGuide);
    }

    /// <summary>
    /// Starts the first step not done yet whose start is not a moment of play that comes again by itself: the hire
    /// step, the speed-up step, the building-panel step (at once when the first house stands), the second house.
    /// The later steps start with their own moments (a button rising, a house completing, a map to unlock).
    /// </summary>
    private void ResumeChain(GuideStep steps)
    {
        if (steps.BuyWorker == 0)
        {
            newTeachingCor = Run(TheNewTeaching());
        }
        else if (steps.SpeedUp == 0)
        {
            isTeaching = true;
            Run(SendWhenHudIsUp(EvtID.ClickAddSpeed));
        }
        else if (steps.OpenBuildingPanel == 0)
        {
            StartUpdateBuildingStep();
        }
        else if (steps.BuyBuilding == 0)
        {
            StartShowClickToBuyNewBuilding(true);
        }
    }

    private void StartUpdateBuildingStep()
    {
        isTeaching = true;
        timeToUpdateBuildingGuide = false;
        Stop(showUpdateBuildingCor);
        showUpdateBuildingCor = Run(StartShowUpdateBuilding());
    }

    private IEnumerator SendWhenHudIsUp(EvtID evt)
    {
        while (UIManager.instance is { isInitUISucc: false })
        {
            yield return null;
        }

        yield return null;
        GameManager.SendEvt(evt);
    }

    private static IEnumerator WaitForNoPopUp()
    {
        while (UIManager.instance is { } ui && !ui.CheckAllPanelActiveState())
        {
            yield return null;
        }
    }

    private Building? FirstHouse() => Parts.BuildManager is { ABuildLst.Count: > 0 } build ? build.ABuildLst[0] : null;

    /// <summary>The row written as the table's only row (the table made again in one transaction; on failure it keeps what it had).</summary>
    private static void WriteAlone(GuideStep row) => Store?.ReplaceTableRows(new[] { row });

    /// <summary>Every flag made 0 or 1 (a non-zero flag counts as done); true when one changed.</summary>
    private static bool Normalise(GuideStep row)
    {
        bool changed = false;
        row.BuyWorker = Flag(row.BuyWorker, ref changed);
        row.SpeedUp = Flag(row.SpeedUp, ref changed);
        row.OpenBuildingPanel = Flag(row.OpenBuildingPanel, ref changed);
        row.UpdateBuilding = Flag(row.UpdateBuilding, ref changed);
        row.BuyBuilding = Flag(row.BuyBuilding, ref changed);
        row.UpdateWorker = Flag(row.UpdateWorker, ref changed);
        row.OpenAllUpdatePanel = Flag(row.OpenAllUpdatePanel, ref changed);
        row.UpdateAllUpdate = Flag(row.UpdateAllUpdate, ref changed);
        row.ChangeMap = Flag(row.ChangeMap, ref changed);
        row.OpenChangeMapPanel = Flag(row.OpenChangeMapPanel, ref changed);
        row.UnlockMap = Flag(row.UnlockMap, ref changed);
        return changed;

        static int Flag(int value, ref bool changed)
        {
            if (value is 0 or 1)
            {
                return value;
            }

            changed = true;
            return 1;
        }
    }

    /// <summary>InLand's twelve plot-A houses back to their start (bought, complete, power), each row written.</summary>
    private static void ResetPlotAOfInLand()
    {
        if (DataManager.Instance is not { } model || !model.mapDic.TryGetValue(MapType.InLand, out var inland))
        {
            return;
        }

        var defaults = model.InitNetBuildingConfig((int)MapType.InLand);
        for (int place = 1; place <= 12; place++)
        {
            string name = "InLand_A" + place.ToString(CultureInfo.InvariantCulture);
            var start = defaults.buildingData.Find(r => r.type == name);
            var row = inland.BuildingCfg.buildingData.Find(r => r.type == name);
            if (start == null || row == null)
            {
                continue;
            }

            row.isBuild = start.isBuild;
            row.isBuildComplete = start.isBuildComplete;
            row.buildPower = start.buildPower;
            model.UpdateAllBuildingCfgToDB(name, "type", MapType.InLand, row);
        }
    }
}
