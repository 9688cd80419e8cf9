namespace Fernhollow.State;

/// <summary>What the game does about a pending deep link when it is followed up.</summary>
public enum DeepLinkFollowUp
{
    Nothing,

    /// <summary>The task panel opens.</summary>
    TaskPanel,

    /// <summary>The bind follow-up runs (it asks the player before anything is bound).</summary>
    Bind,

    /// <summary>The bind follow-up waits until the tutorial has handed over, then runs.</summary>
    BindAfterTutorial,
}
