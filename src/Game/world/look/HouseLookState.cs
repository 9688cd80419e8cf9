namespace Fernhollow.World.Look;

/// <summary>What a house site shows.</summary>
public enum HouseLookState
{
    /// <summary>The plot is locked: only the greyed lot shows.</summary>
    Locked,

    /// <summary>The plot is open but the house is not bought: the empty lot shows.</summary>
    Unbuilt,

    /// <summary>Bought and being built: scaffold and a see-through outline of the finished house.</summary>
    UnderConstruction,

    /// <summary>Complete: the solid house with the stages its level has reached.</summary>
    Built,
}
