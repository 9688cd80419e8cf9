using System.Collections;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>
/// The bar's tutorial steps: hire a worker, open the worker upgrades, open the upgrade list and open the map list.
/// Each marker is 0 idle, 1 armed, 2 the player used the control. A step shows the finger on its button and the
/// middle text, and ends by the player's tap or, but for the hire step, after 15 s by itself.
/// </summary>
public sealed partial class BelowPanel
{
    /// <summary>How long a step waits for the player before it ends by itself.</summary>

    /// <summary>How long the hire step keeps every tap off the screen before it points at Hire.</summary>
    public const float HireBlockSeconds = 1f;

    public int uid;
    public int isCompleteGuideUpdateWorker;
    public int isCompleteGuideToOpenChangeMapPanel;
    public RoutineHandle? buyWorkerCor;
    public RoutineHandle? updateWorkerCor;
    public RoutineHandle? delayUpdateWorkerCor;
    public RoutineHandle? openAllUpdatePanelCor;
    public RoutineHandle? delayOpenAllUpdatePanelCor;
    public RoutineHandle? openChangeMapPanelCor;
    public RoutineHandle? delayOpenChangeMapPanelCor;
    private RoutineHandle? upBtnCor;

    private static GameManager? Gm => GameManager.Instance;

    private static GuideStep? Steps => GameManager.Instance?.stepLst;

    private static UIManager? Screen => UIManager.instance;

    /// <summary>Arms the hire step: on event 46 the finger points at Hire; the capacity and rate buttons rise after the first build reward.</summary>
    public void InitGuideToBuyWorker(int id)
    {
        uid = id;
        isCompleteGuideBuyWorker = 1;
        if (Steps is { BuyWorker: not 0 })
        {
            return;
        }

        GameManager.AddEvtListener(EvtID.BuyWorker, (_, _, _) =>
        {
            Stop(buyWorkerCor);
            buyWorkerCor = Run(TeachToBuyWorker());
            Stop(upBtnCor);
            upBtnCor = Run(DelayToUpBtn());
        }, this);
    }

    /// <summary>Arms the worker-upgrade step: it starts once the worker upgrade button has risen.</summary>
    public void InitGuideToUpdateWorker(int id)
    {
        uid = id;
        isCompleteGuideUpdateWorker = 1;
        if (Steps is { UpdateWorker: not 0 })
        {
            return;
        }

        GameManager.AddEvtListener(EvtID.OpenWorkerUpdatePanel, (_, _, _) =>
        {
            Stop(updateWorkerCor);
            updateWorkerCor = Run(TeachToUpdateWorker());
        }, this);
    }

    /// <summary>Arms the upgrade-list step: it starts when a house after the very first one completes.</summary>
    public void InitGuideToOpenAllUpdatePanel(int id)
    {
        uid = id;
        isCompleteGuideToOpenAllUpdatePanel = 1;
        if (Steps is { OpenAllUpdatePanel: not 0 })
        {
            return;
        }

        GameManager.AddEvtListener(EvtID.BuildComplete, OnBuildCompleteForGuide, this);
        GameManager.AddEvtListener(EvtID.OpenAllUpdatePanel, (_, _, _) =>
        {
            Stop(openAllUpdatePanelCor);
            openAllUpdatePanelCor = Run(TeachToOpenAllUpdatePanel());
        }, this);
    }

    /// <summary>Arms the map-button step (event 54).</summary>
    public void InitGuideToOpenChangeMapPanel(int id)
    {
        uid = id;
        isCompleteGuideToOpenChangeMapPanel = 1;
        if (Steps is { OpenChangeMapPanel: not 0 })
        {
            return;
        }

        GameManager.AddEvtListener(EvtID.OpenChangeMapPanel, (_, _, _) =>
        {
            Stop(openChangeMapPanelCor);
            openChangeMapPanelCor = Run(TeachToOpenChangeMapPanel());
        }, this);
    }

