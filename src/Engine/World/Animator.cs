using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters (triggers, floats, bools) drive the
/// transitions between named states, and the current state's motion moves the object relative to its rest pose.
/// <see cref="Speed"/> is the playback speed (0 freezes the pose). A trigger stays set until a transition uses it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    private Vector3 restPosition;
    private UI.RectTransform? rect;
    private Quaternion restRotation = Quaternion.Identity;
    private bool restCaptured;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            CurrentState = value?.DefaultState is { } d ? value.Find(d) : null;
            StateTime = 0f;
        }
    }

    /// <summary>Playback speed: 1 normal, 0 frozen.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState { get; private set; }

    public string CurrentStateName => CurrentState?.Name ?? string.Empty;

    /// <summary>Seconds played in the current state (scaled by the speeds).</summary>
    public float StateTime { get; private set; }

    /// <summary>Raised with the new state's name whenever a transition fires.</summary>
    public event Action<string>? StateChanged;

    public bool IsInState(string name) => CurrentState?.Name == name;

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>Jumps to a state now, whatever the transitions say.</summary>
    public void Play(string state)
    {
        var target = controller?.Find(state);
        if (target == null)
        {
            Log.Warn($"Animator on '{Name}': no state '{state}'.");
            return;
        }

        Enter(target);
    }

    /// <summary>Takes the current local pose as the rest pose the motions play around.</summary>
    public void CaptureRestPose()
    {
        // A UI object is placed by its rectangle: its anchored position is the rest position the motion moves.
        rect = GetComponent<UI.RectTransform>();
        restPosition = rect != null ? new Vector3(rect.AnchoredPosition, Transform.LocalPosition.Z) : Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        restCaptured = true;
    }

    /// <summary>Evaluates transitions and advances the motion by <paramref name="dt"/> (the engine calls it after Tick).</summary>
    public void Evaluate(float dt)
    {
        if (controller == null || CurrentState == null)
        {
            return;
        }

        if (!restCaptured)
        {
            CaptureRestPose();
        }

        // One transition per frame, tested before time moves, so a trigger set this frame shows this frame.
        if (TryTransition(controller.AnyTransitions) || TryTransition(CurrentState.Transitions))
        {
            StateChanged?.Invoke(CurrentState.Name);
        }

        var state = CurrentState;
        float stateSpeed = state.Speed * (state.SpeedParameter != null ? GetFloat(state.SpeedParameter) : 1f);
        StateTime += dt * Speed * stateSpeed;
        state.Motion?.Apply(Transform, restPosition, restRotation, StateTime);
        MoveRect();
    }

    /// <summary>On a UI object, hands the motion's position to the rectangle (turn and scale already act through the transform).</summary>
    private void MoveRect()
    {
        if (rect != null)
        {
            var p = Transform.LocalPosition;
            rect.AnchoredPosition = new Vector2(p.X, p.Y);
        }
    }

    protected internal override void LateTick(float dt) => Evaluate(dt);

    private bool TryTransition(List<AnimatorTransition> transitions)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.Target == CurrentState && t.Conditions.Length > 0 && t.Conditions[0].Mode != ConditionMode.Trigger)
            {
                continue;
            }

            if (t.ExitTime is { } exit && StateTime < exit)
            {
                continue;
            }

            if (!ConditionsHold(t.Conditions))
            {
                continue;
            }

            for (int c = 0; c < t.Conditions.Length; c++)
            {
                if (t.Conditions[c].Mode == ConditionMode.Trigger)
                {
                    triggers.Remove(t.Conditions[c].Parameter);
                }
            }

            Enter(t.Target);
            return true;
        }

        return false;
    }

    private bool ConditionsHold(AnimatorCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            bool ok = c.Mode switch
            {
                ConditionMode.Trigger => triggers.Contains(c.Parameter),
                ConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                ConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                ConditionMode.IsTrue => GetBool(c.Parameter),
                ConditionMode.IsFalse => !GetBool(c.Parameter),
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Enter(AnimatorState target)
    {
        CurrentState = target;
        StateTime = 0f;
        if (restCaptured)
        {
            Transform.LocalPosition = restPosition;
            Transform.LocalRotation = restRotation;
            MoveRect();
        }
    }
}
