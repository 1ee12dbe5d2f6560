namespace Tessellink.Framework;

/// <summary>Marks a property of a settings record as stored under a fixed field index. The index is
/// part of the file format: once assets carry it, it never moves to another field.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SettingsFieldAttribute(int index) : Attribute
{
    public int Index { get; } = index;

    /// <summary>A password or merchant key. The settings sources and packaged assets must leave it empty;
    /// the settings tool refuses a value.</summary>
    public bool IsSecret { get; init; }
}
