using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Texts;
using Fernhollow.State;

namespace Fernhollow.UI;

/// <summary>
/// Base of every screen panel. <see cref="UIManager"/> drives the contract: <see cref="Init"/> on the first open,
/// <see cref="Inter"/> on every later one, <see cref="Exit"/> on close (the panel plays its close animation),
/// <see cref="UnInit"/> on teardown. What a panel hears while open it registers with <see cref="Listen(EvtID, EvtHandler)"/>
/// and <see cref="Listen(Button, Action)"/>: the registry drops those handlers when it closes the panel and when it
/// stops, so a closed panel hears nothing and a reopened one hears each event once. A pop-up is child 0 of a wrapper object whose
/// full-screen image is its dark backdrop. The base also has the open and close animation and the spinner that
/// replaces a button's label while a request runs.
/// </summary>
public class UIRoot : Component
{
    protected MapYield? mapYield;
    protected CanvasGroup? canvasGroup;
    protected Rgba transparenceMaskColor = UiLook.Mask with { A = 0f };
    protected Rgba unTransparenceMaskColor = UiLook.Mask;
    protected Image? uiMaskImg;
    public NetLoading? netLoadingTip;

    // Each animation takes a new number; a close that finishes after a newer open leaves the panel alone.
    private int animSerial;

    // What the panel hears through Listen while it is open.
    private readonly PanelListeners openListeners = new();

    /// <summary>The panel's id in the registry (set when it is registered).</summary>
    public Panel PanelId { get; internal set; } = Panel.All;

    /// <summary>True from an open until the close that follows (the close animation may still be playing).</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>The object shown and hidden for this panel: its wrapper, or its own object.</summary>
    public SceneObject ShownObject => Wrapper ?? SceneObject;

    /// <summary>The wrapper whose image is the panel's backdrop, or null for a panel on its own object.</summary>
    public SceneObject? Wrapper { get; internal set; }

    /// <summary>Whether the panel shows on screen now (what the registry's "any pop-up open" test asks).</summary>
    public virtual bool IsShown => ShownObject.ActiveSelf;

    /// <summary>
    /// Closing every pop-up at once: an open panel runs its <see cref="Exit"/> and loses what it gave to <c>Listen</c>,
    /// then it hides without animation. A panel that lives off screen while closed parks itself instead.
    /// </summary>
    public virtual void CloseForAll()
    {
        if (IsOpen)
        {
            IsOpen = false;
            Exit();
            DropListeners();
        }

        if (ShownObject.ActiveSelf)
        {
            HideNow();
        }
    }

    /// <summary>Whether Escape closes this panel (a pop-up with a close button).</summary>
    public virtual bool ClosesOnBack => true;

    /// <summary>What the panel's close button does (and Escape, when <see cref="ClosesOnBack"/>): close through the registry.</summary>
    public virtual void CloseFromButton() => UIManager.instance?.ClosePanel(PanelId, 1);

    /// <summary>True once the base <see cref="Init"/> has run (openers pass "first open" until then).</summary>
    public bool WasInitialised { get; private set; }

