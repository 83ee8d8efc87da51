/*
 * Reflects over a component type's inheritance chain and caches the hook flags by type;
 * Scene.Enlist reads them to choose the phase lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quellary.Engine.Scene;

/// <summary>Which per-frame hooks each component type overrides, worked out once per type.</summary>
internal static class FrameHookTable
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FrameHooks> Table = new();

    public static FrameHooks Of(Type type) => Table.GetOrAdd(type, static t => Find(t));

    private static FrameHooks Find(Type type)
    {
        var hooks = FrameHooks.None;
        // Stops before Component, whose own empty virtual hooks would otherwise give every type
        // all three flags.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Declared))
            {
                // The base definition of an override is Component's virtual method, so a
                // same-named method that hides the hook with new is not counted.
                if (method.GetParameters().Length == 0 && method.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    hooks |= method.Name switch
                    {
                        nameof(Component.FixedUpdate) => FrameHooks.FixedUpdate,
                        nameof(Component.Update) => FrameHooks.Update,
                        nameof(Component.LateUpdate) => FrameHooks.LateUpdate,
                        _ => FrameHooks.None,
                    };
                }
            }
        }
        return hooks;
    }
}
