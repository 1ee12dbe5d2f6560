using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Shell.Anim;

/// <summary>
/// The shared caches of the sprite animations: one parsed file and one atlas per key (a path cut before
/// its first '.'), shared by every player. Lives for the whole run; emptied when the boot and the main
/// menu scenes go away.
/// </summary>
public sealed class AF_STM
{
    public const string AtlasExtension = ".png";

    public static AF_STM I => GameSession.Current.Of(static () => new AF_STM());

    public readonly Dictionary<string, AF_SPRITE_DATA?> Dic_Sprite = new(StringComparer.Ordinal);
    /// <summary>Atlas images as packaged asset paths; an entry may hold none (a missing atlas).</summary>
    public readonly Dictionary<string, string?> Dic_Texture = new(StringComparer.Ordinal);

    public static string KeyOf(string path)
    {
        int dot = path.IndexOf('.');
        return dot < 0 ? path : path[..dot];
    }

    /// <summary>The shared record of the file, or null when there is no such file.</summary>
    /// <exception cref="InvalidDataException">The file is damaged; nothing is cached, so the next request tries again.</exception>
    public AF_SPRITE_DATA? GetResource_Sprite(AF_SPRITE_ANI player, string path)
    {
        string key = KeyOf(path);
        player.m_path_spb = key;
        if (Dic_Sprite.TryGetValue(key, out var cached))
        {
            if (cached is { isEmpty: false }) return cached;
            Dic_Sprite.Remove(key);
        }
        var data = new AF_SPRITE_DATA(key);
        if (data.isEmpty) return null;
        Dic_Sprite[key] = data;
        return data;
    }

    /// <summary>The packaged path of the atlas image, or null when it is missing (also cached).</summary>
    public string? GetResource_Texture(AF_SPRITE_ANI player, string path)
    {
        string key = KeyOf(path);
        player.m_path_png = key;
        if (Dic_Texture.TryGetValue(key, out var cached))
        {
            if (cached != null) return cached;
            Dic_Texture.Remove(key);
        }
        string relative = AF_SPRITE_DATA.ResourceFolder + key + AtlasExtension;
        string? texture = EngineContext.Current.Assets.Exists(relative) ? relative : null;
        if (texture == null) Log.Warning("Sprite-animation atlas missing: " + relative);
        Dic_Texture[key] = texture;
        return texture;
    }

    public void Resource_Clear()
    {
        Dic_Sprite.Clear();
        Dic_Texture.Clear();
    }

    public bool Resource_Remove(AF_SPRITE_ANI player)
    {
        bool removed = player.m_path_spb != null && Dic_Sprite.Remove(player.m_path_spb);
        removed |= player.m_path_png != null && Dic_Texture.Remove(player.m_path_png);
        return removed;
    }
}
