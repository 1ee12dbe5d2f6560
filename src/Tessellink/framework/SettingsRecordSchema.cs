namespace Tessellink.Framework;

/// <summary>The stored fields of one settings record type, in index order.</summary>
public sealed class SettingsRecordSchema
{
    private readonly SettingsField?[] _byIndex;

    internal SettingsRecordSchema(Type recordType, IReadOnlyList<SettingsField> fields)
    {
        RecordType = recordType;
        Fields = fields;
        LastIndex = fields.Count == 0 ? -1 : fields[^1].Index;
        _byIndex = new SettingsField?[LastIndex + 1];
        foreach (var field in fields) _byIndex[field.Index] = field;
    }

    public Type RecordType { get; }

    public string Name => RecordType.Name;

    /// <summary>The stored fields, by ascending index.</summary>
    public IReadOnlyList<SettingsField> Fields { get; }

    /// <summary>The highest field index of the record; the writer stores it as the record's last index.</summary>
    public int LastIndex { get; }

    /// <summary>The field stored under <paramref name="index"/>, or null for an index the record does not
    /// use (a reserved index, or one from a newer build).</summary>
    public SettingsField? FieldAt(int index) =>
        index >= 0 && index < _byIndex.Length ? _byIndex[index] : null;

    /// <summary>A fresh record whose every field holds its default.</summary>
    public object CreateRecord() => Activator.CreateInstance(RecordType)!;
}
