using Fernhollow.Backend.Wire;
using Fernhollow.Engine;
using Fernhollow.Framework.Account;

namespace Fernhollow.Backend;

/// <summary>What the advanced functions require: the server's record, its fetch and the three tests on it.</summary>
public sealed partial class ProcessDeepLinkMgr
{
    /// <summary>How often a failed requirement fetch is sent again before the run gives up until the next success.</summary>
    public const int MaxAdfTaskRetries = 2;

    /// <summary>The requirement record as last fetched; all zero until a fetch succeeds.</summary>
    public AdfMission adfMission;

    /// <summary>Failed fetches sent again since the last success.</summary>
    public int retry;

    /// <summary>True once a fetch has succeeded in this run.</summary>
    public bool HasAdfMission { get; private set; }

    /// <summary>
    /// Asks the server for the requirement record; on success it replaces <see cref="adfMission"/> and
    /// <paramref name="cb"/> runs. A failure sends again, at most <see cref="MaxAdfTaskRetries"/> times in a row: a
    /// success gives the budget back, so a later refresh after a passing network fault still retries.
    /// </summary>
    public void SendMsgToGetAdfTask(Action? cb)
    {
        if (NetManager.Instance is not { } net)
        {
            return;
        }

        net.InvokeNetActionDic(nameof(NetMsgType.AdvancedFeaturesTask), () => AdfTaskFailed(cb), string.Empty, reply =>
        {
            if (reply is not AdfMission mission)
            {
                AdfTaskFailed(cb);
                return;
            }

            SetAdfMission(mission);
            retry = 0;
            cb?.Invoke();
            Log.Info("冷启动成功：保存高级面板任务数据");
        });
    }

    /// <summary>Keeps <paramref name="mission"/> as the requirement record.</summary>
    public void SetAdfMission(AdfMission mission)
    {
        adfMission = mission;
        HasAdfMission = true;
    }

    /// <summary>The sign-in requirement holds: none is asked for, or the account is signed in.</summary>
    public bool IsLogin() => !adfMission.requireLogin || adfMission.currentIsLogin || UserInfo.status == 1;

    public bool IsLuckyDrawTimeEnough() => adfMission.currentBigTurntable >= adfMission.requireBigTurntable;

    public bool IsBuildHouseEnough() => adfMission.currentHouseNum >= adfMission.requireHouseNum;

    private void AdfTaskFailed(Action? cb)
    {
        if (IsDestroyed || retry >= MaxAdfTaskRetries)
        {
            return;
        }

        retry++;
        SendMsgToGetAdfTask(cb);
    }
}
