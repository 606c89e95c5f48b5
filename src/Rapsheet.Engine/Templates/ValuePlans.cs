/*
 * Makes the values that content files give to components and writes them into public members by
 * reflection. A plan is made once and its Build runs at each instantiation with that build's
 * BuildContext, so nested plans call each other recursively and the context passes down unchanged.
 * Entity references and bindings look up ctx.Names during Build, so the named entities, with the
 * children and components being pointed at, must exist by then. Plans keep no state between
 * builds; the member lookups are cached for the whole process.
 */
using System.Collections;
using System.Reflection;

namespace Rapsheet.Engine.Templates;

/// <summary>A public field or settable property that content may set.</summary>
internal sealed class MemberSetter
{
    /// <summary>
    /// Exactly one of these two is set, since Look is the only caller of the constructor; the
    /// null-forgiving accesses below rely on it.
    /// </summary>
    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? propertyInfo;

    private MemberSetter(FieldInfo? f, PropertyInfo? p)
    {
        fieldInfo = f;
        propertyInfo = p;
    }

    public Type Type => fieldInfo != null ? fieldInfo.FieldType : propertyInfo!.PropertyType;
    public string Name => fieldInfo != null ? fieldInfo.Name : propertyInfo!.Name;

    public T? Attribute<T>() where T : Attribute =>
        fieldInfo != null ? fieldInfo.GetCustomAttribute<T>(inherit: true) : propertyInfo!.GetCustomAttribute<T>(inherit: true);

    /// <summary>The kind of template the member must hold, when it says (looked up once: content names the same fields over and over).</summary>
    public TemplateOfAttribute? TemplateOf
    {
        get
        {
            if (!templateOfKnown)
            {
                templateOf = Attribute<TemplateOfAttribute>();
                templateOfKnown = true;
            }
            return templateOf;
        }
    }

    private TemplateOfAttribute? templateOf;
    /// <summary>
    /// Kept apart from templateOf because null is a valid answer: without the flag, members lacking
    /// the attribute would be searched again at every read.
    /// </summary>
    private bool templateOfKnown;

    public void Set(object target, object? value)
    {
        if (fieldInfo != null) fieldInfo.SetValue(target, value);
        else propertyInfo!.SetValue(target, value);
    }

    // Members by type and name for every world of the process: a member never changes, and the
    // street's templates alone name MeshRenderer.Color thousands of times.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MemberSetter?> Known = new();

    /// <summary>
    /// A failed lookup is cached as null too, so a name that cannot be set costs reflection only
    /// once per type.
    /// </summary>
    public static MemberSetter? Find(Type type, string name) =>
        Known.GetOrAdd((type, name), static key => Look(key.Item1, key.Item2));

    /// <summary>
    /// Names match case-sensitively and a usable field wins over a property. Readonly and const
    /// fields, indexers and properties without a public setter give null.
    /// </summary>
    private static MemberSetter? Look(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f != null && !f.IsInitOnly && !f.IsLiteral) return new MemberSetter(f, null);
        var p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (p != null && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) return new MemberSetter(null, p);
        return null;
    }
}

/// <summary>How one value is made at each instantiation (references resolve against that build's entities).</summary>
internal abstract class ValuePlan
{
    public abstract object? Build(BuildContext ctx);
}

/// <summary>An immutable value, shared by every instance.</summary>
internal sealed class ConstPlan : ValuePlan
{
    public ConstPlan(object? value) => Value = value;
    public object? Value { get; }
    public override object? Build(BuildContext ctx) => Value;
}

/// <summary>
/// Builds a new collection each time, so instances never share one; no items gives an empty
/// collection, not null. A type that is not an array must implement IList and have a public
/// parameterless constructor.
/// </summary>
internal sealed class ListPlan : ValuePlan
{
    private readonly Type collectionType;
    private readonly Type elementType;
    private readonly ValuePlan[] items;

    public ListPlan(Type collectionType, Type elementType, ValuePlan[] items)
    {
        this.collectionType = collectionType;
        this.elementType = elementType;
        this.items = items;
    }

    public override object? Build(BuildContext ctx)
    {
        if (collectionType.IsArray)
        {
            var arr = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++) arr.SetValue(items[i].Build(ctx), i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        foreach (var it in items) list.Add(it.Build(ctx));
        return list;
    }
}

internal sealed class ObjectPlan : ValuePlan
{
    private readonly Type type;
    private readonly List<(MemberSetter Member, ValuePlan Value)> fields;

    public ObjectPlan(Type type, List<(MemberSetter, ValuePlan)> fields)
    {
        this.type = type;
        this.fields = fields;
    }

    public override object? Build(BuildContext ctx)
    {
        // Held as object so that a struct stays boxed: the setters then write into this same box,
        // where a typed copy would lose the values. Members are set in list order, so a repeated
        // one keeps its last value.
        var obj = Activator.CreateInstance(type)!;
        foreach (var (m, v) in fields) m.Set(obj, v.Build(ctx));
        return obj;
    }
}

internal enum RefKind { Entity, Transform, Component }

/// <summary>"$Name" or "$Name/Child/Path": an entity of the same file, its transform or its component of the field's type.</summary>
internal sealed class RefPlan : ValuePlan
{
    private readonly string name;
    private readonly string? childPath;
    private readonly RefKind kind;
    private readonly Type componentType;
    private readonly string where;

    public RefPlan(string name, string? childPath, RefKind kind, Type componentType, string where)
    {
        this.name = name;
        this.childPath = childPath;
        this.kind = kind;
        this.componentType = componentType;
        this.where = where;
    }

    public override object? Build(BuildContext ctx)
    {
        // A name unknown to this build gives null without a log entry, while a missing child or
        // component is logged with its place in the content.
        if (!ctx.Names.TryGetValue(name, out var e)) return null;
        if (childPath != null)
        {
            // Find goes down one name per segment: "$Door/Frame/Hinge" starts at Door, takes its
            // first child named Frame, then Hinge below that.
            var t = e.Transform.Find(childPath);
            if (t == null)
            {
                Log.Error($"{where}: '{name}' has no child '{childPath}'");
                return null;
            }
            e = t.Entity;
        }
        return kind switch
        {
            RefKind.Entity => e,
            RefKind.Transform => e.Transform,
            _ => ResolveComponent(e),
        };
    }

    private object? ResolveComponent(Entity e)
    {
        var c = e.GetComponent(componentType);
        if (c == null) Log.Error($"{where}: '{e.Name}' has no {componentType.Name}");
        return c;
    }
}

/// <summary>
/// Ties a method to an entity or component of the current build. The method and argument are shared
/// by all builds; only the target differs.
/// </summary>
internal sealed class BindingPlan : ValuePlan
{
    private readonly string name;
    private readonly MethodInfo method;
    private readonly int componentIndex;   // -1: the entity itself
    private readonly object? argument;

    public BindingPlan(string name, MethodInfo method, int componentIndex, object? argument)
    {
        this.name = name;
        this.method = method;
        this.componentIndex = componentIndex;
        this.argument = argument;
    }

    public override object? Build(BuildContext ctx)
    {
        // Unlike RefPlan, an unknown name throws here.
        var e = ctx.Names[name];
        // The component is chosen by position, so 2 means the third one: the entity's components
        // must stand in the order the index was worked out for.
        object target = componentIndex < 0 ? e : e.Components[componentIndex];
        return new Binding(target, method, argument);
    }
}
