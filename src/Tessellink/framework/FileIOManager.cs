using Tessellink.Engine;
using Tessellink.Shell;

namespace Tessellink.Framework;

/// <summary>
/// Reads the game-data texts under "GameData/": a copy in the data folder wins over the packaged one, so a
/// developer can try changed data without a rebuild.
/// </summary>
public static class FileIOManager
{
    /// <summary>
    /// The text of "GameData/" + path + ext in the data folder, else of the packaged "GameData/" + path
    /// (found with or without the extension); null when neither exists or the name would leave "GameData/".
    /// </summary>
    public static string? ReadTextFile(string path, string ext)
    {
        if (!IsGameDataName(path + ext))
        {
            Log.Error("ReadTextFile Failed: '" + path + ext + "' is not a name inside " + GlobalDefine.ContentsPath);
            return null;
        }
        var local = PathHelper.GetPersistentFile(GlobalDefine.ContentsPath + path + ext);
        if (local != null)
        {
            try
            {
                var text = File.ReadAllText(local);
                Log.Info("GameData override: " + local);
                return text;
            }
            catch (Exception e)
            {
                Log.Error("ReadTextFile Failed: " + e.Message);
            }
        }
        var assets = EngineContext.Current.Assets;
        return assets.ReadText(GlobalDefine.ContentsPath + path) ?? assets.ReadText(GlobalDefine.ContentsPath + path + ext);
    }

    /// <summary>Writes the text to the first data-folder candidate under "GameData/".</summary>
    public static bool WriteTextFile(string path, string ext, string text)
    {
        if (!IsGameDataName(path + ext)) return false;
        return PathHelper.SaveData(GlobalDefine.ContentsPath + path + ext, System.Text.Encoding.UTF8.GetBytes(text), 0);
    }

    /// <summary>The packaged sound file "GameData/" + path, or null; <paramref name="ext"/> is not used
    /// (sound names carry their own).</summary>
    public static string? GetSoundFile(string path, string ext)
    {
        if (!IsGameDataName(path)) return null;
        var assets = EngineContext.Current.Assets;
        var full = assets.PathOf(GlobalDefine.ContentsPath + path);
        return full != null && File.Exists(full) ? full : null;
    }

    // A game-data name stays inside "GameData/": no rooted path, no climbing out.
    private static bool IsGameDataName(string name) => PathHelper.IsConfinedName(name);
}
