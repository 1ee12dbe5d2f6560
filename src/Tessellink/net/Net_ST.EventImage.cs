using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Net;

// Server pictures (banners, shop images) downloaded once a run and shared by every screen.
public partial class Net_ST
{
    /// <summary>Hands <paramref name="done"/> the picture at <paramref name="url"/>: from <see cref="eventImage"/>
    /// when it holds it, else downloaded and kept there. A download that fails, or bytes that are no picture
    /// the game can show, are logged and give nothing.</summary>
    public static IEnumerator LoadEventImage(string? url, Action<WebImage> done)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        if (I.eventImage.TryGetValue(url, out var hit) && hit is WebImage cached)
        {
            done(cached);
            yield break;
        }
        var request = new Texture2DRequest(url);
        yield return G.ResourceManager.ProcessLoadTextureFromUrl(request);
        var picture = request.Texture2D;
        if (picture?.PixelSize == null)
        {
            Log.Warning("LoadEventImage: no picture from " + url + ": " + (request.Error ?? "its header holds no size"));
            request.Dispose();
            yield break;
        }
        // Two screens may fetch the same address at once: the first picture stays the shared one.
        if (!I.eventImage.TryAdd(url, picture) && I.eventImage[url] is WebImage first) picture = first;
        done(picture);
        yield return WaitForEndOfFrame.Instance;
    }
}
