namespace Fernhollow.State;

/// <summary>One offer of the shop as the backend lists it.</summary>
public sealed class ShopItem
{
    public string? shopId;

    /// <summary>Address of the offer's picture.</summary>
    public string? icon;

    /// <summary>The goods class (tickets, coins, diamonds or income).</summary>
    public int type;

    /// <summary>How much the offer gives.</summary>
    public int num;

    /// <summary>The price as the shop shows it.</summary>
    public string? price;

    /// <summary>Ads watched today for this offer.</summary>
    public int currentVodNum;

    /// <summary>How the offer is paid (4: by watching an ad).</summary>
    public int transactionType;
}
