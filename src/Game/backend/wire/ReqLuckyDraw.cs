/*
 * Sends the draw's frequency as a bare integer, with no range check.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqLuckyDraw
{
    public int frequency;
}
