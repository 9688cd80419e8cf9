using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;
using Fernhollow.Framework;

namespace Fernhollow.UI;

/// <summary>
/// The game's own tappable control. A click plays the sound of its <see cref="btnType"/> and a short squash
/// (0.2 s down, 0.2 s back); clicks during the squash are dropped, so a button takes one click per 0.4 s
/// (0.5 s for the shaking <see cref="BtnType.CantUnlockMap"/>). Holding it past 0.2 s raises
/// <see cref="onLongPress"/> every frame until release; double-click mode raises <see cref="OnDoubleClick"/> on
/// the second tap. A non-interactable button is grey and ignores taps. The confirm key runs
/// <see cref="onClick"/> with the game paused around it.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Seconds a press is held before the long press starts.</summary>
    public const float LongPressTime = 0.2f;

    /// <summary>Plays a button's click sound when set; null keeps the buttons silent.</summary>
    public static Action<BtnType>? clickSound;

    public BtnType btnType = BtnType.Normal;
    public IsSetScaleAwake isSetScaleAwake = IsSetScaleAwake.Yes;
    public Vector3 btnScale = Vector3.One;

    private ButtonEvent m_OnClick = new();
    private ButtonEvent m_OnAfterClick = new();
    private ButtonEvent m_OnBeforeClick = new();
    private ButtonEvent m_ButtonUp = new();
    private ButtonEvent m_ButtonDown = new();
    private ButtonEvent m_onLongPress = new();
    private ButtonEvent m_onDoubleClick = new();

    private bool my_isStartPress;
    private double my_curPointDownTime;
    private bool my_PressOver = true;
    private bool setDoubleClikc;
    private bool isInAniCD;
    private Action? pressBack;
    private Action? pressEnd;
    private Action? invokeClick;

    public ButtonEvent onClick { get => m_OnClick; set => m_OnClick = value ?? new ButtonEvent(); }

    public ButtonEvent onAfterClick { get => m_OnAfterClick; set => m_OnAfterClick = value ?? new ButtonEvent(); }

    public ButtonEvent onBeforeClick { get => m_OnBeforeClick; set => m_OnBeforeClick = value ?? new ButtonEvent(); }

    public ButtonEvent onUp { get => m_ButtonUp; set => m_ButtonUp = value ?? new ButtonEvent(); }

    public ButtonEvent onDown { get => m_ButtonDown; set => m_ButtonDown = value ?? new ButtonEvent(); }

    public ButtonEvent onLongPress { get => m_onLongPress; set => m_onLongPress = value ?? new ButtonEvent(); }

    public ButtonEvent OnDoubleClick { get => m_onDoubleClick; set => m_onDoubleClick = value ?? new ButtonEvent(); }

    public bool SetDoubleClikc { get => setDoubleClikc; set => setDoubleClikc = value; }

    /// <summary>True while the press animation runs (clicks are ignored).</summary>
    public bool IsInAniCD => isInAniCD;

    /// <summary>True while the pointer is held down on the button.</summary>
    public bool IsStartPress => my_isStartPress;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable())
        {
            return;
        }

        m_ButtonDown.Invoke();
        my_curPointDownTime = Runtime.Time.Time;
        my_isStartPress = true;
        my_PressOver = false;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        bool wasPressed = my_isStartPress;
        my_isStartPress = false;
        my_PressOver = true;
        if (wasPressed)
        {
            m_ButtonUp.Invoke();
        }
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        my_isStartPress = false;
        my_PressOver = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (setDoubleClikc)
        {
            if (e.ClickCount == 2)
            {
                m_onDoubleClick.Invoke();
                return;
            }

            if (e.ClickCount != 1)
            {
                return;
            }
        }

        Press();
    }

    /// <summary>A click as a tap gives it: ignored while the press animation runs.</summary>
    public void Press()
    {
        if (isInAniCD || !IsInteractable())
        {
            return;
        }

        isInAniCD = true;
        clickSound?.Invoke(btnType);
        PlayPressAnimation();
        m_OnClick.Invoke();
    }

    /// <summary>The confirm key: the click handlers run at once, with the game paused around them; no sound or squash.</summary>
    public void OnSubmit(UiEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        GameManager.PausedAround(invokeClick ??= () => m_OnClick.Invoke());

        if (IsActiveAndEnabled && IsInteractable())
        {
            DoStateTransition(SelectionState.Pressed, true);
            After(Colors.FadeDuration, () => EvaluateAndTransition(true));
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (isSetScaleAwake == IsSetScaleAwake.Yes)
        {
            btnScale = Transform.LocalScale;
        }

        isInAniCD = false;
        pressBack = () => Transform.TweenScale(btnScale, 0.2f).SetEase(Ease.OutQuad).OnComplete(pressEnd!);
        pressEnd = EndPress;
    }

    protected override void Tick(float dt)
    {
        if (my_isStartPress && !my_PressOver && Runtime.Time.Time > my_curPointDownTime + LongPressTime)
        {
            my_curPointDownTime = 0d;
            m_onLongPress.Invoke();
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        my_isStartPress = false;
        my_PressOver = true;
        if (isInAniCD)
        {
            // A hidden button does not keep a half-played squash: it rests at its scale and takes clicks again.
            Tweening.Kill(Transform);
            Transform.LocalScale = btnScale;
            Transform.LocalEulerAngles = Vector3.Zero;
            isInAniCD = false;
        }
    }

    protected override void OnInteractableChanged()
    {
        if (!Interactable)
        {
            my_isStartPress = false;
            my_PressOver = true;
        }
    }

    private void PlayPressAnimation()
    {
        m_OnBeforeClick.Invoke();
        Tweening.Kill(Transform);
        if (btnType == BtnType.CantUnlockMap)
        {
            Transform.TweenPunchRotation(new Vector3(0, 0, 25), 0.5f, 10, 1f).OnComplete(pressEnd!);
        }
        else
        {
            Transform.TweenScale(btnScale * UiLook.PressScale, 0.2f).SetEase(Ease.OutQuad).OnComplete(pressBack!);
        }
    }

    private void EndPress()
    {
        if (btnType == BtnType.CantUnlockMap)
        {
            Transform.LocalEulerAngles = Vector3.Zero;
        }

        isInAniCD = false;
        m_OnAfterClick.Invoke();
    }
}
