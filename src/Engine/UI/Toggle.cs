/*
 * Holds an on/off state that taps, submits and code all change through Set, which turns off the
 * rest of the group, updates the mark and then reports the change.
 */
namespace Fernhollow.Engine.UI;

/// <summary>An on/off switch: a tap or the submit key flips it; its check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>Toggles of one group are exclusive.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            // A toggle that joins while on wins: any other member that is on goes off and reports
            // it.
            if (isOn)
            {
                group?.NotifyOn(this);
            }
        }
    }

    public Action<bool>? OnValueChanged { get; set; }

    /// <summary>
    /// Silences only this toggle; members it turns off go through IsOn and still report.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Flip();
        }
    }

    public void OnSubmit(UiEvent e)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Flip();
        }
    }

    /// <summary>
    /// Set skips unchanged values, so a mark assigned earlier gets its first state here.
    /// </summary>
    protected internal override void OnStart() => ShowMark();

    private void Flip()
    {
        // Holds back taps and submits only; code setting IsOn to false can still leave none on.
        if (isOn && group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        if (value)
        {
            // Members turned off here report false before this one reports true.
            group?.NotifyOn(this);
        }

        ShowMark();
        if (notify)
        {
            OnValueChanged?.Invoke(value);
        }
    }

    private void ShowMark()
    {
        if (Graphic != null)
        {
            Graphic.Enabled = isOn;
        }
    }
}
