namespace Fernhollow.Engine.World;

/// <summary>
/// Receives trigger callbacks. A component on either object of a touching pair hears them:
/// <see cref="OnTriggerEntered"/> once when the volumes start to overlap, <see cref="OnTriggerExited"/> once when they part
/// (or when one of the colliders is disabled or destroyed).
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEntered(Collider other);

    void OnTriggerExited(Collider other);
}
