using Fernhollow.Framework.Sql;

namespace Fernhollow.Framework.Records;

/// <summary>The tutorial's progress row (table "GuideStep", key <see cref="Id"/>, always 1); each flag is 0 or 1.</summary>
public sealed class GuideStep
{
    /// <summary>Every field 0; the database reader fills it.</summary>
    public GuideStep()
    {
    }

    /// <summary>
    /// <see cref="Id"/> 1 and <see cref="UpdateBuilding"/> 1, every other flag <paramref name="isComplete"/>: false
    /// makes a new player's row, true the row of a tutorial already done.
    /// </summary>
    public GuideStep(bool isComplete)
    {
        int flag = isComplete ? 1 : 0;
        Id = 1;
        UpdateBuilding = 1;
        BuyWorker = SpeedUp = OpenBuildingPanel = BuyBuilding = UpdateWorker = OpenAllUpdatePanel = UpdateAllUpdate = ChangeMap = OpenChangeMapPanel = UnlockMap = flag;
    }
    [SqlModeSetting(true, true, "Id", "int", false, false)]
    public int Id;

    [SqlModeSetting(true, false, "BuyWorker", "int", false, false)]
    public int BuyWorker;

    [SqlModeSetting(true, false, "SpeedUp", "int", false, false)]
    public int SpeedUp;

    [SqlModeSetting(true, false, "OpenBuildingPanel", "int", false, false)]
    public int OpenBuildingPanel;

    [SqlModeSetting(true, false, "UpdateBuilding", "int", false, false)]
    public int UpdateBuilding;

    [SqlModeSetting(true, false, "BuyBuilding", "int", false, false)]
    public int BuyBuilding;

    [SqlModeSetting(true, false, "UpdateWorker", "int", false, false)]
    public int UpdateWorker;

    [SqlModeSetting(true, false, "OpenAllUpdatePanel", "int", false, false)]
    public int OpenAllUpdatePanel;

    [SqlModeSetting(true, false, "UpdateAllUpdate", "int", false, false)]
    public int UpdateAllUpdate;

    [SqlModeSetting(true, false, "ChangeMap", "int", false, false)]
    public int ChangeMap;

    [SqlModeSetting(true, false, "OpenChangeMapPanel", "int", false, false)]
    public int OpenChangeMapPanel;

    [SqlModeSetting(true, false, "UnlockMap", "int", false, false)]
    public int UnlockMap;
}
