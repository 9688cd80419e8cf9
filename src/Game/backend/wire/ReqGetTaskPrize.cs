/*
 * Sends currentNum with a task's number, whose key here is aTaskId.
 */
namespace Fernhollow.Backend.Wire;

public sealed class ReqGetTaskPrize
{
    public int currentNum;
    public int aTaskId;
}
