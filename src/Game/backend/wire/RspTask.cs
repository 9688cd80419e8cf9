/*
 * Describes a task; WireJson.Read leaves a number at 0 when it is fractional, such as 1.5.
 */
namespace Fernhollow.Backend.Wire;

public sealed class RspTask
{
    public int taskId;
    public int taskBigType;
    public string? taskTitle;
    public int taskType;
    public int currentNum;
    public int taskCondition;
    public int taskRewardGold;
}
