namespace Tessellink.Framework;

/// <summary>The app's name in one language, for the build pipeline's store resources.</summary>
public class LocalizeAppName
{
    /// <summary>Language key of the Android resource.</summary>
    [SettingsField(0)] public virtual string? AndroidKey { get; set; }

    /// <summary>Language key on iOS.</summary>
    [SettingsField(1)] public virtual string? IosKey { get; set; }

    [SettingsField(2)] public virtual string? AppName { get; set; }
}
