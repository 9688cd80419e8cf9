namespace Fernhollow.UI;

/// <summary>The kinds of tip in the boost stack beside the HUD: three ad offers, then four countdowns of running boosts.</summary>
public enum PopTipsType
{
    None = 0,
    WorkerPowerDoubleAdv = 1,
    WorkerSpeedDoubleAdv = 2,
    YieldDoubleAdv = 3,
    PowerTip = 4,
    SpeedTip = 5,
    YieldTip = 6,
    DiscountTip = 7,
}
