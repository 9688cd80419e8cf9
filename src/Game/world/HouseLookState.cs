namespace Fernhollow.World;

/// <summary>What a house site shows: an empty site, a house under construction, or the built house.</summary>
public enum HouseLookState
{
    Locked = 0,
    UnderConstruction = 1,
    Built = 2,
}
