using Fernhollow.Engine;
using Fernhollow.Framework;

namespace Fernhollow.Backend;

/// <summary>
/// The run-long manager on the service object that follows up links into the game and keeps what the advanced
/// functions require. It starts once the device login has succeeded, just before the model.
/// </summary>
public sealed partial class ProcessDeepLinkMgr : ManagerRoot
{
    public static ProcessDeepLinkMgr? Instance { get; private set; }

    public override void InitMgr()
    {
        Instance = this;
        Log.Info("发送消息到获取高级功能任务");
        SendMsgToGetAdfTask(null);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Forgets the instance (a fresh game in tests).</summary>
    public static void ResetStatics() => Instance = null;
}
