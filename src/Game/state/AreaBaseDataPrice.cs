namespace Fernhollow.State;

/// <summary>Price columns of the plot price table.</summary>
public enum AreaBaseDataPrice
{
    Unlock = 0,
    Speed2 = 1,
    Speed4 = 2,
    Yield3 = 3,
}