    /// <summary>The tutorial is over: every step of the bar stops where it stands, its spotlight goes.</summary>
    public void StopGuides()
    {
        Stop(buyWorkerCor);
        Stop(updateWorkerCor);
        Stop(delayUpdateWorkerCor);
        Stop(openAllUpdatePanelCor);
        Stop(delayOpenAllUpdatePanelCor);
        Stop(openChangeMapPanelCor);
        Stop(delayOpenChangeMapPanelCor);
        buyWorkerCor = updateWorkerCor = delayUpdateWorkerCor = openAllUpdatePanelCor = delayOpenAllUpdatePanelCor = openChangeMapPanelCor = delayOpenChangeMapPanelCor = null;
        isCompleteGuideBuyWorker = isCompleteGuideUpdateWorker = isCompleteGuideToOpenAllUpdatePanel = isCompleteGuideToOpenChangeMapPanel = 0;
        Screen?.HideGuideTarget();
    }

    /// <summary>Waits until the first build reward has closed, then raises the capacity and rate buttons.</summary>
    public IEnumerator DelayToUpBtn()
    {
        while (isCompleteBuy4Worker != 2)
        {
            yield return null;
        }

        UpBtnAndBG();
    }

    private IEnumerator TeachToBuyWorker()
    {
        var screen = Screen;
        if (Gm is { } gm)
        {
            gm.isTeaching = true;
        }

        UIManager.CloseGuideTip();

        // A moment in which no tap lands anywhere, the spotlight closing in on Hire; then only the finger stays.
        screen?.SetMask(true);
        screen?.ShowGuideTarget(btnEmploy.SceneObject);
        yield return Wait.Seconds(HireBlockSeconds);
        screen?.HideGuideTarget();
        screen?.SetMask(false);
        screen?.GuideEffect(UIManager.PointOf(btnEmploy.RectTransform));
        screen?.PopNoAdvTipInMiddle(100);
        while (isCompleteGuideBuyWorker != 2)
        {
            yield return null;
        }

        UIManager.EndGuideStep(static s => s.BuyWorker = 1, EvtID.BuyWorker);
        buyWorkerCor = null;
        HandOn(Steps is { SpeedUp: 0 } ? EvtID.ClickAddSpeed : null);
    }

    /// <summary>Once the worker upgrade button has risen and no pop-up is open, the worker-upgrade step starts.</summary>
    private IEnumerator WorkerGuideTrigger()
    {
        yield return Wait.Seconds(RiseSeconds);

        while (Screen is { } screen && !screen.CheckAllPanelActiveState())
        {
            yield return null;
        }

        if (Steps is { UpdateWorker: 0 })
        {
            GameManager.SendEvt(EvtID.OpenWorkerUpdatePanel);
        }
    }

    private IEnumerator TeachToUpdateWorker()
    {
        yield return TeachFrame(btnUpdateWorker, 104);
        delayUpdateWorkerCor = Run(GameManager.AfterGuideTimeout(() => FinishUpdateWorker(byTime: true)));
        while (isCompleteGuideUpdateWorker != 2)
        {
            yield return null;
        }

        FinishUpdateWorker(byTime: false);
    }

    private void FinishUpdateWorker(bool byTime)
    {
        UIManager.EndGuideStep(static s => s.UpdateWorker = 1, EvtID.OpenWorkerUpdatePanel);
        StopPair(ref updateWorkerCor, ref delayUpdateWorkerCor, byTime);
        HandOn(null);
    }

    private void OnBuildCompleteForGuide(object? p1, object? p2, object? p3)
    {
        // Only a house after the map's very first one starts the step, once the building-panel step is behind the
        // player: the upgrade list has something to show by then.
        if (p2 is not string name || name == Constant.GetCurrentMapFirstBuildingName(MapType.InLand))
        {
            return;
        }

        if (Steps is { OpenAllUpdatePanel: 0, OpenBuildingPanel: not 0 } && isCompleteGuideToOpenAllUpdatePanel == 1 && openAllUpdatePanelCor is not { IsRunning: true })
        {
            GameManager.SendEvt(EvtID.OpenAllUpdatePanel);
        }
    }

