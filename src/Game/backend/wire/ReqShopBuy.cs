/*
 * Sends a shop purchase; its key is shopsId, while RspShopItem has shopId.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqShopBuy
{
    public int vdoNum;
    public string? shopsId;
}
