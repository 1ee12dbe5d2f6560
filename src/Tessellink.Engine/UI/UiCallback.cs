using System.Globalization;
using System.Reflection;

namespace Tessellink.Engine.UI;

/// <summary>
/// One callback of a button, toggle or tween: either a delegate, or a method of a target object called
/// by name. A by-name call's parameters are read when it runs, each from a field (or property) of a
/// source object, or given as a fixed value; so a popup may change its answer text after set-up and the
/// opener receives the current value.
/// </summary>
public sealed class UiCallback
{
    private static readonly Dictionary<(Type, string, int), MethodInfo?> MethodCache = new();
    private readonly Action? _action;
    private readonly List<Parameter> _parameters = new();

    private UiCallback(Action? action, object? target, string? method)
    {
        _action = action;
        Target = target;
        MethodName = method;
    }

    public static UiCallback Of(Action action) => new(action, null, null);

    /// <summary>Calls <paramref name="method"/> of <paramref name="target"/>; add its parameters with
    /// <see cref="WithField"/> or <see cref="WithValue"/>.</summary>
    public static UiCallback Call(object target, string method) => new(null, target, method);

    public object? Target { get; private set; }
    public string? MethodName { get; }
    public bool IsDelegate => _action != null;

    /// <summary>Adds a parameter read at call time from the field or property <paramref name="member"/> of <paramref name="source"/>.</summary>
    public UiCallback WithField(object source, string member)
    {
        _parameters.Add(new Parameter(source, member, null));
        return this;
    }

    public UiCallback WithValue(object? value)
    {
        _parameters.Add(new Parameter(null, null, value));
        return this;
    }

    /// <summary>Runs the callback. A target that is gone or a method that cannot be found is logged and skipped.</summary>
    public void Invoke()
    {
        if (_action != null)
        {
            _action();
            return;
        }
        if (Target == null || MethodName == null) return;
        if (Target is Component c && !c.IsAlive || Target is SceneObject o && !o.IsAlive)
        {
            Log.Warning($"Callback '{MethodName}' skipped: its target is destroyed.");
            return;
        }
        var method = FindMethod(Target.GetType(), MethodName, _parameters.Count);
        if (method == null)
        {
            Log.Error($"Callback: {Target.GetType().Name} has no method '{MethodName}' taking {_parameters.Count} parameter(s).");
            return;
        }
        var types = method.GetParameters();
        var args = new object?[_parameters.Count];
        for (int i = 0; i < args.Length; i++) args[i] = Convert(_parameters[i].Read(), types[i].ParameterType);
        try { method.Invoke(Target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static MethodInfo? FindMethod(Type type, string name, int count)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name, count), out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .FirstOrDefault(x => x.Name == name && x.GetParameters().Length == count);
            MethodCache[(type, name, count)] = m;
            return m;
        }
    }

    private static object? Convert(object? value, Type to)
    {
        if (value == null || to.IsInstanceOfType(value)) return value;
        if (to == typeof(string)) return System.Convert.ToString(value, CultureInfo.InvariantCulture);
        return System.Convert.ChangeType(value, Nullable.GetUnderlyingType(to) ?? to, CultureInfo.InvariantCulture);
    }

    internal UiCallback Copy()
    {
        var c = new UiCallback(_action, Target, MethodName);
        c._parameters.AddRange(_parameters);
        return c;
    }

    internal void Remap(Func<object, object> map)
    {
        if (Target != null) Target = map(Target);
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Source is { } s) _parameters[i] = _parameters[i] with { Source = map(s) };
    }

    public override string ToString() => _action != null ? "delegate" : $"{Target?.GetType().Name}.{MethodName}";

    private readonly record struct Parameter(object? Source, string? Member, object? Value)
    {
        public object? Read()
        {
            if (Source == null || Member == null) return Value;
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = Source.GetType(); t != null; t = t.BaseType)
            {
                if (t.GetField(Member, Flags | BindingFlags.DeclaredOnly) is { } f) return f.GetValue(Source);
                if (t.GetProperty(Member, Flags | BindingFlags.DeclaredOnly) is { } p) return p.GetValue(Source);
            }
            Log.Error($"Callback parameter: {Source.GetType().Name} has no field '{Member}'.");
            return null;
        }
    }
}