    private IEnumerator TeachToOpenAllUpdatePanel()
    {
        // The step points at the upgrade button: it rises now if money has not raised it yet.
        RaiseBuildingBtn();
        yield return TeachFrame(btnUpdateBuilding, 105);
        delayOpenAllUpdatePanelCor = Run(GameManager.AfterGuideTimeout(() => FinishOpenAllUpdatePanel(byTime: true)));
        while (isCompleteGuideToOpenAllUpdatePanel != 2)
        {
            yield return null;
        }

        FinishOpenAllUpdatePanel(byTime: false);
    }

    private void FinishOpenAllUpdatePanel(bool byTime)
    {
        if (byTime)
        {
            // Ending by time does not mark the step done: it comes back with the next house that completes.
            UIManager.CloseGuideTip();
        }
        else
        {
            UIManager.EndGuideStep(static s => s.OpenAllUpdatePanel = 1, EvtID.OpenAllUpdatePanel);
        }

        StopPair(ref openAllUpdatePanelCor, ref delayOpenAllUpdatePanelCor, byTime);
        HandOn(!byTime && Steps is { UpdateAllUpdate: 0 } ? EvtID.ClickA1BuidlingAutoYield : null);
    }

    private IEnumerator TeachToOpenChangeMapPanel()
    {
        if (Gm is { } gm)
        {
            gm.isTeaching = true;
        }

        yield return Wait.Seconds(0.5f);
        while (Screen is { } screen && !screen.CheckAllPanelActiveState())
        {
            yield return Wait.Seconds(0.5f);
        }

        UpMapBtn();
        UIManager.CloseGuideTip();
        Screen?.GuideEffect(UIManager.PointOf(btnUnlockToNextLevel.RectTransform));
        Screen?.PopNoAdvTipInMiddle(107);
        delayOpenChangeMapPanelCor = Run(GameManager.AfterGuideTimeout(() => FinishOpenChangeMapPanel(byTime: true)));
        while (isCompleteGuideToOpenChangeMapPanel != 2)
        {
            yield return null;
        }

        FinishOpenChangeMapPanel(byTime: false);
    }

    private void FinishOpenChangeMapPanel(bool byTime)
    {
        UIManager.EndGuideStep(static s => s.OpenChangeMapPanel = 1, EvtID.OpenChangeMapPanel);
        StopPair(ref openChangeMapPanelCor, ref delayOpenChangeMapPanelCor, byTime);
        HandOn(Steps is { UnlockMap: 0 } ? EvtID.UnlockMap : null);
    }

    /// <summary>The common start of a step: teaching, tip and finger closed, no pop-up open, then the finger on the button and the text.</summary>
    private IEnumerator TeachFrame(Button target, int textId)
    {
        if (Gm is { } gm)
        {
            gm.isTeaching = true;
        }

        UIManager.CloseGuideTip();
        while (Screen is { } screen && !screen.CheckAllPanelActiveState())
        {
            yield return null;
        }

        // The button may still be on its way up: the finger goes where it comes to rest.
        yield return Wait.Seconds(RiseSeconds);
        Screen?.GuideEffect(UIManager.PointOf(target.RectTransform));
        Screen?.PopNoAdvTipInMiddle(textId);
    }


    /// <summary>A step ends: the routine that did not end it stops (the teach routine after a time-out, else the time-out).</summary>
    private void StopPair(ref RoutineHandle? teach, ref RoutineHandle? delay, bool byTime)
    {
        if (byTime)
        {
            Stop(teach);
        }
        else
        {
            Stop(delay);
        }

        teach = null;
        delay = null;
    }

    /// <summary>The next step's event, or the end of teaching when there is none.</summary>
    private static void HandOn(EvtID? next)
    {
        if (next is { } evt)
        {
            GameManager.SendEvt(evt);
        }
        else if (Gm is { } gm)
        {
            gm.isTeaching = false;
        }
    }
}
