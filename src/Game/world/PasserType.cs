namespace Fernhollow.World;

/// <summary>The sorts of passer-by: standing ones on a house's body, moving ones from the tower.</summary>
public enum PasserType
{
    None = 0,
    StandPasser3 = 1,
    StandPasser1 = 2,
    MovePasser = 3,
    StandPasser2 = 4,
}
