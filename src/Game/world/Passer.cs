/*
 * Sets up a passer-by: Init looks up the animator and navigation, SetAni fires the trigger for the
 * kind and starts strolling for the two walking kinds, and a callback handed to the map manager
 * freezes or resumes the animation.
 */
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>A passer-by: its animation kind and, for the walking kinds, its navigation.</summary>
public sealed class Passer : Component
{
    private Animator? animator;
    private NavigationPasser? np;
    private readonly Action<bool> stopOrResumeAni;

    public Passer() => stopOrResumeAni = StopOrResumeAni;

    public PasserType type;

    /// <summary>
    /// Looked up on the first child; while that yields null, the next read tries again.
    /// </summary>
    public Animator? Animator => animator ??= SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<Animator>() : null;

    public NavigationPasser? Navigation => np;

    public void Init(PasserType type)
    {
        _ = Animator;
        // Must precede SetAni, which starts strolling through this field and would silently skip
        // it on null.
        np ??= GetComponent<NavigationPasser>();
        this.type = type;
        SetAni(type);
        MapManager.Instance?.ChangePauseAniDic(Transform, stopOrResumeAni, 0);
    }

    public void SetAni(PasserType type)
    {
        string? trigger = type switch
        {
            PasserType.StandPasser3 => "walk1",
            PasserType.StandPasser1 => "stand1",
            PasserType.MovePasser => "walk2",
            PasserType.StandPasser2 => "stand2",
            _ => null,
        };
        if (trigger == null)
        {
            Log.Error("路人类型错误.");
            return;
        }

        Animator?.SetTrigger(trigger);
        // Despite its name, StandPasser3 walks too.
        if (type is PasserType.StandPasser3 or PasserType.MovePasser)
        {
            np?.Init(-1);
        }
    }

    /// <summary>Freezes or resumes the animation; walking passers-by walk on through a pause, so they keep theirs.</summary>
    public void StopOrResumeAni(bool stop)
    {
        // The "or" belongs to the type pattern, so stop governs both kinds; a resume call passes
        // through and sets speed 1.
        if (stop && type is PasserType.MovePasser or PasserType.StandPasser3)
        {
            return;
        }

        var a = Animator;
        float want = stop ? 0f : 1f;
        if (a != null && a.Speed != want)
        {
            a.Speed = want;
        }
    }
}
