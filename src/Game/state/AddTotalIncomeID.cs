/*
 * Tags a money change with its reason; every member spells out its number, so inserting or
 * reordering members leaves the other values as they are.
 */
namespace Fernhollow.State;

/// <summary>Why the money of the current map changes (there is no 12).</summary>
public enum AddTotalIncomeID
{
    None = 0,
    BuildingYield = 1,
    BuyBuilding = 2,
    BuyWorker = 3,
    UpdateWorkerCapacityPrice = 4,
    UpdateWorkerCreateSpeedPrice = 5,
    AutoBuyWorker = 6,
    UpdateWorkerMoveSpeed = 7,
    UpdateWorkerPower = 8,
    UpdateSuperWorkerRate = 9,
    AutoBuildingYield = 10,
    UpdateBuildingLevel = 11,
    /// <summary>
    /// Without the explicit 13 this member would take 12, the next value after UpdateBuildingLevel.
    /// </summary>
    ChangeGlobalYieldMul = 13,
    ChangePlotAYieldMul = 14,
    ChangePlotBYieldMul = 15,
    ChangePlotCYieldMul = 16,
    ChangePlotDYieldMul = 17,
    ChangePlotASpeedMul = 18,
    ChangePlotBSpeedMul = 19,
    ChangePlotCSpeedMul = 20,
    ChangePlotDSpeedMul = 21,
    ChangeBuildingExtraYieldMul = 22,
    GetYieldByCounter = 23,
    GetYieldByOffline = 24,
}
