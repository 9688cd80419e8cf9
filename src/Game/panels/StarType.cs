namespace Fernhollow.Panels;

/// <summary>The kind of a sunshine prize; its value is the prop id the server names it by.</summary>
public enum StarType
{
    None = 0,
    Yield = 10001,
    Discount = 10007,
    Diamond = 2,
}
