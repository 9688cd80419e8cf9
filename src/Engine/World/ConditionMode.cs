namespace Fernhollow.Engine.World;

/// <summary>How a transition tests a parameter.</summary>
public enum ConditionMode
{
    /// <summary>A trigger is set (and is consumed when the transition fires).</summary>
    Trigger,
    Greater,
    Less,
    IsTrue,
    IsFalse,
}
