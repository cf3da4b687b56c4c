/*
 * Reflects once per behaviour type to learn which of the three per-frame hooks it overrides, and
 * caches the answer so later lookups cost one dictionary read.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kobble.Platform.Nodes;

/// <summary>Which per-frame hooks a behaviour type overrides, so the frame only calls those that do something.</summary>
internal sealed class HookTable
{
    static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public bool Update, FixedUpdate, LateUpdate;

    public static HookTable For(Type t) => Cache.GetOrAdd(t, static type => new HookTable
    {
        Update = Overrides(type, nameof(Behaviour.Update)),
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
    });

    static bool Overrides(Type type, string name)
    {
        // The base definition must lead back to Behaviour, so a method that merely hides the hook
        // with the same name does not count as an override.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
