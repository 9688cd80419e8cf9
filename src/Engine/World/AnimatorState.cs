/*
 * Holds a state's settings and outgoing transitions; the playback time lives in Animator, so
 * several animators can share it.
 */
namespace Fernhollow.Engine.World;

/// <summary>A named state: a motion played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, IMotion? motion, float speed, string? speedParameter)
    {
        Name = name;
        Motion = motion;
        Speed = speed;
        SpeedParameter = speedParameter;
    }

    public string Name { get; }

    public IMotion? Motion { get; }

    public float Speed { get; }

    /// <summary>
    /// Null means a factor of 1; a float not yet set reads 0 and stops the state's time.
    /// </summary>
    public string? SpeedParameter { get; }

    internal List<AnimatorTransition> Transitions { get; } = [];
}
