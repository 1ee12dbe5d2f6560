namespace Tessellink.Lobby;

/// <summary>Which face the lobby's media button shows.</summary>
public enum TYPE_MEDIA
{
    NONE = 0,
    FACEBOOK = 1,
    YOUTUBE = 2,
}
