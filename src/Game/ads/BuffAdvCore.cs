using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.UI;

namespace Fernhollow.Ads;

/// <summary>
/// The part every tip of the boost stack shares: its kind, its request spinner and the stack it lives in. The ad
/// offers and the boost countdowns build on it.
/// </summary>
public class BuffAdvCore : Component
{
    /// <summary>The spinner inside the tip's button; hidden while the tip lives.</summary>
    public NetLoading? tip;

    public PopTipsType type;

    /// <summary>The shrinking time bar of the power and speed offers.</summary>
    public Image? imgFill;

    /// <summary>The stack the tip was spawned in.</summary>
    public MsgPopUpPanel? stack;

    /// <summary>Starts the tip for <paramref name="sec"/> seconds.</summary>
    public virtual void Init(int sec, PopTipsType type)
    {
    }

    /// <summary>Ends the tip: <paramref name="onClick"/> is a boxed true after a tap, false when it ran out, null when the stack tears it down.</summary>
    public virtual void UnInit(object? onClick)
    {
    }
}
