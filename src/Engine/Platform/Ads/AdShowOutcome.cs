namespace Fernhollow.Engine.Platform.Ads;

/// <summary>
/// How a stand-in show goes: <see cref="Play"/> puts the overlay up and waits for the player; <see cref="Watch"/>
/// plays it to its end and collects by itself; <see cref="CloseEarly"/> closes it before the reward;
/// <see cref="FailToShow"/> reports a failed show; <see cref="NoAnswer"/> reports nothing at all.
/// </summary>
public enum AdShowOutcome
{
    Play,
    Watch,
    CloseEarly,
    FailToShow,
    NoAnswer,
}
