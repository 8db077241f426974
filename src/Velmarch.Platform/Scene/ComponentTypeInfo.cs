/*
 * Reflects on a component type to build its hook flags, then caches them so later lookups skip the
 * reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmarch.Platform.Scene;

/// <summary>Remembers per component type whether it overrides the per-frame methods (a pure memo, shared safely).</summary>
internal static class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Racing first calls may each run Inspect, harmlessly, since the result depends only on the
    /// type.
    /// </summary>
    public static ComponentHooks HooksOf(Type type) => Cache.GetOrAdd(type, Inspect);

    private static ComponentHooks Inspect(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            hooks |= ComponentHooks.Update;
        }
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate class counts too; a method that hides the
        // base one with "new" is its own base definition, so it does not.
        return info is not null && info.GetBaseDefinition().DeclaringType != info.DeclaringType;
    }
}
