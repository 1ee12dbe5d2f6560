namespace Tessellink.Framework;

/// <summary>A leaderboard of the platform game services.</summary>
public class LeaderboardTemplate
{
    [SettingsField(0)] public virtual string? Key { get; set; }

    [SettingsField(1)] public virtual string? GoogleId { get; set; }

    [SettingsField(2)] public virtual string? GameCenterId { get; set; }
}
