namespace Fernhollow.World.Layout;

/// <summary>What sets a plot apart from its neighbours.</summary>
public enum BorderKind
{
    Fence,
    Hedge,
    Kerb,
}
