/*
 * Answers ray casts by testing the colliders one by one, and turns trigger overlaps into enter and
 * exit callbacks. StepTriggers snapshots each collider's shape and bounds into arrays that share
 * the collider list's indices, then narrows the pairs by grid, bounds and exact shape. Comparing
 * the pairs found with those of the step before yields the events, which are dispatched only after
 * the search is over.
 */
using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>The colliders of one runtime: ray casts and the trigger overlap step.</summary>
internal sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> triggers = [];
    private readonly List<TriggerEvent> events = [];
    private readonly List<ITriggerListener> listenerScratch = [];
    /// <summary>
    /// Pairs overlapping as of the last step, by Key. StepTriggers fills touchingNext and swaps the
    /// two, so both tables are reused.
    /// </summary>
    private Dictionary<long, (Collider A, Collider B)> touching = [];
    private Dictionary<long, (Collider A, Collider B)> touchingNext = [];
    private ColliderShape[] shapes = new ColliderShape[64];
    private Vector3[] mins = new Vector3[64];
    private Vector3[] maxs = new Vector3[64];
    private readonly SpatialGrid grid = new(4f);

    public int Count => colliders.Count;

    public void Add(Collider c)
    {
        if (!colliders.Contains(c))
        {
            colliders.Add(c);
        }
    }

    /// <summary>
    /// Leaves the touching table alone: a pair with this collider is missing from the next step's
    /// search and so gets its exit event there.
    /// </summary>
    public void Remove(Collider c)
    {
        colliders.Remove(c);
    }

    public bool RayCast(in Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggerMode)
    {
        bool hitTriggers = HitsTriggers(triggerMode);
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, hitTriggers))
            {
                continue;
            }

            // The best distance so far is also the ray's limit, so later shapes need only beat it.
            // The found test lets a first hit at exactly maxDistance count; on a tie the earlier
            // collider stays.
            if (c.GetShape().RayCast(ray, best, out float d, out var n) && (!found || d < best))
            {
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), n, d);
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// Appends without clearing, so the caller must pass an empty list for the count to cover this
    /// ray alone. Hits at equal distance come in no fixed order, as List.Sort is not stable.
    /// </summary>
    public int RayCastAll(in Ray ray, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggers triggerMode)
    {
        bool hitTriggers = HitsTriggers(triggerMode);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Accepts(c, layerMask, hitTriggers) && c.GetShape().RayCast(ray, maxDistance, out float d, out var n))
            {
                results.Add(new RaycastHit(c, ray.GetPoint(d), n, d));
            }
        }

        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Finds the overlapping pairs that involve a trigger and reports the pairs that began or ended.</summary>
    public void StepTriggers()
    {
        int n = colliders.Count;
        if (shapes.Length < n)
        {
            // At least doubles, so 65 colliders take the arrays from 64 to 128. Nothing is copied
            // over because the loop below refills each slot in use.
            int size = Math.Max(n, shapes.Length * 2);
            shapes = new ColliderShape[size];
            mins = new Vector3[size];
            maxs = new Vector3[size];
        }

        triggers.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            shapes[i] = c.GetShape();
            shapes[i].GetBounds(out mins[i], out maxs[i]);
            if (c.IsTrigger)
            {
                triggers.Add(c);
            }
        }

        touchingNext.Clear();
        // Without triggers no pair can qualify, so the search is skipped; pairs from the last step
        // still get their exits below.
        if (triggers.Count > 0)
        {
            // Only colliders that share a cell of the grid are tested against each other.
            grid.Clear();
            for (int i = 0; i < n; i++)
            {
                grid.Add(i, mins[i].X, mins[i].Z, maxs[i].X, maxs[i].Z);
            }

            grid.FindPairs();
            for (int p = 0; p < grid.PairCount; p++)
            {
                var (i, j) = grid.GetPair(p);
                var a = colliders[i];
                var b = colliders[j];
                if ((!a.IsTrigger && !b.IsTrigger) || a.SceneObject == b.SceneObject)
                {
                    continue;
                }

                // The grid knows only x and z, so height is first compared here. Boxes that just
                // touch pass on to the exact test.
                if (mins[i].X > maxs[j].X || mins[j].X > maxs[i].X
                    || mins[i].Y > maxs[j].Y || mins[j].Y > maxs[i].Y
                    || mins[i].Z > maxs[j].Z || mins[j].Z > maxs[i].Z)
                {
                    continue;
                }

                if (!ColliderShape.Overlaps(shapes[i], shapes[j]))
                {
                    continue;
                }

                long key = Key(a, b);
                touchingNext[key] = (a, b);
                if (!touching.ContainsKey(key))
                {
                    events.Add(new TriggerEvent(a, b, true));
                }
            }
        }

        // Covers pairs that moved apart as well as those that lost a collider or their only
        // trigger.
        foreach (var pair in touching)
        {
            if (!touchingNext.ContainsKey(pair.Key))
            {
                events.Add(new TriggerEvent(pair.Value.A, pair.Value.B, false));
            }
        }

        (touching, touchingNext) = (touchingNext, touching);
        Dispatch();
    }

    /// <summary>
    /// Gives the same key in either order: ids 7 and 3 both make 3 in the high half and 7 in the
    /// low. The uint cast stops a negative id from spreading its sign over the high half.
    /// </summary>
    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static bool HitsTriggers(QueryTriggers mode) =>
        mode == QueryTriggers.Collide || (mode == QueryTriggers.UseGlobal && Physics.QueriesHitTriggers);

    /// <summary>
    /// The layer is cut to 0 to 31 to pick one bit of the mask: layer 2 needs the bit of value 4.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0;

    private void Dispatch()
    {
        // Callbacks may move, disable or destroy anything; the events were gathered first.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Both objects are told, each receiving the other's collider, whichever of the two is
            // the trigger.
            Notify(e.A, e.B, e.Enter);
            Notify(e.B, e.A, e.Enter);
        }

        events.Clear();
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        // An earlier callback of the same dispatch may have destroyed the object.
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        listenerScratch.Clear();
        obj.GetComponents(listenerScratch);
        for (int i = 0; i < listenerScratch.Count; i++)
        {
            var listener = listenerScratch[i];
            // Checked right before each call, as the listener before may have disabled this one.
            // Listeners that are not components pass.
            if (listener is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            // A throwing listener is logged and the rest are still called.
            try
            {
                if (enter)
                {
                    listener.OnTriggerEntered(other);
                }
                else
                {
                    listener.OnTriggerExited(other);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{listener.GetType().Name}.{(enter ? "OnTriggerEntered" : "OnTriggerExited")} on '{obj.Name}'");
            }
        }

        listenerScratch.Clear();
    }

    private readonly record struct TriggerEvent(Collider A, Collider B, bool Enter);
}
