using Fernhollow.Framework.Records;

namespace Fernhollow.Scenes;

/// <summary>
/// The map scene's managers as the hub calls them, filled by the map-scene builder. Each entry is the real manager's
/// call once it exists; an entry left null is a manager that is not part of this scene yet, which the hub skips with
/// one log line, so a missing manager is never silently taken for a working one.
/// </summary>
public sealed class MapSceneParts
{
    // Start-up, in the hub's order.
    public Action? InitSound;
    public Action? InitUI;
    public Action? InitUnitGroup;
    public Action? InitMap;
    public Action? InitEffects;
    public Action? InitBuild;
    public Action? InitNav;
    public Action? SetUnlockCommunityUIUnit;
    public Action? InitCamera;

    /// <summary>The map's houses and price grids (the tutorial points at them); null without the world.</summary>
    public World.BuildManager? BuildManager;

    // While playing.
    public Action<bool>? StopOrResumePathFinding;
    public Action<bool>? PauseUnitAni;
    public Action? CheckWorkerNum;
    public Action? PopUpPanelUnInit;
    public Action? PopUpPanelDelayInit;

    // Screens.
    public Action? OpenLoadingPanel;
    public Action? CloseLoadingPanel;
    public Func<bool>? CheckAllPanelActiveState;
    public Action<long>? OpenOfflinePanel;
    public Action<Action>? OpenRetryPanel;
    public Action<string>? OpenNetTipPanel;
    public Action<int>? PopNoAdvTip;
    public Func<UpdateUnitItemLst?>? GetUpdateUnitItemLst;
}
