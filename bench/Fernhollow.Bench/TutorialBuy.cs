namespace Fernhollow.Bench;

/// <summary>What the scripted player can buy with a tap (or two: a panel first).</summary>
internal enum TutorialBuy
{
    None,
    House,
    Plot,
    Capacity,
    HiringSpeed,
    HouseLevel,
    ListItem,
}
