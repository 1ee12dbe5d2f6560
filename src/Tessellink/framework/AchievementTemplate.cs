namespace Tessellink.Framework;

/// <summary>An achievement of the platform game services.</summary>
public class AchievementTemplate
{
    [SettingsField(0)] public virtual string? Key { get; set; }

    /// <summary>Id on the Android game service.</summary>
    [SettingsField(1)] public virtual string? GoogleId { get; set; }

    /// <summary>Id on iOS.</summary>
    [SettingsField(2)] public virtual string? GameCenterId { get; set; }

    /// <summary>Steps of an incremental achievement.</summary>
    [SettingsField(3)] public virtual int StepCount { get; set; }
}
