/*
 * Finds by reflection which per-frame and trigger callbacks a behaviour type overrides, and caches
 * the answer as flags per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrune.Engine;

/// <summary>Remembers, per behaviour type, which per-frame methods it overrides, so empty ones are never called.</summary>
internal static class LifecycleCache
{
    private static readonly ConcurrentDictionary<Type, LifecycleFlags> Cache = new();

    public static LifecycleFlags FlagsOf(Type type) => Cache.GetOrAdd(type, Compute);

    private static LifecycleFlags Compute(Type type)
    {
        var flags = LifecycleFlags.None;
        if (Overrides(type, nameof(Behaviour.Update))) flags |= LifecycleFlags.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) flags |= LifecycleFlags.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) flags |= LifecycleFlags.LateUpdate;
        // One flag covers all three callbacks, so a type overriding only OnTriggerExit still gets
        // Triggers.
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay)) || Overrides(type, nameof(Behaviour.OnTriggerExit)))
            flags |= LifecycleFlags.Triggers;
        return flags;
    }

    private static bool Overrides(Type type, string method)
    {
        // Stops before Behaviour, whose own empty bodies would otherwise match; overrides
        // inherited from a class in between still count.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            // The base definition check skips same-named methods that aren't overrides, such as an
            // Update(int) overload or a "new" Update.
            var m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .FirstOrDefault(x => x.Name == method && x.GetBaseDefinition().DeclaringType == typeof(Behaviour));
            if (m != null) return true;
        }
        return false;
    }
}
