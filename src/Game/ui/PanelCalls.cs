namespace Fernhollow.UI;

/// <summary>Which of a panel's operations <see cref="UIManager.OpenPanel"/> calls.</summary>
public enum PanelCalls
{
    Nothing,

    /// <summary><c>Init</c> on the first open, else <c>Inter</c>, with the opener's object.</summary>
    InitOrInter,

    /// <summary>The same, always with null.</summary>
    InitOrInterNull,

    /// <summary>Always <c>Inter</c>, with the opener's object (its <c>Init</c> ran at start-up).</summary>
    AlwaysInter,

    /// <summary>Always <c>Inter</c> with null.</summary>
    AlwaysInterNull,
}
