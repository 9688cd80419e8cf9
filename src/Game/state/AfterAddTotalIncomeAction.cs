namespace Fernhollow.State;

/// <summary>What follows a money change: the new total at once, or after the yield bubble's flight.</summary>
public enum AfterAddTotalIncomeAction
{
    None = 0,
    DelayShowTotalIncomeTxtForYieldUnit = 1,
}
