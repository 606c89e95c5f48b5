namespace Rapsheet.Engine.Templates;

/// <summary>A field that content must set: a component entry without it does not load.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredFieldAttribute : Attribute
{
}

/// <summary>A component that works only beside another on the same entity (a fighter and its mover).</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute : Attribute
{
    public RequiresComponentAttribute(Type type) => Type = type;

    public Type Type { get; }
}

/// <summary>A template field whose template must carry a component of the type on its root (a weapon's projectile).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateOfAttribute : Attribute
{
    public TemplateOfAttribute(Type type) => Type = type;

    public Type Type { get; }
}
