/*
 * Receives a reward; in assetsVO, WireJson.Read stores an unreadable number as 0.
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspBox
{
    public int reward;
    public int remainTime;
    public Dictionary<string, int>? assetsVO;
}
