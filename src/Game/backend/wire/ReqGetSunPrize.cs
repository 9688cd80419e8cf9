/*
 * Sends a prize request as four integers, each 0 until set.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqGetSunPrize
{
    public int type;
    public int propsId;
    public int num;
    public int timeLeft;
}
