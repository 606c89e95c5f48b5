using System.Reflection;

namespace Rapsheet.Engine.Templates;

/// <summary>
/// A call wired in content: a target (a component, or the entity itself for <c>SetActive</c>), an
/// operation and at most one int or bool argument. Buttons and other widgets invoke their bindings.
/// </summary>
public sealed class Binding
{
    private readonly object target;
    private readonly MethodInfo method;
    private readonly object?[] args;
    // The call made once as a delegate, for the operations that return nothing: a press then calls it
    // directly, without the reflection call's garbage. Others go through reflection.
    private readonly Action? direct;

    public Binding(object target, MethodInfo method, object? argument)
    {
        this.target = target;
        this.method = method;
        Argument = argument;
        args = method.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { argument };
        direct = Direct(target, method, argument);
    }

    private static Action? Direct(object target, MethodInfo method, object? argument)
    {
        if (method.ReturnType != typeof(void)) return null;
        var ps = method.GetParameters();
        if (ps.Length == 0) return method.CreateDelegate<Action>(target);
        if (ps.Length != 1) return null;
        if (argument is int i && ps[0].ParameterType == typeof(int))
        {
            var call = method.CreateDelegate<Action<int>>(target);
            return () => call(i);
        }
        if (argument is bool b && ps[0].ParameterType == typeof(bool))
        {
            var call = method.CreateDelegate<Action<bool>>(target);
            return () => call(b);
        }
        return null;
    }

    public object Target => target;
    public string Call => method.Name;
    public object? Argument { get; }

    /// <summary>Builds a binding in code: the public method <paramref name="call"/> of <paramref name="target"/>.</summary>
    public static Binding To(object target, string call, object? argument = null)
    {
        var m = FindMethod(target.GetType(), call, argument?.GetType())
            ?? throw new ArgumentException($"{target.GetType().Name} has no public {call}({argument?.GetType().Name}).");
        return new Binding(target, m, argument);
    }

    public void Invoke()
    {
        if (target is Component c && c.IsDestroyed) return;
        if (target is Entity e && !e.IsAlive) return;
        if (direct != null)
        {
            try
            {
                direct();
            }
            catch (Exception ex)
            {
                Log.Fault(target, $"binding {method.Name}", ex);
            }
            return;
        }
        try
        {
            method.Invoke(target, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Fault(target, $"binding {method.Name}", ex.InnerException);
        }
    }

    /// <summary>A public instance method named <paramref name="name"/> taking nothing, or one argument of the given type.</summary>
    internal static MethodInfo? FindMethod(Type type, string name, Type? argType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (argType == null && ps.Length == 0) return m;
            if (argType != null && ps.Length == 1 && ps[0].ParameterType == argType) return m;
        }
        return null;
    }

    public override string ToString() => $"{target}.{method.Name}({Argument})";
}
