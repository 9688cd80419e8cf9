namespace Fernhollow.State;

/// <summary>
/// The one rule of what a pending deep link leads to, at launch (once the map is loaded) and on a return to the game
/// alike: a bind link binds, in a first game only once the tutorial has handed over; a task link opens the task panel
/// outside a first game and does nothing in one; no recognised link does nothing.
/// </summary>
public static class DeepLinkFollowUps
{
    public static DeepLinkFollowUp Decide(ShortLinkState state, bool firstGame) => state switch
    {
        ShortLinkState.Bind => firstGame ? DeepLinkFollowUp.BindAfterTutorial : DeepLinkFollowUp.Bind,
        ShortLinkState.Task => firstGame ? DeepLinkFollowUp.Nothing : DeepLinkFollowUp.TaskPanel,
        _ => DeepLinkFollowUp.Nothing,
    };
}
