using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework;

namespace Fernhollow.Backend;

/// <summary>
/// The run-long manager on the service object that keeps what the advanced functions require: it starts once the
/// device login has succeeded, just before the model, and fetches the requirement record.
/// </summary>
public sealed class ProcessDeepLinkMgr : ManagerRoot
{
    public static ProcessDeepLinkMgr? Instance { get; private set; }

    /// <summary>What the advanced functions require, as last fetched; all zero until a fetch succeeds.</summary>
    public AdfMission adfMission;

    /// <summary>Failed requirement fetches retried since the last success.</summary>
    public int retry;

    /// <summary>Forgets the instance (a fresh game).</summary>
    internal static void ResetStatics() => Instance = null;

    /// <summary>Starts once the device login has succeeded with the requirement fetch.</summary>
    public override void InitMgr()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Log.Warn("A second deep-link manager was started: the first one stays.");
            return;
        }

        base.InitMgr();
        Instance = this;
        Log.Info("发送消息到获取高级功能任务");
        SendMsgToGetAdfTask(null);
    }

    /// <summary>Fetches the requirement record; a failure is retried at most twice until a fetch succeeds again.</summary>
    public void SendMsgToGetAdfTask(Action? cb)
    {
        if (NetManager.Instance is not { } net)
        {
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.AdvancedFeaturesTask), () =>
        {
            if (retry <= 1)
            {
                retry++;
                SendMsgToGetAdfTask(cb);
            }
        }, string.Empty, reply =>
        {
            if (reply is AdfMission mission)
            {
                adfMission = mission;
            }

            retry = 0;
            cb?.Invoke();
            Log.Info("冷启动成功：保存高级面板任务数据");
        });
    }
}
