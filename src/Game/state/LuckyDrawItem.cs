namespace Fernhollow.State;

/// <summary>One prize of the lucky wheel as the backend lists it: its slot id, title, pictures, amount and kind.</summary>
public sealed class LuckyDrawItem
{
    public int itemID;
    public string? title;

    /// <summary>Address of the prize's picture on the wheel.</summary>
    public string? icon;

    /// <summary>Address of the picture the prize pop-up shows.</summary>
    public string? rewardIcon;

    /// <summary>How much the prize gives (for an income prize: minutes of income).</summary>
    public int number;
    public int type;
}
