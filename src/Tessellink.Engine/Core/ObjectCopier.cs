using System.Collections;
using System.Reflection;

namespace Tessellink.Engine;

/// <summary>
/// Points the fields of a copied component into the copied tree: a field holding a scene object or a
/// component of the source tree gets its copy, and so does a delegate bound to one (a method-group
/// callback such as a button's click handler). Arrays and lists are copied, so the copy never shares one
/// with its source, and their elements are mapped the same way. References outside the copied tree stay
/// as they are.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
        if (copy is IRemapOnCopy remap) remap.RemapCopiedReferences(o => map.TryGetValue(o, out var m) ? m : o);
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case Delegate d:
                return MapDelegate(d, map);
            case Array { Rank: 1 } array:
            {
                var copy = (Array)array.Clone();
                if (MayHoldReferences(array.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(MapValue(e, map), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type, value)!;
            if (MayHoldReferences(type.GetGenericArguments()[0]))
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is { } e) list[i] = MapValue(e, map);
            return list;
        }
        return value;
    }

    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is { } target && map.TryGetValue(target, out var copy))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), copy, parts[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    private static bool MayHoldReferences(Type element) =>
        !element.IsValueType && element != typeof(string);

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            fields = list.ToArray();
            FieldCache[t] = fields;
            return fields;
        }
    }
}
