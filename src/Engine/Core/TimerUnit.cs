namespace Fernhollow.Engine;

/// <summary>Unit of a timer task's delay.</summary>
public enum TimerUnit
{
    Millisecond = 0,
    Second = 1,
    Minute = 2,
    Hour = 3,
    Day = 4,
}
