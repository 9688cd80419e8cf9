using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;

namespace Fernhollow.World;

/// <summary>
/// The tutorial finger: while it follows a world object it stays on that object's screen point (50 px to the right)
/// as the map is dragged, and while shown its hand bobs over the point ("Guide").
/// </summary>
public sealed class GuideFingerMove : LogicUnit
{
    /// <summary>How far right of the followed object's screen point the finger stands, in pixels.</summary>
    public const float OffsetX = 50f;

    /// <summary>The bob: its height in canvas units and its period in seconds.</summary>
    public const float BobHeight = 18f;
    public const float BobPeriod = 0.8f;

    /// <summary>The picture that bobs (the hand), if any.</summary>
    public RectTransform? hand;

    private Vector2 handRest;
    private float clock;

    /// <summary>Follows <paramref name="target"/> from now on (none: stays where it is).</summary>
    public void Init(Transform? target)
    {
        follow = target;
        KeepPos();
    }

    protected override void OnEnabled()
    {
        InitLogicUnit();
        clock = 0f;
        if (hand != null)
        {
            handRest = hand.AnchoredPosition;
        }
    }

    protected override void OnDisabled()
    {
        UnInitLogicUnit();
        follow = null;
        if (hand != null)
        {
            hand.AnchoredPosition = handRest;
        }
    }

    /// <summary>On the followed object's screen point, 50 px to its right; without one the finger stays put.</summary>
    public override void KeepPos()
    {
        if (follow == null || follow.Owner.IsDestroyed || Camera.Main is not { } cam)
        {
            return;
        }

        var p = cam.WorldToScreenPoint(follow.Position);
        Rect.Position = new Vector2(p.X + OffsetX, p.Y);
    }

    protected override void Tick(float dt)
    {
        if (hand == null)
        {
            return;
        }

        // Real time: the finger keeps moving while the game is paused.
        clock = (clock + Runtime.Time.UnscaledDeltaTime) % BobPeriod;
        float lift = BobHeight * 0.5f * (1f - MathF.Cos(clock / BobPeriod * MathF.Tau));
        hand.AnchoredPosition = handRest + new Vector2(0f, lift);
    }
}
