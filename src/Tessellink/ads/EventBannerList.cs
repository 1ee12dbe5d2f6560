using System.Globalization;
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Ads;

/// <summary>One event banner of the server's list: its title, the address of its picture (also its key) and its link.</summary>
public sealed record EventBanner(string Title, string ImageUrl, string Link);

/// <summary>
/// The server's event-banner list, the reply of the public value "event_urls": the name, a count, then
/// title, picture and link of each banner. The full-screen banners and the strip both read it here.
/// Everything in it comes from the server, so links open only as web pages.
/// </summary>
public static class EventBannerList
{
    public const string ValueName = "event_urls";
    public const string WrongNameError = "네트워크 에러 event_urls: 원하지않는값 전달";
    public const int TokensPerBanner = 3;

    /// <summary>The banners of a reply read from its first token on, in reply order; null when the count
    /// is not a number (the reply is then not read). The count never reaches past the banners present.</summary>
    public static List<EventBanner>? Read(MSG_paser msg)
    {
        if (msg.NextToken() != ValueName) Log.Error(WrongNameError);
        if (!int.TryParse(msg.NextToken(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count))
        {
            Log.Error("event_urls: the banner count is not a number; the list is not read.");
            return null;
        }
        var banners = new List<EventBanner>();
        int read = 0;
        // A banner needs its title and picture; a reply that ends sooner holds no more banners.
        while (read < count && msg.seek_old != -1)
        {
            string title = msg.NextToken();
            if (msg.seek_old == -1) break;
            string image = msg.NextToken();
            string link = msg.NextToken();
            read++;
            if (!IsWebAddress(image))
            {
                Log.Warning("event_urls: a banner whose picture is not a web address is left out: " + image);
                continue;
            }
            banners.Add(new EventBanner(title, image, link));
        }
        if (read < count) Log.Warning($"event_urls: the count says {count} banners, the reply holds {read}.");
        return banners;
    }

    /// <summary>True for an absolute http or https address, the only kind of banner link or picture the game uses.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens a banner's link as a web page; anything that is not an http or https address is logged and left.</summary>
    public static bool OpenLink(string link)
    {
        if (!IsWebAddress(link))
        {
            Log.Warning("event_urls: a banner link that is not a web address is not opened: " + link);
            return false;
        }
        return EngineContext.Current.Services.UrlOpener.Open(link);
    }
}
