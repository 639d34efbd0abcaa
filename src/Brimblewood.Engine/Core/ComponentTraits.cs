/*
 * Uses reflection to find out whether a component type replaces either tick handler, and caches
 * the answer per type so that Lifecycle lists only those components for ticking.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brimblewood.Engine.Core;

/// <summary>Which optional handlers a component type overrides, worked out once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> s_cache = new();

    private ComponentTraits(Type type)
    {
        Ticks = Overrides(type, nameof(Component.OnTick));
        LateTicks = Overrides(type, nameof(Component.OnLateTick));
    }

    public bool Ticks { get; }

    public bool LateTicks { get; }

    public static ComponentTraits For(Type type) => s_cache.GetOrAdd(type, t => new ComponentTraits(t));

    private static bool Overrides(Type type, string name)
    {
        // For an inherited override, the declaring type is the class that wrote it, so subclasses
        // of a ticking component tick too.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
