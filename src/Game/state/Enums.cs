namespace Fernhollow.State;

/// <summary>The three maps; a map scene's build index is the id minus 1000.</summary>
public enum MapType
{
    InLand = 1001,
    SeaSide = 1002,
    City = 1003,
    None = 1004,
}

public enum WorkerModelType
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
    E = 4,
    F = 5,
    G = 6,
    H = 7,
    None = 8,
    Random = 9,
}

public enum Language
{
    Simplified = 0,
    Traditional = 1,
    English = 2,
    None = 3,
}

public enum PasserType
{
    None = 0,
    StandPasser3 = 1,
    StandPasser1 = 2,
    MovePasser = 3,
    StandPasser2 = 4,
}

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

/// <summary>Price columns of the plot price table.</summary>
public enum AreaBaseDataPrice
{
    Unlock = 0,
    Speed2 = 1,
    Speed4 = 2,
    Yield3 = 3,
}

public enum MissionType
{
    Login = 1,
    LuckyDraw = 2,
    BuildHouse = 3,
}

public enum EffectType
{
    ClickGreenEffectBuyWorker = 0,
    UpdateBuildingImgPurpleEffect = 1,
    ClickYellowEffectWorkerCap = 2,
    ClickYellowEffectWorkerEmploySpeed = 3,
    UpdateBuildingEffect = 4,
    HeroEffect = 5,
    HeroWorkerBtnBgEffect = 6,
    NormalClickEffect = 7,
    WorkerHitEffect = 8,
    ClickUpdateBuildingEffect = 9,
    None = 10,
}

/// <summary>Panel ids for opening and closing panels.</summary>
public enum Panel
{
    All = 0,
    TopPanel = 1,
    StatisticsPanel = 2,
    BelowPanel = 3,
    MsgPopUpPanel = 4,
    BoxPanel = 5,
    LuckyDrawPanel = 6,
    WorkerUpdatePanel = 7,
    GetPrizePanel = 8,
    LoadingPanel = 9,
    UpdateBuildingPanel = 10,
    UnlockBuildingPanel = 11,
    OffLinePanel = 12,
    SettingPanel = 13,
    SunPrizePanel = 14,
    CallSuperWorkerPanel = 15,
    AllUpdatePanel = 16,
    AdvTimesPanel = 17,
    ChangeMapPanel = 18,
    ShopPanel = 19,
    AccountPanel = 20,
    LikePanel = 21,
    AdvancedFunctionPanel = 22,
    MissionPanel = 23,
    UIMask = 24,
    RetryPanel = 25,
}

/// <summary>Ids of the backend's tasks. The City entries carry 1002 in their names, as the backend knows them.</summary>
public enum TaskID
{
    LuckyDraw15 = 1,
    UpdateBuilding20 = 2,
    UnlockBuilding = 3,
    InLand_1001_101_4 = 4,
    InLand_1001_101_8 = 5,
    InLand_1001_101_12 = 6,
    InLand_1001_102_4 = 7,
    InLand_1001_102_8 = 8,
    InLand_1001_103_4 = 9,
    InLand_1001_103_8 = 10,
    InLand_1001_104_6 = 11,
    SeaSide_1002_101_4 = 12,
    SeaSide_1002_101_8 = 13,
    SeaSide_1002_101_12 = 14,
    SeaSide_1002_102_4 = 15,
    SeaSide_1002_102_8 = 16,
    SeaSide_1002_103_4 = 17,
    SeaSide_1002_103_8 = 18,
    SeaSide_1002_104_6 = 19,
    City_1002_101_4 = 20,
    City_1002_101_8 = 21,
    City_1002_101_12 = 22,
    City_1002_102_4 = 23,
    City_1002_102_8 = 24,
    City_1002_103_4 = 25,
    City_1002_103_8 = 26,
    City_1002_104_6 = 27,
}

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

/// <summary>What follows a money change: the new total at once, or after the yield bubble's flight.</summary>
public enum AfterAddTotalIncomeAction
{
    None = 0,
    DelayShowTotalIncomeTxtForYieldUnit = 1,
}
