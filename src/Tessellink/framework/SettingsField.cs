using System.Reflection;

namespace Tessellink.Framework;

/// <summary>One stored field of a settings record: its index, its stored form and the property that
/// holds it.</summary>
public sealed class SettingsField
{
    private readonly PropertyInfo _property;

    internal SettingsField(int index, PropertyInfo property, SettingsFieldKind kind, Type? valueType, bool isSecret)
    {
        Index = index;
        _property = property;
        Kind = kind;
        ValueType = valueType;
        IsSecret = isSecret;
    }

    public int Index { get; }

    /// <summary>The property's name, which is also the field's name in the settings sources.</summary>
    public string Name => _property.Name;

    public SettingsFieldKind Kind { get; }

    /// <summary>The enumeration type of an <see cref="SettingsFieldKind.Enum"/> field, the record type of a
    /// <see cref="SettingsFieldKind.Record"/> field, the element record type of a
    /// <see cref="SettingsFieldKind.RecordArray"/> field; null for the other kinds.</summary>
    public Type? ValueType { get; }

    public bool IsSecret { get; }

    public object? GetValue(object record) => _property.GetValue(record);

    public void SetValue(object record, object? value) => _property.SetValue(record, value);
}
