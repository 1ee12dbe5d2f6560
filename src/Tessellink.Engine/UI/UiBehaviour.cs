using System.Reflection;

namespace Tessellink.Engine.UI;

/// <summary>
/// Base of the UI components. Copying an object (a template, a pooled cell) gives each copied component
/// its own callback lists and anchors, pointed into the copy: a button copied with its row calls the
/// copied row, not the template's.
/// </summary>
public abstract class UiBehaviour : Component, IRemapOnCopy
{
    private static readonly Dictionary<Type, FieldInfo[]> PartFields = new();

    protected internal override Component CloneMembers()
    {
        var copy = base.CloneMembers();
        foreach (var f in PartFieldsOf(GetType()))
            if (f.GetValue(this) is ICopiedPart part) f.SetValue(copy, part.CloneForCopy());
        return copy;
    }

    void IRemapOnCopy.RemapCopiedReferences(Func<object, object> map)
    {
        foreach (var f in PartFieldsOf(GetType()))
            if (f.GetValue(this) is ICopiedPart part) part.Remap(map);
    }

    private static FieldInfo[] PartFieldsOf(Type t)
    {
        lock (PartFields)
        {
            if (PartFields.TryGetValue(t, out var found)) return found;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(UiBehaviour); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(ICopiedPart).IsAssignableFrom(f.FieldType)) list.Add(f);
            found = list.ToArray();
            PartFields[t] = found;
            return found;
        }
    }
}
