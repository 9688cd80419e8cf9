/*
 * Fixes an integer for each panel, running from 0 to 25 without gaps; All holds 0, so a default or
 * unset Panel value reads as All and not as "no panel".
 */
namespace Fernhollow.State;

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
