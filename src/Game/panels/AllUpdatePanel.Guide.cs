using System.Collections;
using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.State;
using Fernhollow.UI;

namespace Fernhollow.Panels;

/// <summary>
/// The list's tutorial step: with the list open it points at the buy button of the automatic yield of the map's
/// first house, and ends with a purchase in the list, after 15 s, or when the list closes.
/// </summary>
public sealed partial class AllUpdatePanel
{
    public const int GuideTextId = 106;

    /// <summary>0 idle, 1 armed, 2 a purchase in the list.</summary>
    public int isCompleteGuideSetAutoYield;
    public int uid;
    public RoutineHandle? setAutoYieldCor;
    public RoutineHandle? delaySetAutoYieldCor;

    /// <summary>True while the step is being taught (its routine runs).</summary>
    public bool IsTeachingAutoYield => setAutoYieldCor is { IsRunning: true };

    /// <summary>Arms the step: event 53 starts it, and event 57 stops it.</summary>
    public void InitGuideToSetAutoYield(int id)
    {
        uid = id;
        isCompleteGuideSetAutoYield = 1;
        if (GameManager.Instance?.stepLst is not { UpdateAllUpdate: not 0 })
        {
            GameManager.AddEvtListener(EvtID.ClickA1BuidlingAutoYield, (_, _, _) =>
            {
                Stop(setAutoYieldCor);
                setAutoYieldCor = Run(TeachToSetAutoYield());
            }, this);
        }

        GameManager.AddEvtListener(EvtID.CloseAllGuide, (_, _, _) => StopAutoYieldGuide(), this);
    }

    /// <summary>A purchase in the list while the step is armed: the step is done.</summary>
    public void GuidePurchaseMade()
    {
        if (GameManager.Instance?.stepLst is { UpdateAllUpdate: 0 } && isCompleteGuideSetAutoYield == 1)
        {
            isCompleteGuideSetAutoYield = 2;
        }
    }

    public IEnumerator TeachToSetAutoYield()
    {
        if (GameManager.Instance is { } gm)
        {
            gm.isTeaching = true;
        }

        var screen = UIManager.instance;
        UIManager.CloseGuideTip();

        // The list opens with a short grow: the finger waits for the rows to come to rest.
        yield return Wait.Seconds(AnimSeconds);
        yield return null;
        var map = DataManager.Instance?.currentMap ?? MapType.InLand;
        string auto = Constant.GetCurrentMapFirstBuildingName(map) + "_Auto";
        if (itemLst.holdLst.Contains(auto))
        {
            foreach (var row in updateUnitLst)
            {
                if (row.SceneObject.ActiveSelf && row.data?.unitName == auto)
                {
                    screen?.GuideEffect(UIManager.PointOf(row.btnUpdate.RectTransform));
                    screen?.PopNoAdvTip(GuideTextId, 1);
                }
            }
        }

        delaySetAutoYieldCor = Run(DelayCompleteSetAutoYield());
        while (isCompleteGuideSetAutoYield != 2)
        {
            yield return null;
        }

        FinishAutoYield();
        Stop(delaySetAutoYieldCor);
        delaySetAutoYieldCor = null;
        setAutoYieldCor = null;
    }

    public IEnumerator DelayCompleteSetAutoYield()
    {
        yield return Wait.Seconds(GameManager.GuideTimeout);
        Stop(setAutoYieldCor);
        setAutoYieldCor = null;
        FinishAutoYield();
        delaySetAutoYieldCor = null;
    }

    private void FinishAutoYield()
    {
        UIManager.EndGuideStep(static s => s.UpdateAllUpdate = 1, EvtID.ClickA1BuidlingAutoYield);
        if (GameManager.Instance is { } gm)
        {
            gm.isTeaching = false;
        }
    }

    /// <summary>Stops the step's routines (the tutorial's end of every step).</summary>
    private void StopAutoYieldGuide()
    {
        Stop(setAutoYieldCor);
        Stop(delaySetAutoYieldCor);
        setAutoYieldCor = null;
        delaySetAutoYieldCor = null;
    }

    /// <summary>The list closed by its button while its step was taught: the step ends (the later steps stay as they are).</summary>
    private void CloseDuringGuide()
    {
        if (IsTeachingAutoYield && GameManager.Instance is { isTeaching: true, stepLst: { OpenAllUpdatePanel: not 0 } } gm)
        {
            StopAutoYieldGuide();
            gm.CloseAllUpdateGuide();
        }
    }
}
