using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;

namespace Fernhollow.UI;

/// <summary>The tutorial's pointing: the finger, the teach mask, the spotlight and the arming of the steps.</summary>
public sealed partial class UIManager
{
    /// <summary>How far right of the point it is shown at the finger's tip stands, in pixels.</summary>
    public const float FingerOffsetX = 50f;

    /// <summary>Where the finger waits while hidden.</summary>
    public static readonly Vector2 FingerParked = new(3000f, 3000f);

    /// <summary>The tutorial spotlight "GuideMask".</summary>
    public GuideMaskCircle? maskCircle;

    /// <summary>Makes the finger follow a world object (none: stop following); the world's finger widget does it.</summary>
    public Action<Transform?>? fingerFollow;

    /// <summary>The steps armed outside the bars: the speed-up (the world), the auto-yield and the two map steps (the panels); each gets the row's id.</summary>
    public Action<int>? armSpeedUp;
    public Action<int>? armAutoYield;
    public Action<int>? armChangeMap;
    public Action<int>? armUnlockMap;

    /// <summary>Closes the tutorial's middle tip and its finger.</summary>
    public static void CloseGuideTip()
    {
        instance?.CloseNoAdvTip();
        instance?.CloseGuideEffect();
    }

    /// <summary>A tutorial step ends: its flag set and the row saved, tip and finger closed, its event's listeners gone.</summary>
    public static void EndGuideStep(Action<GuideStep> setFlag, EvtID evt)
    {
        ArgumentNullException.ThrowIfNull(setFlag);
        if (GameManager.Instance is { stepLst: { } steps } gm)
        {
            setFlag(steps);
            gm.SaveGuideStep();
        }

        CloseGuideTip();
        GameManager.RmvEvtListener(evt);
    }

    /// <summary>Arms every step of <paramref name="lst"/> not done yet, in the chain's order, each with the row's id.</summary>
    public void SetGuideEvent(GuideStep lst)
    {
        ArgumentNullException.ThrowIfNull(lst);
        if (lst.BuyWorker == 0)
        {
            belowPanel?.InitGuideToBuyWorker(lst.Id);
        }

        if (lst.SpeedUp == 0)
        {
            armSpeedUp?.Invoke(lst.Id);
        }

        if (lst.UpdateWorker == 0)
        {
            belowPanel?.InitGuideToUpdateWorker(lst.Id);
        }

        if (lst.OpenAllUpdatePanel == 0)
        {
            belowPanel?.InitGuideToOpenAllUpdatePanel(lst.Id);
        }

        if (lst.UpdateAllUpdate == 0)
        {
            armAutoYield?.Invoke(lst.Id);
        }

        if (lst.ChangeMap == 0)
        {
            armChangeMap?.Invoke(lst.Id);
        }

        if (lst.OpenChangeMapPanel == 0)
        {
            belowPanel?.InitGuideToOpenChangeMapPanel(lst.Id);
        }

        if (lst.UnlockMap == 0)
        {
            armUnlockMap?.Invoke(lst.Id);
        }
    }

    /// <summary>
    /// The finger at a screen point (pixels, y up), its tip <see cref="FingerOffsetX"/> to the right; with
    /// <paramref name="worldTarget"/> it then stays on that world object while the map moves. The teach mask shows
    /// without catching taps.
    /// </summary>
    public void GuideEffect(Vector2 position, Transform? worldTarget = null)
    {
        if (teachMask == null || guideFinger == null)
        {
            return;
        }

        ShowFinger();
        guideFinger.GetComponent<RectTransform>()!.Position = position + new Vector2(FingerOffsetX, 0f);
        if (worldTarget != null)
        {
            fingerFollow?.Invoke(worldTarget);
        }
    }

    /// <summary>Where the finger points at a control: just inside the middle of its top edge, so the hand stands above it.</summary>
    public static Vector2 PointOf(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = target.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.YMax - (r.Height * 0.2f));
    }

    /// <summary>The finger on a UI object: it becomes that object's child, at its pivot, so it moves with it.</summary>
    public void GuideEffect(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (teachMask == null || guideFinger == null)
        {
            return;
        }

        ShowFinger();
        guideFinger.SetParent(target);
        var rt = guideFinger.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.LocalPosition = Vector2.Zero;
        guideFinger.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Hides the finger (back under the teach mask, parked) and the teach mask.</summary>
    public void CloseGuideEffect()
    {
        if (guideFinger != null)
        {
            fingerFollow?.Invoke(null);
            guideFinger.SetActive(false);
            if (teachMask != null && guideFinger.Parent != teachMask)
            {
                guideFinger.SetParent(teachMask);
            }

            guideFinger.GetComponent<RectTransform>()!.AnchoredPosition = FingerParked;
            guideFinger.Transform.LocalScale = Vector3.One;
        }

        if (teachMask is { ActiveSelf: true })
        {
            teachMask.SetActive(false);
        }
    }

    /// <summary>The spotlight around a UI object, shrinking onto it in 0.5 s.</summary>
    public void ShowGuideTarget(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetComponent<RectTransform>() is { } rt)
        {
            maskCircle?.ShowGuideTarget(rt, false, 0.5f);
        }
    }

    /// <summary>Hides the spotlight.</summary>
    public void HideGuideTarget()
    {
        if (maskCircle != null)
        {
            maskCircle.ClearTaget();
            maskCircle.HideGuideMask();
        }
    }

    private void ShowFinger()
    {
        SetActive(teachMask, true);
        if (teachMask!.GetComponent<Engine.UI.Image>() is { } image)
        {
            image.RaycastTarget = false;
        }

        guideFinger!.SetActive(true);
    }
}
