namespace Fernhollow.Engine.World;

/// <summary>
/// The states and transitions an <see cref="Animator"/> runs, built in code and shared by every animator that
/// uses it. Transitions from <see cref="AnyState"/> are tested before those of the current state; the first
/// whose conditions all hold (and whose exit time, if any, has passed) fires.
/// </summary>
public sealed class AnimatorController
{
    public const string AnyState = "Any State";

    private readonly List<AnimatorState> states = [];

    public IReadOnlyList<AnimatorState> States => states;

    public string? DefaultState { get; private set; }

    /// <summary>Adds a state; the first one added is where animators start.</summary>
    /// <param name="name">The state's name, unique in the controller.</param>
    /// <param name="motion">What the state plays; none holds the pose.</param>
    /// <param name="speed">The state's own playback speed.</param>
    /// <param name="speedParameter">A float parameter that multiplies the state's speed (the walk's "speed").</param>
    public AnimatorController AddState(string name, IMotion? motion = null, float speed = 1f, string? speedParameter = null)
    {
        if (Find(name) != null)
        {
            throw new ArgumentException($"The state '{name}' exists already.", nameof(name));
        }

        states.Add(new AnimatorState(name, motion, speed, speedParameter));
        DefaultState ??= name;
        return this;
    }

    public AnimatorController SetDefault(string name)
    {
        DefaultState = Find(name)?.Name ?? throw new ArgumentException($"No state '{name}'.", nameof(name));
        return this;
    }

    /// <summary>A transition fired by a trigger parameter.</summary>
    public AnimatorController AddTransition(string from, string to, string trigger) =>
        AddTransition(from, to, exitTime: null, new AnimatorCondition(trigger, ConditionMode.Trigger));

    /// <summary>A transition on conditions; <paramref name="exitTime"/> (seconds in the state) holds it back until then.</summary>
    public AnimatorController AddTransition(string from, string to, float? exitTime, params AnimatorCondition[] conditions)
    {
        var target = Find(to) ?? throw new ArgumentException($"No state '{to}'.", nameof(to));
        var transition = new AnimatorTransition(target, exitTime, conditions);
        if (from == AnyState)
        {
            AnyTransitions.Add(transition);
        }
        else
        {
            (Find(from) ?? throw new ArgumentException($"No state '{from}'.", nameof(from))).Transitions.Add(transition);
        }

        return this;
    }

    internal List<AnimatorTransition> AnyTransitions { get; } = [];

    internal AnimatorState? Find(string name)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return states[i];
            }
        }

        return null;
    }
}
