using System.Globalization;

namespace Tessellink.Store;

/// <summary>One achievement change waiting for a sign-in; stored as "key,Type,value" (for example "abc,Set,40").</summary>
public sealed class AchievementValue
{
    private const string TextFormat = "{0},{1},{2}";
    private const char Separator = ',';

    public AchievementValue(string key, AchievementChangeType type, int value)
    {
        Key = key;
        Type = type;
        Value = value;
    }

    /// <summary>The achievement's global id.</summary>
    public string Key { get; }
    public AchievementChangeType Type { get; }
    /// <summary>The progress of a Set; 0 for a Complete.</summary>
    public int Value { get; }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, TextFormat, Key, Type, Value);

    /// <summary>Reads the stored form; null when it is not one. Parts after the third are ignored.</summary>
    public static AchievementValue? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(Separator);
        if (parts.Length < 3) return null;
        if (!Enum.TryParse(parts[1], ignoreCase: false, out AchievementChangeType type)) return null;
        if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return null;
        return new AchievementValue(parts[0], type, value);
    }
}
