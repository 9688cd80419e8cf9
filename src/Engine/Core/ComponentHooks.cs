/*
 * Finds by reflection whether a component type replaces the base Tick, FixedTick and LateTick, and
 * caches the answer per type so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fernhollow.Engine;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentHooks
{
    public static readonly ComponentHooks None = new(false, false, false);

    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    private ComponentHooks(bool tick, bool fixedTick, bool lateTick)
    {
        HasTick = tick;
        HasFixedTick = fixedTick;
        HasLateTick = lateTick;
    }

    public bool HasTick { get; }

    public bool HasFixedTick { get; }

    public bool HasLateTick { get; }

    public static ComponentHooks Of(Type type) => Cache.GetOrAdd(type, t => new ComponentHooks(
        Overrides(t, nameof(Component.Tick)),
        Overrides(t, nameof(Component.FixedTick)),
        Overrides(t, nameof(Component.LateTick))));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(float)]);
        // The lookup returns the most derived match, so an override in an intermediate base class
        // counts too; a method still declared by Component itself, or none found, gives false.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
