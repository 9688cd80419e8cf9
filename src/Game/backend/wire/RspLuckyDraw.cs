/*
 * Receives the drawn itemId; WireJson.Read falls back to ignoring case, so "itemID" matches.
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspLuckyDraw
{
    public int itemId;
}
