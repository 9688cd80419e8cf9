using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;
using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>
/// The full-screen catcher behind the HUD ("ControllerFiled"): it receives the drags and taps that no HUD element
/// took and forwards them to its callbacks. <see cref="InstallDefaultActions"/> sets the map's own handling: a drag
/// pans the camera rig (while the pan is free), its end snaps the rig back and re-tests the widgets off screen; a
/// tap that is not part of a drag hits a house, a buyable price grid, or speeds up every worker. It also runs the
/// tutorial step that teaches the tap speed-up.
/// </summary>
public sealed class ScreenDragEvent : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const string CatcherName = "ControllerFiled";
    public const float DragReleaseDelay = 0.1f;
    public const int GuideTextId = 101;

    public Action<PointerEventData>? beginDragCB;
    public Action<PointerEventData>? onDragCB;
    public Action<PointerEventData>? endDragCB;
    public Action<PointerEventData>? ClickCB;

    /// <summary>0 not armed, 1 armed and waiting for a tap, 2 tapped.</summary>
    public int isCompleteGuideAddSpeed;

    public RoutineHandle? addSpeedCor;
    public RoutineHandle? delayAddSpeedCor;

    /// <summary>The tutorial record (its "SpeedUp" flag is read and set here).</summary>
    public GuideStep? stepLst;

    /// <summary>True while any panel is open: the tutorial step waits for them to close.</summary>
    public Func<bool>? anyPanelOpen;

    /// <summary>Shows the step's finger and text 101; closes them; hands on to the next step when done.</summary>
    public Action<int>? showGuide;
    public Action? closeGuide;
    public Action? guideFinished;

    /// <summary>Plays the tap effect at a screen point.</summary>
    public Action<Vector2>? tapEffect;

    private readonly EvtHandler onClickAddSpeed;
    private Vector2 lastPointer;
    private RoutineHandle? cancelDrag;

    public ScreenDragEvent() => onClickAddSpeed = (_, _, _) => addSpeedCor = Run(TeachToAddSpeed());

    public static ScreenDragEvent? Instance { get; private set; }

    /// <summary>The input flags and callbacks of this map scene (the world hands its one set to every holder).</summary>
    public WorldInput Input { get; set; } = new();

    /// <summary>How many taps reached the world's handlers (house, grid or speed-up).</summary>
    public int WorldTaps { get; private set; }

    protected override void OnCreate() => Instance = this;

    public void OnBeginDrag(PointerEventData e)
    {
        beginDragCB?.Invoke(e);
        Input.isDrag = true;
        Stop(cancelDrag);
    }

    public void OnDrag(PointerEventData e) => onDragCB?.Invoke(e);

    public void OnEndDrag(PointerEventData e)
    {
        endDragCB?.Invoke(e);
        Stop(cancelDrag);
        cancelDrag = Run(CaecelDrag());
    }

    public void OnPointerClick(PointerEventData e)
    {
        ClickCB?.Invoke(e);
        if (isCompleteGuideAddSpeed == 1)
        {
            isCompleteGuideAddSpeed = 2;
        }
    }

    /// <summary>The map's pan and tap handling.</summary>
    public void InstallDefaultActions()
    {
        Input.triggerMove = true;
        beginDragCB = e => lastPointer = e.Position;
        onDragCB = e =>
        {
            if (Input.triggerMove && CamController.Instance is { } rig)
            {
                rig.Pan(e.Position - lastPointer, Runtime.Screen.Width);
            }

            lastPointer = e.Position;
            Input.RunOnDragUI();
        };
        endDragCB = _ =>
        {
            Input.triggerMove = true;
            CamController.Instance?.BackToLastPos();
            UnitGroupManager.Instance?.CheckUIOutOfScreen();
        };
        ClickCB = e =>
        {
            if (!Input.isDrag)
            {
                ClickToHitBuilding(e.Position);
            }
        };
    }

    /// <summary>A world tap at a screen point: a house, else a buyable grid, else every worker speeds up.</summary>
    public void ClickToHitBuilding(Vector2 screen)
    {
        if (Input.isDrag)
        {
            return;
        }

        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        WorldTaps++;
        if (Physics.RayCast(cam.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggers.Ignore))
        {
            var obj = hit.Collider.SceneObject;
            if (obj.CompareTag(Constant.TagBuilding))
            {
                Input.rayHitBuilding?.Invoke(hit);
                return;
            }

            if (obj.CompareTag(Constant.TagCanBuyGrid))
            {
                Input.rayHitBuyGrid?.Invoke(hit);
                return;
            }
        }

        MapManager.Instance?.SpeedUpWorkers();
        tapEffect?.Invoke(screen);
    }

    /// <summary>Arms the tutorial step of the tap speed-up (unless the record has it done).</summary>
    public void InitGuideToAddSpeed(int uid)
    {
        isCompleteGuideAddSpeed = 1;
        if (stepLst is { SpeedUp: not 0 })
        {
            return;
        }

        GameManager.AddEvtListener(EvtID.ClickAddSpeed, onClickAddSpeed, this);
    }

    public IEnumerator TeachToAddSpeed()
    {
        closeGuide?.Invoke();
        while (anyPanelOpen?.Invoke() == true)
        {
            yield return null;
        }

        showGuide?.Invoke(GuideTextId);
        delayAddSpeedCor = Run(DelayComplete());
        while (isCompleteGuideAddSpeed != 2)
        {
            yield return null;
        }

        Stop(delayAddSpeedCor);
        CompleteGuide();
    }

    public IEnumerator DelayComplete()
    {
        yield return Wait.Seconds(GameManager.GuideTimeout);
        Stop(addSpeedCor);
        CompleteGuide();
    }

    /// <summary>The tutorial is over: the speed-up step stops where it stands and is not armed any more.</summary>
    public void StopGuide()
    {
        Stop(addSpeedCor);
        Stop(delayAddSpeedCor);
        addSpeedCor = delayAddSpeedCor = null;
        isCompleteGuideAddSpeed = 0;
    }

    /// <summary>True once the step was completed (by a tap or by the time-out).</summary>
    public bool GuideDone { get; private set; }

    private void CompleteGuide()
    {
        if (GuideDone)
        {
            return;
        }

        GuideDone = true;
        closeGuide?.Invoke();
        if (stepLst != null)
        {
            stepLst.SpeedUp = 1;
            SqlManager.Instance?.UpdateDataByFields(stepLst, 1, "Id");
        }

        GameManager.RmvEvtListener(EvtID.ClickAddSpeed);
        guideFinished?.Invoke();
    }

    private IEnumerator CaecelDrag()
    {
        yield return Wait.Seconds(DragReleaseDelay);
        Input.isDrag = false;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics() => Instance = null;
}
