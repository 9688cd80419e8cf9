namespace Fernhollow.State;

/// <summary>What the last recognised deep link asks for.</summary>
public enum ShortLinkState
{
    None = 0,
    Bind = 1,
    Task = 2,
}
