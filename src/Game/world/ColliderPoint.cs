using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.World;
using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>
/// The hit point of a house: a worker entering its trigger volume hands over its power (double for a super
/// worker, a share of the house's total for the hero). The house is this object's parent.
/// </summary>
public sealed class ColliderPoint : Component, ITriggerListener
{
    private Building? house;

    public void OnTriggerEntered(Collider other)
    {
        if (IsDestroyed || SceneObject.IsDestroyed)
        {
            return;
        }

        house ??= SceneObject.Parent?.GetComponent<Building>();
        if (house == null)
        {
            return;
        }

        var worker = other.SceneObject;
        if (worker.GetComponent<WorkChar>() is { } walker && (walker.charType == WorkChar.Removed || !walker.IsHitPointOfTarget(SceneObject)))
        {
            // Removed already, or walking past on its way to another house.
            return;
        }

        float view = MapManager.Instance?.mapYield?.workerViewPower ?? 0f;
        Vector3 at = worker.Transform.Position;
        switch (worker.Tag)
        {
            case Constant.TagWorker:
                house.OnWorkerPointTriggerEnter(view, new BigInteger(view), at);
                break;
            case Constant.TagSuperWorker:
                house.OnWorkerPointTriggerEnter(view * 2f, new BigInteger(view * 2f), at);
                break;
            case Constant.TagWorkerHero:
                house.OnWorkerHeroPointTriggerEnter(at);
                break;
        }
    }

    public void OnTriggerExited(Collider other)
    {
    }
}
