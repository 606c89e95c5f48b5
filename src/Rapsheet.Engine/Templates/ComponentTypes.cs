/*
 * Indexes the concrete component classes of the given assemblies by name, so that a name in
 * content resolves to a type. The constructor fills the index through Add; Resolve only reads it.
 */
using System.Reflection;

namespace Rapsheet.Engine.Templates;

/// <summary>The component types content may name, by short name (or full name where two share one).</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies.Distinct())
        {
            Type?[] types;
            // When some types fail to load, the exception still carries the others, with null for
            // each failure.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                // Templates create components through Activator.CreateInstance, which needs a
                // public parameterless constructor.
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                Add(t.Name, t);
                if (t.FullName != null) Add(t.FullName, t);
            }
        }
    }

    private void Add(string name, Type t)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Type>();
        // A type without a namespace has equal short and full names; listed twice, it would look
        // ambiguous.
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>The type named <paramref name="name"/>, or null with <paramref name="problem"/> saying why.</summary>
    public Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (!byName.TryGetValue(name, out var list))
        {
            problem = $"no component type '{name}'";
            return null;
        }
        // With A.Door and B.Door, "Door" fails here but "A.Door" resolves.
        if (list.Count > 1)
        {
            problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))})";
            return null;
        }
        return list[0];
    }
}
