/*
 * Describes a shop item; price is text, so WireJson.Read turns a JSON 4.99 into "4.99".
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspShopItem
{
    public string? shopId;
    public string? icon;
    public int type;
    public int num;
    public string? price;
    public int currentVodNum;
    public int transactionType;
}
