using System.Reflection;

namespace Rapsheet.Engine;

/// <summary>The per-frame hooks a component type replaces; the frame walks only the components that replace each.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>Which per-frame hooks each component type replaces, found once per type.</summary>
internal static class FrameHookTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> Known = new();

    public static FrameHooks Of(Type type) => Known.GetOrAdd(type, static t =>
        (Replaces(t, nameof(Component.FixedUpdate)) ? FrameHooks.FixedUpdate : 0)
        | (Replaces(t, nameof(Component.Update)) ? FrameHooks.Update : 0)
        | (Replaces(t, nameof(Component.LateUpdate)) ? FrameHooks.LateUpdate : 0));

    private static bool Replaces(Type t, string hook) =>
        t.GetMethod(hook, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.DeclaringType != typeof(Component);
}
