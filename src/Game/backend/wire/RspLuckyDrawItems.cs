/*
 * Describes a draw item; its itemID differs from RspLuckyDraw.itemId only in case.
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspLuckyDrawItems
{
    public int itemID;
    public string? title;
    public string? icon;
    public string? rewardIcon;
    public int number;
    public int type;
}
