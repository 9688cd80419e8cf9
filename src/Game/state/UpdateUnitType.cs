/*
 * Tags an UpdateItemContent with the kind of upgrade on offer; explicit numbers keep existing
 * kinds stable when another is inserted.
 */
namespace Fernhollow.State;

/// <summary>Kinds of one-time upgrade items.</summary>
public enum UpdateUnitType
{
    None = 0,
    BuildingAutoYield = 1,
    BuildingYield = 2,
    commAYieldMul = 3,
    commBYieldMul = 4,
    commCYieldMul = 5,
    commDYieldMul = 6,
    commASpeedMul = 7,
    commBSpeedMul = 8,
    commCSpeedMul = 9,
    commDSpeedMul = 10,
    commASpeedMul2 = 11,
    commBSpeedMul2 = 12,
}
