using Fernhollow.Ads;
using Fernhollow.Backend;
using Fernhollow.Framework;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Audio;
using Fernhollow.Framework.Bridge;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;
using Fernhollow.Framework.Util;
using Fernhollow.Panels;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World;

namespace Fernhollow.Scenes;

/// <summary>
/// Resets every static instance of the game so a new game (a test) starts clean. Called once at game start,
/// before any service is created. A subsystem with statics of its own adds its reset call here: the architecture
/// tests fail on a mutable static field that this reset, or a static method it calls, never stores to. What belongs
/// to one map scene lives on that scene's objects instead.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        // Framework.
        ManagerRoot.ResetFrameworkSlots();
        UtilManager.Reset();
        ResSvc.Reset();
        I18N.Reset();
        LanguageMgr.Reset();
        I18NLabels.Reset();
        UserInfo.Reset();
        VornOnlineGameHelper.Reset();
        SqlManager.ResetInstance();
        SoundManager.Reset();

        // Game state.
        DataManager.ResetStatics();
        Constant.ResetWorkerPriceCounters();

        // Start-up.
        GameManager.afterAdv = false;
        GameBoot.ResetStatics();
        OutputLogFile.ResetStatics();
        InitGameLoding.ResetStatics();
        TransitionManager.ResetStatics();

        // Backend client.
        NetManager.ResetStatics();
        DeviceInfo.Reset();
        ProcessDeepLinkMgr.ResetStatics();

        // World.
        MapSceneContent.ResetStatics();

        // HUD and ads.
        UIManager.ResetStatics();
        ParticleEffectManager.Reset();
        VornAdsManager.ResetStatics();
        TipExplosion.ResetStatics();
    }
}
