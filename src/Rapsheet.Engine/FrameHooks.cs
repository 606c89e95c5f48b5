using System.Collections.Concurrent;
using System.Reflection;

namespace Rapsheet.Engine;

/// <summary>The per-frame hooks a component type overrides, so a frame walk passes by the others.</summary>
[Flags]
internal enum FrameHooks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class FrameHookTable
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> known = new();

    /// <summary>The hooks <paramref name="type"/> or one of its bases below <see cref="Component"/> overrides.</summary>
    public static FrameHooks Of(Type type) => known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Update)) ? FrameHooks.Update : 0)
        | (Overrides(t, nameof(Component.LateUpdate)) ? FrameHooks.LateUpdate : 0)
        | (Overrides(t, nameof(Component.FixedUpdate)) ? FrameHooks.FixedUpdate : 0));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
