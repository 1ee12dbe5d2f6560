using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Shell;

// Downloaded pictures (event banners, shop images) with a disk cache in the data folder.
public partial class STM
{
    public const string BannerCacheFolder = "Banner/";

    /// <summary>Pictures kept on disk at most: banners and offer-wall icons come and go over months of play,
    /// and a folder that only grows would fill the device. The oldest downloads go first.</summary>
    public const int MaxCachedPictures = 64;

    /// <summary>Result of <see cref="Load_Texture"/>: the picture, or null when none could be had.</summary>
    public sealed class Texture2DResult
    {
        public WebImage? m_texture;
    }

    /// <summary>The cache file name of an address: a hash of its UTF-8 text that is the same in every run
    /// (the runtime's string hash changes per process, which would make the cache never hit) and wide
    /// enough that two addresses never share a file.</summary>
    public static string CacheFileName(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url ?? "")));

    /// <summary>Deletes the oldest cached pictures beyond <see cref="MaxCachedPictures"/>, never <paramref name="keep"/>
    /// (the one just written); a file that cannot be deleted is logged and left.</summary>
    public static void TrimPictureCache(string folder, string keep)
    {
        var files = new DirectoryInfo(folder).GetFiles().OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();
        int kept = 0;
        foreach (var f in files)
        {
            if (string.Equals(f.FullName, Path.GetFullPath(keep), StringComparison.Ordinal) || ++kept < MaxCachedPictures) continue;
            try { f.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Load_Texture: could not remove the old cached picture " + f.FullName + ": " + e.Message);
            }
        }
    }

    /// <summary>The cache file of an address, under the data folder; null without a data folder.</summary>
    public static string? CacheFilePath(string url) =>
        PathHelper.persistentDataPath is { } root ? Path.Combine(root, BannerCacheFolder + CacheFileName(url)) : null;

    /// <summary>The picture at <paramref name="_textureUrl"/>, from the cache when it holds it, else
    /// downloaded and cached. The answer always comes, also when the cache cannot be written.</summary>
    public IEnumerator Load_Texture(string _textureUrl, Action<Texture2DResult>? completeAction)
    {
        Log.Info("[Load_Texture - 인터넷 경로] : " + _textureUrl);
        string? path = CacheFilePath(_textureUrl);
        var result = new Texture2DResult();
        Log.Info("[Load_Texture - 저장 경로] : " + path);
        if (path != null && File.Exists(path))
        {
            try
            {
                result.m_texture = WebImage.FromBytes(File.ReadAllBytes(path));
                if (result.m_texture != null)
                {
                    completeAction?.Invoke(result);
                    yield break;
                }
                Log.Warning("Load_Texture: the cached " + path + " is no picture; downloading again.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Load_Texture: could not read " + path + ": " + e.Message);
            }
        }
        using (var request = new Texture2DRequest(_textureUrl))
        {
            yield return G.ResourceManager.ProcessLoadTextureFromUrl(request);
            if (request.IsFailed || request.Texture2D == null)
            {
                completeAction?.Invoke(result);
                yield break;
            }
            result.m_texture = request.Texture2D;
            // The request frees its picture when it goes; the result keeps it.
            request.Texture2D = null;
        }
        if (path != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllBytes(path, result.m_texture.Data);
                TrimPictureCache(Path.GetDirectoryName(path)!, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Load_Texture: could not cache " + _textureUrl + " in " + path + ": " + e.Message);
            }
        }
        completeAction?.Invoke(result);
    }
}
