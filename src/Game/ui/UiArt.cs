using Fernhollow.Engine.Graphics;

namespace Fernhollow.UI;

/// <summary>
/// The HUD's pictures under the resource folder "UI/": painted by the bench's "ui-art" run (signed distance
/// shapes), white where the game tints them. Loaded once and cached by the engine.
/// </summary>
public static class UiArt
{
    /// <summary>A 24 px rounded rectangle, nine-sliced: cards, bars and button bodies.</summary>
    public static Sprite Round => Sprites.LoadSliced("UI/round24", 32, 32, 32, 32);

    /// <summary>A soft rounded shadow, nine-sliced; drawn 24 px larger than what casts it.</summary>
    public static Sprite Shadow => Sprites.LoadSliced("UI/shadow", 56, 56, 56, 56);

    public static Sprite Circle => Sprites.Load("UI/circle");

    public static Sprite Coin => Sprites.Load("UI/coin");

    public static Sprite Diamond => Sprites.Load("UI/diamond");

    public static Sprite Ticket => Sprites.Load("UI/ticket");

    public static Sprite Cross => Sprites.Load("UI/cross");

    public static Sprite Hat => Sprites.Load("UI/hat");

    public static Sprite Arrow => Sprites.Load("UI/arrow");

    public static Sprite Pin => Sprites.Load("UI/pin");

    public static Sprite People => Sprites.Load("UI/people");

    public static Sprite Clock => Sprites.Load("UI/clock");

    public static Sprite Box => Sprites.Load("UI/box");

    /// <summary>The treasure box at three times the button's size, for its panel.</summary>
    public static Sprite BoxLarge => Sprites.Load("UI/boxLarge");

    public static Sprite Wheel => Sprites.Load("UI/wheel");

    /// <summary>The lucky wheel's six-wedge disc, its first wedge at the top.</summary>
    public static Sprite WheelDisc => Sprites.Load("UI/wheelDisc");

    /// <summary>The lucky wheel's pointer, pointing down.</summary>
    public static Sprite WheelPointer => Sprites.Load("UI/wheelPointer");

    public static Sprite Sun => Sprites.Load("UI/sun");

    public static Sprite Spinner => Sprites.Load("UI/spinner");

    public static Sprite PowerDouble => Sprites.Load("UI/powerDouble");

    public static Sprite SpeedDouble => Sprites.Load("UI/speedDouble");

    public static Sprite YieldDouble => Sprites.Load("UI/yieldDouble");

    public static Sprite Discount => Sprites.Load("UI/discount");
}
