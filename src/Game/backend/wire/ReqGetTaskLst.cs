/*
 * Sends currentNum alone, the same key that ReqGetTaskPrize and RspTask use.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqGetTaskLst
{
    public int currentNum;
}
