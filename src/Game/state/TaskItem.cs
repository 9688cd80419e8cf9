namespace Fernhollow.State;

/// <summary>One daily or achievement task as the backend lists it: its progress, target and coin reward.</summary>
public sealed class TaskItem
{
    public int taskId;

    /// <summary>Daily task or achievement.</summary>
    public int taskBigType;
    public string? taskTitle;
    public int taskType;
    public int currentNum;
    public int taskCondition;
    public int taskRewardGold;
}
