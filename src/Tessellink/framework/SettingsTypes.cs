using System.Reflection;

namespace Tessellink.Framework;

/// <summary>
/// The record and enumeration types the settings assets may hold. The set is closed: the reader builds
/// only these types, whatever the bytes say, and refuses to read any other. It is registered once per
/// process, on first use, and checked then: a stored property of a type the layout cannot hold, or two
/// properties under one index, stop the first read with an error.
/// </summary>
public static class SettingsTypes
{
    private static readonly Type[] RecordTypeList =
    [
        typeof(BuildSettings),
        typeof(LocalizeAppName),
        typeof(AdsSettings),
        typeof(GameSettings),
        typeof(AchievementTemplate),
        typeof(LeaderboardTemplate),
        typeof(InAppProductTemplate),
    ];

    private static readonly Type[] EnumTypeList =
    [
        typeof(PublisherType),
        typeof(BannerAdPositionType),
        typeof(ProductBuyType),
    ];

    private static readonly Dictionary<Type, SettingsRecordSchema> Schemas = Register();

    public static IReadOnlyList<Type> RecordTypes => RecordTypeList;

    public static IReadOnlyList<Type> EnumTypes => EnumTypeList;

    public static bool IsRecordType(Type type) => Schemas.ContainsKey(type);

    /// <summary>The stored fields of <paramref name="recordType"/>.</summary>
    /// <exception cref="ArgumentException">The type is not a settings record type.</exception>
    public static SettingsRecordSchema Get(Type recordType) =>
        Schemas.TryGetValue(recordType, out var schema)
            ? schema
            : throw new ArgumentException($"{recordType.Name} is not a settings record type", nameof(recordType));

    private static Dictionary<Type, SettingsRecordSchema> Register()
    {
        var schemas = new Dictionary<Type, SettingsRecordSchema>();
        foreach (var type in RecordTypeList)
            schemas.Add(type, new SettingsRecordSchema(type, StoredFields(type)));
        return schemas;
    }

    private static List<SettingsField> StoredFields(Type recordType)
    {
        if (recordType.GetConstructor(Type.EmptyTypes) is null)
            throw new InvalidOperationException($"{recordType.Name} needs a public parameterless constructor");

        var fields = new List<SettingsField>();
        foreach (var property in recordType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var mark = property.GetCustomAttribute<SettingsFieldAttribute>();
            if (mark is null) continue;
            string where = $"{recordType.Name}.{property.Name}";
            if (mark.Index < 0)
                throw new InvalidOperationException($"{where} has the negative field index {mark.Index}");
            if (property.GetMethod is not { IsPublic: true } || property.SetMethod is not { IsPublic: true })
                throw new InvalidOperationException($"{where} must have a public getter and setter");
            var (kind, valueType) = Classify(property.PropertyType)
                ?? throw new InvalidOperationException(
                    $"{where} is a {property.PropertyType.Name}, which the settings layout cannot store");
            if (mark.IsSecret && kind != SettingsFieldKind.Text)
                throw new InvalidOperationException($"{where} is marked secret but is not a text");
            if (fields.Find(f => f.Index == mark.Index) is { } other)
                throw new InvalidOperationException(
                    $"{where} and {recordType.Name}.{other.Name} share the field index {mark.Index}");
            fields.Add(new SettingsField(mark.Index, property, kind, valueType, mark.IsSecret));
        }
        fields.Sort((a, b) => a.Index.CompareTo(b.Index));
        return fields;
    }

    private static (SettingsFieldKind Kind, Type? ValueType)? Classify(Type type)
    {
        if (type == typeof(int)) return (SettingsFieldKind.Int32, null);
        if (type == typeof(float)) return (SettingsFieldKind.Float, null);
        if (type == typeof(string)) return (SettingsFieldKind.Text, null);
        if (Array.IndexOf(EnumTypeList, type) >= 0 && Enum.GetUnderlyingType(type) == typeof(int))
            return (SettingsFieldKind.Enum, type);
        if (Array.IndexOf(RecordTypeList, type) >= 0) return (SettingsFieldKind.Record, type);
        if (type.IsSZArray && Array.IndexOf(RecordTypeList, type.GetElementType()) >= 0)
            return (SettingsFieldKind.RecordArray, type.GetElementType());
        return null;
    }
}
