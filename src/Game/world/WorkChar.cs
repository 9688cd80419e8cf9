using System.Collections;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>
/// One hired worker: its kind, its animation and its end. A worker entering a house's hit point is removed on the
/// next frame; one passing a "CheckPoint" is removed 2 s later. Each worker is removed, and counted off, once.
/// </summary>
public sealed class WorkChar : Component, ITriggerListener
{
    public const int Normal = 0;
    public const int Super = 1;
    public const int Hero = 2;
    public const int Removed = -1;

    private NavigationController? nc;
    private Animator? animator;
    private bool removing;
    private readonly EvtHandler onMoveSpeed;
    private readonly Action<bool> stopOrResumeAni;

    public WorkChar()
    {
        onMoveSpeed = (_, _, _) => Run(WalkNextFrame());
        stopOrResumeAni = StopOrResumeAni;
    }

    /// <summary>The kind: 0 normal, 1 super, 2 hero, -1 after removal.</summary>
    public int charType;

    /// <summary>
    /// Whether this worker is in the model's worker count (normal and super workers; the hero is not). A hired worker
    /// joined it with +1 at creation; one brought back at map start was already in the saved count. Either way its
    /// removal sends -1, once.
    /// </summary>
    public bool counted = true;

    public bool IsRemoving => removing;

    public Animator? Animator => animator ??= SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<Animator>() : null;

    public NavigationController? GetNavCon() => nc ??= GetComponent<NavigationController>();

    public void Init()
    {
        GetNavCon();
        _ = Animator;
        nc?.Init(charType);
        Run(WalkNextFrame());
        if (charType != Hero)
        {
            GameManager.AddEvtListener(EvtID.WhenChangeWorkerMoveSpeed, onMoveSpeed, this);
        }

        MapManager.Instance?.ChangePauseAniDic(Transform, stopOrResumeAni, 0);
    }

    public void UpdateTragetLst() => nc?.ParseRunPath();

    /// <summary>The tap speed-up of this worker.</summary>
    public void SetUpSpeedToWorker() => nc?.UpdateNavSpeed();

    /// <summary>Animation speed from the walking speed, relative to the map's fastest walking speed.</summary>
    public void UpdateViewSpeed(float speed, int aniType)
    {
        float max = DataManager.Instance?.GetMaxWorkerMoveSpeed() ?? 0f;
        if (max <= 0f)
        {
            max = 1f;
        }

        Animator?.SetFloat("speed", speed * 1.5f / max * 0.5f);
    }

    public void SetWorkerHeroAniSpeed(float speed) => Animator?.SetFloat("speed", speed);

    public void StopOrResumeAni(bool stop)
    {
        var a = Animator;
        if (a == null)
        {
            return;
        }

        float want = stop ? 0f : 1f;
        if (a.Speed != want)
        {
            a.Speed = want;
        }
    }

    public void SetAniRunOrWalk(int type)
    {
    }

    public void OnTriggerEntered(Collider other)
    {
        if (removing || charType == Removed)
        {
            return;
        }

        var tag = other.SceneObject.Tag;
        if (tag == Constant.TagCheckPoint)
        {
            if (nc != null && IsCheckPointOfTarget(other.SceneObject))
            {
                Run(nc.SetTimerToCheckTrap());
            }
        }
        else if (tag == Constant.TagNavPoint && IsHitPointOfTarget(other.SceneObject))
        {
            StartUnInit();
        }
    }

    public void OnTriggerExited(Collider other)
    {
    }

    /// <summary>
    /// Whether a hit point is the one of the house this worker is heading for: a worker walking past another
    /// house's door goes on (the door may lie on its way).
    /// </summary>
    public bool IsHitPointOfTarget(SceneObject point)
    {
        var target = nc?.lastTarget;
        return target != null && !nc!.isStroll && point.Parent == target.Owner;
    }

    /// <summary>
    /// Whether a check point belongs to the house this worker is heading for (a child of that house, or one named
    /// "CheckPoint_" and the house's name). Check points sit by the doors on the roads, so a worker walking past
    /// another house's door must not be taken off the map for it.
    /// </summary>
    public bool IsCheckPointOfTarget(SceneObject check)
    {
        var target = nc?.lastTarget;
        if (target == null || nc!.isStroll)
        {
            return false;
        }

        if (check.Parent == target.Owner)
        {
            return true;
        }

        const string prefix = "CheckPoint_";
        return check.Name.Length > prefix.Length && check.Name.StartsWith(prefix, StringComparison.Ordinal)
            && string.CompareOrdinal(check.Name, prefix.Length, target.Owner.Name, 0, int.MaxValue) == 0;
    }

    /// <summary>Starts the removal unless it already runs.</summary>
    public void StartUnInit()
    {
        if (removing || charType == Removed)
        {
            return;
        }

        removing = true;
        Run(UnInit());
    }

    /// <summary>The removal: one frame later the count falls (counted kinds only), the worker leaves and is destroyed.</summary>
    public IEnumerator UnInit()
    {
        yield return null;
        if (charType != Hero && counted)
        {
            GameManager.SendEvt(EvtID.ChangeWorkerAmount, -1);
        }

        GameManager.RmvTargetListener(this);
        nc?.UnInit();
        charType = Removed;
        MapManager.Instance?.ChangePauseAniDic(Transform, null, 1);
        MapManager.Instance?.NoteWorkerRemoved(this);
        SceneObject.Destroy(SceneObject);
    }

    private IEnumerator WalkNextFrame()
    {
        yield return null;
        Animator?.SetTrigger("walk");
    }
}
