using Tessellink.Framework;

namespace Tessellink.Store;

/// <summary>The player's profile at a platform service.</summary>
public class SocialInfo
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>Address of the profile picture; only Facebook gives one.</summary>
    public string ProfileUrl { get; set; } = "";
    /// <summary>A loaded profile picture, when a service gives one.</summary>
    public WebImage? ProfileTexture { get; set; }
}
