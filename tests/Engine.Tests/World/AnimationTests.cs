/*
 * Tests the animator, its motions, tweens and the world particle system by stepping a
 * WorldTestRuntime a fixed 1/60 s at a time. CharacterController supplies the state graph for the
 * state and walk tests: parameters and triggers are set on the animator, and the next step acts on
 * them. The expected times follow from counting steps, so changing a step count or an exit time
 * means working the others out again.
 */
using System.Numerics;
using Fernhollow.Engine.World;

namespace Fernhollow.Engine.Tests.World;

[Collection(WorldCollection.Name)]
public sealed class AnimationTests
{
    /// <summary>
    /// Each call builds a new controller. Walk runs at a rate given by the "speed" parameter and
    /// ends once that falls below 0.01; its null exit time leaves the decision to that condition
    /// alone. Hammer can start from any state and returns to Idle by time alone, after 0.5 s.
    /// </summary>
    private static AnimatorController CharacterController() => new AnimatorController()
        .AddState("Idle", Motions.Idle())
        .AddState("Walk", Motions.WalkBob(height: 0.2f, stridesPerSecond: 1f), speedParameter: "speed")
        .AddState("Hammer", Motions.Swing(60f, 0.5f))
        .AddTransition("Idle", "Walk", "walk")
        .AddTransition(AnimatorController.AnyState, "Hammer", "hit")
        .AddTransition("Hammer", "Idle", exitTime: 0.5f)
        .AddTransition("Walk", "Idle", exitTime: null, new AnimatorCondition("speed", ConditionMode.Less, 0.01f));

    [Fact]
    public void MotionsAndTweensMoveUiObjectsThroughTheirRectangle()
    {
        using var w = new WorldTestRuntime();
        var canvas = Fernhollow.Engine.UI.Ui.CreateCanvas("Canvas");
        var hand = Fernhollow.Engine.UI.Ui.CreateImage("Hand", canvas.SceneObject, new Vector2(80, 80), new Vector2(100, -200));
        var animator = hand.SceneObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddState("Point", Motions.WalkBob(height: 40f, stridesPerSecond: 1f, swayDegrees: 0f));
        // The rest position is read before the first step, since the motion is an offset from it.
        var rest = hand.RectTransform.Position;
        float highest = 0f;
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            var offset = hand.RectTransform.Position - rest;
            Assert.Equal(0f, offset.X, 3);
            highest = MathF.Max(highest, offset.Y);
        }

        Assert.InRange(highest, 15f, 20.01f); // 40 canvas units at the 0.5 canvas scale

        // A tween of the transform's local height moves the rectangle as well.
        var badge = Fernhollow.Engine.UI.Ui.CreateImage("Badge", canvas.SceneObject, new Vector2(80, 80));
        var start = badge.RectTransform.Position;
        Fernhollow.Engine.Tweens.TweenExtensions.TweenLocalMoveY(badge.Transform, 100f, 0.1f);
        // Ten steps are about 0.17 s, longer than the 0.1 s tween, so it has finished. 100 local
        // units become 50 at the canvas scale of 0.5.
        w.Step(10);
        Assert.Equal(start.Y + 50f, badge.RectTransform.Position.Y, 2);
    }

    [Fact]
    public void TriggersMoveBetweenStatesAndAreConsumed()
    {
        using var w = new WorldTestRuntime();
        var body = new SceneObject("Body");
        var animator = body.AddComponent<Animator>();
        animator.Controller = CharacterController();
        // A speed above zero does not start the walk by itself; leaving Idle takes the "walk"
        // trigger.
        animator.SetFloat("speed", 1f);
        w.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("walk");
        w.Step();
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("walk"));

        // A trigger with no transition from the current state waits until one uses it.
        animator.SetTrigger("walk");
        w.Step(5);
        Assert.True(animator.IsTriggerSet("walk"));

        // From any state; then back to idle once its exit time has passed, and the waiting trigger fires again.
        animator.SetTrigger("hit");
        w.Step();
        Assert.Equal("Hammer", animator.CurrentStateName);
        // 20 steps are 0.33 s, short of Hammer's 0.5 s exit time. The next 12 bring it to about
        // 0.53 s, which leaves room for both the return to Idle and the move to Walk by the
        // trigger still set.
        w.Step(20);
        Assert.Equal("Hammer", animator.CurrentStateName);
        w.Step(12);
        Assert.Equal("Walk", animator.CurrentStateName);

        // A float condition: speed falls to zero, the walk ends.
        animator.SetFloat("speed", 0f);
        w.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void TheWalkBobsWithTheSpeedParameterAndPlaybackSpeedZeroFreezesIt()
    {
        using var w = new WorldTestRuntime();
        var body = new SceneObject("Body");
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var animator = body.AddComponent<Animator>();
        animator.Controller = CharacterController();
        animator.SetFloat("speed", 2f);
        animator.SetTrigger("walk");
        w.Step(8);
        Assert.True(body.Transform.LocalPosition.Y > 1.01f);
        // State time advances by step time multiplied by the parameter: 8 / 60 * 2 is about 0.27.
        // The step that enters Walk counts towards it as well.
        Assert.Equal(8f / 60f * 2f, animator.StateTime, 3);

        // This is the animator's own playback speed, separate from the "speed" parameter, which
        // stays at 2. Setting the parameter to 0 instead would end the walk.
        animator.Speed = 0f;
        var frozen = body.Transform.LocalPosition;
        float time = animator.StateTime;
        w.Step(10);
        Assert.Equal(frozen, body.Transform.LocalPosition);
        Assert.Equal(time, animator.StateTime);

        // Back to idle: the body returns to its rest pose before idling around it.
        animator.Speed = 1f;
        animator.SetFloat("speed", 0f);
        w.Step();
        Assert.InRange(body.Transform.LocalPosition.Y, 0.96f, 1.04f);
    }

    [Fact]
    public void ParticleBurstsPlayPauseAndStop()
    {
        using var w = new WorldTestRuntime();
        var fx = new SceneObject("Effect");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.BurstCount = 12;
        ps.Duration = 0.5f;
        // Equal bounds give every particle the same lifetime of 1 s, so the moment they are all
        // gone can be counted in steps.
        ps.MinLifetime = ps.MaxLifetime = 1f;
        Assert.False(ps.IsPlaying);

        ps.Play();
        w.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        ps.Pause();
        var before = ps.Live[0].Position;
        w.Step(10);
        Assert.Equal(before, ps.Live[0].Position);
        // Play after Pause carries on with the same particles, so the first one moves again from
        // where it stopped.
        ps.Play();
        w.Step(5);
        Assert.NotEqual(before, ps.Live[0].Position);

        // Not looping: no second burst; the particles die after their lifetime and the system ends.
        w.Step(60);
        // The steps taken while playing are 1 + 5 + 60 = 66, or 1.1 s, which is past the 1 s
        // lifetime; the 10 paused steps do not count.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Loop = true;
        ps.EmissionRate = 60f;
        ps.Play();
        w.Step(60);
        Assert.True(ps.IsEmitting);
        // One second at 60 particles per second, each living 1 s, takes the count well above the
        // 12 that a burst alone would give.
        Assert.True(ps.ParticleCount > 12);
        ps.Stop();
        // Stop removes the live particles at once, without a step, whereas Pause keeps them.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }
}
