using System.Collections;
using System.Globalization;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Framework.Account;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Texts;
using Fernhollow.State;
using ExitPanel = Fernhollow.UI.ExitPanel;

namespace Fernhollow.Scenes;

/// <summary>
/// The transition scene's controller: another account than the one on this device signed in, so its server data
/// replaces the local game. The model is emptied and restored from the server; the save file is replaced only once
/// every download succeeded, and the account's map scene opens only when the restored model is in, so a slow or
/// failed download never starts a map on an empty model nor uploads defaults over the account.
/// </summary>
public sealed class TransitionManager : Component
{
    public Text? txtLoading;
    public ExitPanel? exitPanel;

    public static TransitionManager? Instance { get; private set; }

    /// <summary>Forgets the transition scene's instance (a fresh game).</summary>
    internal static void ResetStatics() => Instance = null;

    /// <summary>True once the restored data is in the model and the save.</summary>
    public bool DataMoved { get; private set; }

    /// <summary>The label in the model's language.</summary>
    public static string LoadingText(Language language) => language switch
    {
        Language.Simplified => "加载中",
        Language.Traditional => "加載中",
        _ => "Loading",
    };

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        if (txtLoading != null)
        {
            txtLoading.Value = LoadingText(DataManager.Instance?.curLanguage ?? Language.English);
        }

        Run(MoveThenSwitch());
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void ShowExitPanelMessage(string message) => exitPanel?.ShowTip(message);

    private IEnumerator MoveThenSwitch()
    {
        var model = DataManager.Instance;
        var services = ModelServices.Current;
        if (model == null || services == null)
        {
            Log.Error("Account move: the game model is missing.");
            yield break;
        }

        Log.Info("迁移数据,从服务器取数据");
        model.ClearData();
        model.loadDataSuccessNet = false;
        model.loadGameSuccess = false;
        services.Uploads.ClearQueues();
        services.Restore.Clear();
        model.unlockMapID.Clear();
        services.Restore.OpenRetryPanel = retry => exitPanel?.ShowRetry("Network error, try again", retry);
        model.isGetDataFromNet = true;
        var restore = model.Run(services.Restore.GetAllData(() =>
        {
            services.Startup.GetLotteryInfo();
            services.Startup.GetShopItem();
        }));
        while (restore.IsRunning)
        {
            yield return null;
        }

        // The restore wrote the account's rows and named the account in the save in one transaction, the previous
        // account's tutorial progress and settings removed with it: a quit before this point leaves the previous
        // account's save, which the next start does not load for this account.
        yield return null;
        services.Startup.InitAccountData();
        DataMoved = true;
        int map = UserInfo.curMap is >= 1001 and <= 1003 ? UserInfo.curMap : 1001;
        model.currentMap = (MapType)map;
        Log.Info("Account move done; opening map " + map.ToString(CultureInfo.InvariantCulture) + ".");
        yield return Wait.RealSeconds(0.1f);
        var op = Runtime.Scenes.LoadSceneAsync(map - 1000);
        op.AllowSceneActivation = false;
        yield return null;
        while (op.Progress < 0.9f)
        {
            yield return null;
        }

        AppInfo.unlockAutoBuyWorkerPrize = 0;
        op.AllowSceneActivation = true;
    }
}
