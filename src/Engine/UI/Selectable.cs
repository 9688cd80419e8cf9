using Fernhollow.Engine.Graphics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// Base of tappable controls: an interactable flag, a selection state (normal, highlighted, pressed, selected,
/// disabled) and a colour tint of its target graphic per state. The game's own button derives from it and
/// adds its handlers; overrides of the pointer methods call the base first so the state stays right.
/// A press always ends: on release anywhere, when the control is disabled or hidden, and on focus loss.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private RectTransform? rectTransform;
    private bool interactable = true;
    private Rgba tint = Rgba.White;
    private Rgba tintFrom = Rgba.White;
    private Rgba tintTo = Rgba.White;
    private float tintTime;
    private float tintDuration;

    /// <summary>Whether the control reacts; a non-interactable canvas group above also disables it.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            if (!value)
            {
                IsPointerDown = false;
            }

            OnInteractableChanged();
            EvaluateAndTransition(false);
        }
    }

    /// <summary>The graphic tinted by state (by default the image on the same object).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The selectable's rectangle (made when the object has none).</summary>
    public RectTransform RectTransform => rectTransform ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public ColorBlock Colors { get; set; } = new();

    /// <summary>Whether state changes tint the target graphic.</summary>
    public bool UseColorTint { get; set; } = true;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState { get; private set; } = SelectionState.Normal;

    /// <summary>The tint now applied on top of the target graphic's colour.</summary>
    public Rgba CurrentTint => tint;

    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>True while pressed with the pointer still inside.</summary>
    public bool IsPressed() => IsActiveAndEnabled && IsInteractable() && IsPointerDown && IsPointerInside;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPointerDown = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnSelect(UiEvent e)
    {
        HasSelection = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnDeselect(UiEvent e)
    {
        HasSelection = false;
        EvaluateAndTransition(false);
    }

    /// <summary>Shows a state's tint; <paramref name="instant"/> skips the fade.</summary>
    public virtual void DoStateTransition(SelectionState state, bool instant)
    {
        CurrentSelectionState = state;
        if (!UseColorTint)
        {
            return;
        }

        var c = Colors.For(state);
        var target = new Rgba(c.R * Colors.ColorMultiplier, c.G * Colors.ColorMultiplier, c.B * Colors.ColorMultiplier, c.A);
        if (instant || Colors.FadeDuration <= 0f)
        {
            SetTint(target);
            tintDuration = 0f;
        }
        else
        {
            tintFrom = tint;
            tintTo = target;
            tintTime = 0f;
            tintDuration = Colors.FadeDuration;
        }
    }

    /// <summary>The state that the flags call for now.</summary>
    protected SelectionState EvaluateState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }

        if (IsPointerDown && IsPointerInside)
        {
            return SelectionState.Pressed;
        }

        if (HasSelection && !IsPointerInside)
        {
            return SelectionState.Selected;
        }

        return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    protected void EvaluateAndTransition(bool instant)
    {
        if (SceneObject == null || IsDestroyed)
        {
            return;
        }

        var state = EvaluateState();
        if (state != CurrentSelectionState || instant)
        {
            DoStateTransition(state, instant);
        }
    }

    protected virtual void OnInteractableChanged()
    {
    }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnabled()
    {
        UiSystem.Of(Runtime).AddSelectable(this);
        EvaluateAndTransition(true);
    }

    protected internal override void OnDisabled()
    {
        UiSystem.Of(Runtime).RemoveSelectable(this);
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        CurrentSelectionState = SelectionState.Normal;
        SetTint(Rgba.White);
    }

    /// <summary>Advances the tint fade and notices a change of the groups' interactivity (called by the UI each frame).</summary>
    internal void UpdateVisual(float unscaledDt)
    {
        if (tintDuration > 0f)
        {
            tintTime += unscaledDt;
            float t = Math.Clamp(tintTime / tintDuration, 0f, 1f);
            SetTint(Rgba.Lerp(tintFrom, tintTo, t));
            if (t >= 1f)
            {
                tintDuration = 0f;
            }
        }

        if ((CurrentSelectionState == SelectionState.Disabled) == IsInteractable())
        {
            if (!IsInteractable())
            {
                IsPointerDown = false;
            }

            EvaluateAndTransition(false);
        }
    }

    private void SetTint(Rgba value)
    {
        tint = value;
        TargetGraphic ??= GetComponent<Graphic>();
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = value;
        }
    }
}
