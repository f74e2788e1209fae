using System.Collections.Concurrent;
using System.Reflection;

namespace VornBlast.Engine;

/// <summary>
/// Which per-frame hooks a component type overrides, found once per type. The host calls
/// <c>Update</c> and <c>FixedUpdate</c> only on components that have them: most (renderers,
/// colliders, widgets' parts) have neither, and a call that does nothing still costs a frame
/// its share. A type's overrides never change, so the table is shared by every host.
/// </summary>
internal readonly record struct ComponentHooks(bool update, bool fixedUpdate)
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> byType = new();

    public static ComponentHooks Of(Type type) => byType.GetOrAdd(type, static t =>
        new ComponentHooks(Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.FixedUpdate))));

    // a method hiding the hook with `new` is not an override: the engine never reaches it
    static bool Overrides(Type type, string hook)
    {
        const BindingFlags DECLARED = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (t.GetMethod(hook, DECLARED, Type.EmptyTypes) is { IsVirtual: true } m && m.GetBaseDefinition().DeclaringType == typeof(Component))
                return true;
        return false;
    }
}
