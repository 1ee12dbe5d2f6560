namespace Tessellink.Store;

/// <summary>The kinds of platform service; only Facebook and the game service are registered.</summary>
public enum ServiceType
{
    None = 0,
    Facebook = 1,
    Google = 2,
    GameCenter = 3,
}
