/*
 * Receives a timed prop; propsTimeLeft is 64-bit, so values above 2147483647 still read.
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspPropsLst
{
    public int propId;
    public long propsTimeLeft;
    public string? createTime;
}