    public virtual void Init(object? obj)
    {
        WasInitialised = true;
        uiMaskImg = SceneObject.Parent?.GetComponent<Image>();
        mapYield = DataManager.Instance?.CurrentMapYield;
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
        }
    }

    public virtual void Inter(object? obj)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
        }
    }

    public virtual void Exit()
    {
    }

    public virtual void OnUI()
    {
    }

    public virtual void UnInit()
    {
    }

    /// <summary>
    /// The open (<paramref name="isInOrOut"/> true) or close animation. Open: the backdrop fades in over 0.4 s and
    /// the panel grows from 0.8 to <paramref name="openSize"/> with a slight overshoot; <paramref name="open"/> runs
    /// when it has grown. Close: the panel fades and shrinks back to 0.8, the backdrop fades out; then
    /// <paramref name="close"/> runs and the wrapper hides. An open that comes while a close still plays wins: the
    /// panel ends open and shown.
    /// </summary>
    public virtual void SetPanelUIAni(bool isInOrOut, float openSize, Action? open, Action? close)
    {
        int serial = ++animSerial;
        Tweening.Kill(Transform);
        if (uiMaskImg != null)
        {
            Tweening.Kill(uiMaskImg);
        }

        if (canvasGroup != null)
        {
            Tweening.Kill(canvasGroup);
        }

        if (isInOrOut)
        {
            ShownObject.SetActive(true);
            if (canvasGroup != null)
            {
                canvasGroup.Alpha = 1f;
            }

            if (uiMaskImg != null)
            {
                uiMaskImg.Color = transparenceMaskColor;
                uiMaskImg.TweenColor(unTransparenceMaskColor, UiLook.MaskFadeInSeconds).SetEase(Ease.OutQuad);
            }

            Transform.LocalScale = new Vector3(UiLook.PopFrom);
            var grow = Transform.TweenScale(new Vector3(openSize), UiLook.OpenSeconds).SetEase(Ease.OutBack);
            if (open != null)
            {
                grow.OnComplete(() =>
                {
                    if (serial == animSerial)
                    {
                        open();
                    }
                });
            }

            return;
        }

        SetCanvasGroupAlpha();
        Transform.TweenScale(new Vector3(UiLook.PopFrom), UiLook.CloseSeconds).SetEase(Ease.InQuad);
        void Finish()
        {
            if (serial != animSerial)
            {
                return;
            }

            close?.Invoke();
            if (serial != animSerial)
            {
                return;
            }

            ShownObject.SetActive(false);
            if (uiMaskImg != null)
            {
                uiMaskImg.Color = transparenceMaskColor;
            }
        }

        if (uiMaskImg != null)
        {
            uiMaskImg.TweenColor(transparenceMaskColor, UiLook.MaskFadeOutSeconds).SetEase(Ease.OutQuad).OnComplete(Finish);
        }
        else
        {
            Tweening.Delay(UiLook.MaskFadeOutSeconds, Finish, Transform);
        }
    }

    /// <summary>Hears <paramref name="evt"/> until the registry closes the panel.</summary>
    protected void Listen(EvtID evt, EvtHandler handler) => openListeners.Listen(evt, handler);

    /// <summary>Runs <paramref name="handler"/> on each click of <paramref name="button"/> until the registry closes the panel.</summary>
    protected void Listen(Button button, Action handler) => openListeners.Listen(button, handler);

    /// <summary>Drops every handler given to <c>Listen</c> since the last drop (the registry calls it on close).</summary>
    internal void DropListeners() => openListeners.Drop();

    /// <summary>Fades the panel's canvas group from 1 to 0 in about 0.1 s.</summary>
    public virtual void SetCanvasGroupAlpha() => canvasGroup?.TweenFade(0f, 0.1f).SetEase(Ease.Linear);

    /// <summary>Ends any animation at once and hides the panel (closing everything in one go).</summary>
    public void HideNow()
    {
        ++animSerial;
        Tweening.Kill(Transform);
        if (uiMaskImg != null)
        {
            Tweening.Kill(uiMaskImg);
            uiMaskImg.Color = transparenceMaskColor;
        }

        ShownObject.SetActive(false);
    }

    /// <summary>After <paramref name="sec"/> seconds, hides the button's label and shows the spinner in its place.</summary>
    public IEnumerator ShowNetLoadingTip(float sec, SceneObject btn, NetLoading? tip)
    {
        yield return Wait.Seconds(sec);
        SetChildrenExcept(btn, tip, false);
        tip?.Init();
    }

    public void CloseNetLoadingTip(SceneObject btn, NetLoading? tip)
    {
        SetChildrenExcept(btn, tip, true);
        tip?.UnInit();
    }

    public void ResetNetLoadingTip(SceneObject btn, NetLoading? tip)
    {
        if (tip != null && tip.SceneObject.ActiveSelf)
        {
            tip.UnInit();
        }

        SetChildrenExcept(btn, tip, true);
    }

    public virtual void SetFont(Language type)
    {
    }

    public static void SetActive(SceneObject? go, bool active)
    {
        if (go != null && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }

    public static void SetActive(Transform? go, bool active) => SetActive(go?.Owner, active);

    public static void SetActive(Component? c, bool active) => SetActive(c?.SceneObject, active);

    private static void SetChildrenExcept(SceneObject btn, NetLoading? tip, bool active)
    {
        for (int i = 0; i < btn.ChildCount; i++)
        {
            var child = btn.GetChild(i);
            if (tip == null || child != tip.SceneObject)
            {
                SetActive(child, active);
            }
        }
    }
}
