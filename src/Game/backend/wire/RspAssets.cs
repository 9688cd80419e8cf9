namespace Fernhollow.Backend.Wire;

/// <summary>The account's new totals of coins, diamonds and tickets ("assetsVO").</summary>
public sealed class RspAssets
{
    public int goldNum;
    public int diamondNum;
    public int ticket;
}
