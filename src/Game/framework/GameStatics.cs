namespace Fernhollow.Framework;

/// <summary>
/// Resets every static instance of the framework so a new game (a test) starts clean. Called once at game start,
/// before any service is created. Subsystems with statics of their own add their reset call here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        ManagerRoot.ResetFrameworkSlots();
        UtilManager.Reset();
        ResSvc.Reset();
        I18N.Reset();
        LanguageMgr.Reset();
        I18NLabels.Reset();
        UserInfo.Reset();
        VornOnlineGameHelper.Reset();
    }
}
