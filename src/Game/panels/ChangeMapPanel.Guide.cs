using System.Collections;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The map list's two tutorial steps: unlock the second map (the finger on SeaSide's unlock button), then switch to
/// another map (the finger on the list's second entry). Each ends by the player or after 15 s; closing the list
/// while they are not done ends them both.
/// </summary>
public sealed partial class ChangeMapPanel
{

    /// <summary>0 idle, 1 armed, 2 done by the player.</summary>
    public int isCompleteGuideUnlockMap;
    public int isCompleteGuideToChangeMap;
    public int uid;
    public RoutineHandle? unlockCor;
    public RoutineHandle? delayUnlockCor;
    public RoutineHandle? changeMapCor;
    public RoutineHandle? delayChangeMapCor;

    /// <summary>Arms the unlock-map step (event 55); event 57 stops its routine.</summary>
    public void InitGuideToUnlockMap(int id)
    {
        uid = id;
        isCompleteGuideUnlockMap = 1;
        if (GameManager.Instance?.stepLst is not { UnlockMap: not 0 })
        {
            GameManager.AddEvtListener(EvtID.UnlockMap, (_, _, _) =>
            {
                Stop(unlockCor);
                unlockCor = Run(TeachToUnlockMap());
            }, this);
        }

        GameManager.AddEvtListener(EvtID.CloseAllGuide, (_, _, _) => StopRoutines(ref unlockCor, ref delayUnlockCor), this);
    }

    /// <summary>Arms the change-map step (event 56); event 57 stops its routine.</summary>
    public void InitGuideToChangeMap(int id)
    {
        uid = id;
        isCompleteGuideToChangeMap = 1;
        if (GameManager.Instance?.stepLst is not { ChangeMap: not 0 })
        {
            GameManager.AddEvtListener(EvtID.GudieToChangeMap, (_, _, _) =>
            {
                Stop(changeMapCor);
                changeMapCor = Run(TeachToChangeMap());
            }, this);
        }

        GameManager.AddEvtListener(EvtID.CloseAllGuide, (_, _, _) => StopRoutines(ref changeMapCor, ref delayChangeMapCor), this);
    }

    private IEnumerator TeachToUnlockMap()
    {
        StartTeaching();
        while (UIManager.instance is { } screen && !screen.CheckAllPanelActiveState() && !IsOpen)
        {
            yield return null;
        }

        if (ReturnSeaSideMapUiUnit() is { } sea)
        {
            UIManager.instance?.GuideEffect(sea.btnUnlock.SceneObject);
        }

        UIManager.instance?.PopNoAdvTipInMiddle(108);
        delayUnlockCor = Run(GameManager.AfterGuideTimeout(() => FinishUnlockMap(byTime: true)));
        while (isCompleteGuideUnlockMap != 2)
        {
            yield return null;
        }

        FinishUnlockMap(byTime: false);
    }

    private void FinishUnlockMap(bool byTime)
    {
        UIManager.EndGuideStep(static s => s.UnlockMap = 1, EvtID.UnlockMap);
        StopOther(ref unlockCor, ref delayUnlockCor, byTime);
        if (GameManager.Instance?.stepLst is { ChangeMap: 0 })
        {
            GameManager.SendEvt(EvtID.GudieToChangeMap);
        }
        else if (GameManager.Instance is { } gm)
        {
            gm.isTeaching = false;
        }
    }

    private IEnumerator TeachToChangeMap()
    {
        StartTeaching();
        if (unitGroup.ChildCount > 1)
        {
            UIManager.instance?.GuideEffect(unitGroup.GetChild(1));
        }

        UIManager.instance?.PopNoAdvTipInMiddle(109);
        delayChangeMapCor = Run(GameManager.AfterGuideTimeout(() => FinishChangeMap(byTime: true)));
        while (isCompleteGuideToChangeMap != 2)
        {
            yield return null;
        }

        FinishChangeMap(byTime: false);
    }

    private void FinishChangeMap(bool byTime)
    {
        UIManager.EndGuideStep(static s => s.ChangeMap = 1, EvtID.GudieToChangeMap);
        StopOther(ref changeMapCor, ref delayChangeMapCor, byTime);
        if (GameManager.Instance is { } gm)
        {
            gm.isTeaching = false;
        }
    }

    /// <summary>The list closed with a map step armed and not done: both map steps end.</summary>
    private void CloseDuringGuide()
    {
        var steps = GameManager.Instance?.stepLst;
        if (steps == null)
        {
            return;
        }

        if ((isCompleteGuideToChangeMap == 1 && steps.ChangeMap == 0) || (isCompleteGuideUnlockMap == 1 && steps.UnlockMap == 0))
        {
            GameManager.Instance!.CloseAllMapGuide();
        }
    }

    /// <summary>SeaSide's unlock went through while its step is armed.</summary>
    private void UnlockedForGuide(MapItem item)
    {
        if (item.type == EntryNames[1] && isCompleteGuideUnlockMap == 1 && GameManager.Instance?.stepLst is { UnlockMap: 0 })
        {
            isCompleteGuideUnlockMap = 2;
        }
    }

    /// <summary>Another map than the current one was tapped while the change-map step is armed.</summary>
    private void ChangedForGuide()
    {
        if (isCompleteGuideToChangeMap == 1 && GameManager.Instance?.stepLst is { ChangeMap: 0 })
        {
            isCompleteGuideToChangeMap = 2;
            if (changeMapCor is { IsRunning: true })
            {
                // The scene is about to change: the step is done before it goes.
                Stop(changeMapCor);
                FinishChangeMap(byTime: false);
            }
        }
    }

    private static void StartTeaching()
    {
        if (GameManager.Instance is { } gm)
        {
            gm.isTeaching = true;
        }

        UIManager.CloseGuideTip();
    }

    private void StopOther(ref RoutineHandle? teach, ref RoutineHandle? delay, bool byTime)
    {
        Stop(byTime ? teach : delay);
        teach = null;
        delay = null;
    }

    private void StopRoutines(ref RoutineHandle? teach, ref RoutineHandle? delay)
    {
        Stop(teach);
        Stop(delay);
        teach = null;
        delay = null;
    }
}
