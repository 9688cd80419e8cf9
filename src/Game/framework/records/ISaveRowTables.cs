using System.Numerics;

namespace Fernhollow.Framework.Records;

/// <summary>
/// The configuration-table lookups behind the derived properties of the save rows. Every lookup answers from the
/// tables of the game model's current map, whatever map the row belongs to; the level is the table row's key.
/// The game model installs itself in <see cref="SaveRowTables.Current"/> once its tables are loaded.
/// </summary>
public interface ISaveRowTables
{
    int GetWorkerCapcity(int level);

    float GetWorkerProductionRate(int level);

    float GetWorkerMoveSpeed(int level);

    float GetWorkerPower(int level);

    float GetSuperWorkerRate(int level);

    BigInteger GetWorkerMoveSpeedPriceNum(int level);

    BigInteger GetWorkerPowerPriceNum(int level);

    BigInteger GetSuperWorkerRatePriceNum(int level);

    string GetWorkerMoveSpeedPriceStr(int level);

    string GetWorkerPowerPriceStr(int level);

    string GetSuperWorkerRatePriceStr(int level);

    /// <summary>The purchase price of the house with this name.</summary>
    BigInteger GetBuildExpence(string houseName);
}
