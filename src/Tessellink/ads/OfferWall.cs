using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The list of our other games that the server keeps for cross-promotion (the offer wall), shared by the
/// more-games strip, the more-games panel and the exit popup: the version check against the server, the
/// copy kept in the local store, the entry format, the picture variants and the store links.
/// <para>List text: "N|" then N entries of five tokens; token 1 is the store id, token 3 the picture address.</para>
/// </summary>
public static class OfferWall
{
    public const string VersionKey = "OFFERWALL_VER";
    public const string ListKey = "OFFERWALL_LIST";
    public const int EntryTokens = 5;
    public const string ComingSoonMark = "comingsoon";
    public const string LongVariant = "_l";
    public const string IconVariant = "_i";
    public const string AnimatedVariant = "_a";
    public const string ReferrerPrefix = "ow_";
    public const string PlayStoreDetails = "https://play.google.com/store/apps/details";
    public const string AppStoreApp = "https://apps.apple.com/app/id";
    public const string OfflineToast = "[오프라인] 기존의 리스트 불러오기";
    public const string ListErrorLog = "네트워크 에러 Check_List_0: ";
    public const string ClickLog = "클릭 URL : ";

    /// <summary>The platform the game runs on, for the store links and the list's platform key; tests set it.</summary>
    public static Func<bool> IsIOS { get => S.IsIOS; set => S.IsIOS = value; }
    public static Func<bool> IsAndroid { get => S.IsAndroid; set => S.IsAndroid = value; }

    // The current session's platform seams.
    private sealed class State
    {
        public Func<bool> IsIOS = OperatingSystem.IsIOS;
        public Func<bool> IsAndroid = OperatingSystem.IsAndroid;
    }

    private static State S => GameSession.Current.Of<State>();

    public readonly record struct Entry(string StoreId, string Artwork);

    /// <summary>The list's platform key: "apple" on iOS, "google" on Android, "" elsewhere; the more-games
    /// panel of the Fennimore edition asks for that edition's own list.</summary>
    public static string PlatformKey(bool editionVariant = false)
    {
        string suffix = editionVariant && G.BuildSettings?.PublisherType == PublisherType.Fennimore ? "_vossel" : "";
        return IsIOS() ? "apple" + suffix : IsAndroid() ? "google" + suffix : "";
    }

    /// <summary>
    /// The entries of a list text. A count that is no number means no entries. A list whose count is
    /// negative or promises more entries than the text holds is damaged: it reads as none, with a log line,
    /// rather than as rows of empty addresses.
    /// </summary>
    public static List<Entry> Parse(string? text)
    {
        var entries = new List<Entry>();
        var p = new MSG_paser(text ?? "", 0);
        if (!int.TryParse(p.NextToken(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n == 0)
            return entries;
        var tokens = new List<string>();
        // Read at most what the count promises, so a huge count costs no more than the text is long.
        while (n > 0 && tokens.Count < n * (long)EntryTokens && p.seek_old != -1) tokens.Add(p.NextToken());
        if (n < 0 || tokens.Count < n * (long)EntryTokens)
        {
            Log.Error("OfferWall: the list is damaged (count " + n + ", " + tokens.Count + " tokens); no games are shown.");
            return entries;
        }
        for (int k = 0; k < n; k++) entries.Add(new Entry(tokens[k * EntryTokens + 1], tokens[k * EntryTokens + 3]));
        return entries;
    }

    /// <summary>The stored list's entries.</summary>
    public static List<Entry> Stored() => Parse(Net_ST.LOADTEXT(ListKey, ""));

    /// <summary>
    /// The address of a picture variant: the suffix goes before the extension of the address's last path
    /// segment ("…/b.png" + "_i" → "…/b_i.png"); without an extension it is appended to the path. The
    /// query and fragment stay where they are, and a dot in the host name is never taken for an extension.
    /// </summary>
    public static string Variant(string address, string suffix)
    {
        if (string.IsNullOrEmpty(suffix) || string.IsNullOrEmpty(address)) return address ?? "";
        int end = address.IndexOfAny(['?', '#']);
        if (end < 0) end = address.Length;
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        int pathStart = scheme >= 0 && scheme < end ? address.IndexOf('/', scheme + 3) : 0;
        if (pathStart < 0 || pathStart > end) pathStart = end;
        int segment = address.LastIndexOf('/', end - 1) + 1;
        if (segment < pathStart) segment = pathStart;
        int dot = address.LastIndexOf('.', end - 1);
        int at = dot >= segment && dot < end ? dot : end;
        return address[..at] + suffix + address[at..];
    }

    /// <summary>False for an entry that cannot be clicked: an empty id or one marked "coming soon" in any case.</summary>
    public static bool IsClickable(string? storeId) =>
        !string.IsNullOrEmpty(storeId) && !storeId.Contains(ComingSoonMark, StringComparison.OrdinalIgnoreCase);

    /// <summary>The store page of a store id: the App Store page on iOS, elsewhere the Play Store page with
    /// our referrer. The id is escaped, so no id from the server can add or change a query key.</summary>
    public static string StoreLink(string storeId)
    {
        if (IsIOS()) return AppStoreApp + Uri.EscapeDataString(storeId);
        return PlayStoreDetails + "?id=" + Uri.EscapeDataString(storeId) + "&referrer=" + ReferrerPrefix + ProductName();
    }

    /// <summary>Our maker's page with the referrer.</summary>
    public static string CompanyLink() => (G.BuildSettings?.LinkUrl_OUR_COMPANY ?? "") + "?referrer=" + ReferrerPrefix + ProductName();

    private static string ProductName() => G.BuildSettings?.UrlEncodedProductName ?? "";

    /// <summary>True for an absolute http or https address: the only kind of link from the server we open as it stands.</summary>
    public static bool IsWebLink(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>Opens a web or store page through the system's URL opener; anything but http or https is refused with a log line.</summary>
    public static bool Open(string link)
    {
        if (!IsWebLink(link))
        {
            Log.Warning("OfferWall: '" + link + "' is no web link; not opened.");
            return false;
        }
        if (Net_ST.VIEW()) Log.Info(ClickLog + link);
        return EngineContext.Current.Services.UrlOpener.Open(link);
    }

    /// <summary>Result of <see cref="Check"/>: whether rows may be built, and from which entries.</summary>
    public sealed class CheckResult
    {
        public bool Failed;
        public List<Entry> Entries = new();
    }

    /// <summary>
    /// The list check every view runs when it starts: online it asks the server's list version and, when it
    /// differs from the stored one, the list, and stores both together; then the stored list is read. A
    /// failed list request hands the error to the default handler under <paramref name="parent"/> and
    /// builds nothing. <paramref name="sender"/> sends and receives both requests.
    /// </summary>
    public static IEnumerator Check(EventReceiver sender, object view, SceneObject? parent, string platformKey, CheckResult outcome)
    {
        bool connected = Net_ST.I.IsConnect();
        if (connected)
        {
            var result = new Net_ST.QueueObj();
            Net_ST.I.OfferWall_ver(sender);
            yield return Net_ST.Receive_Routine(sender, result);
            // A failed version request reads as an empty version.
            result.m_msg_receive?.NextToken();
            string version = result.m_msg_receive?.NextToken() ?? "";
            if (version != Net_ST.LOADTEXT(VersionKey, ""))
            {
                Net_ST.I.OfferWall_list(sender, platformKey);
                yield return Net_ST.Receive_Routine(sender, result);
                if (result.IsError != Net_ST.QueueObj.ERR_TYPE.NONE || result.m_msg_receive == null)
                {
                    Log.Error(ListErrorLog + MsgTypeNames.NameOf(result.m_netType) + "[" + result.m_msg_send + "]");
                    STM.I.Default_Event(view, parent, result.m_netType, result.m_msg_receive);
                    outcome.Failed = true;
                    yield break;
                }
                result.m_msg_receive.NextToken();
                Net_ST.SAVETEXT(VersionKey, version);
                Net_ST.SAVETEXT(ListKey, result.m_msg_receive.GetText());
            }
        }
        else if (Net_ST.VIEW()) STM.I.ShowToast(OfflineToast);
        outcome.Entries = Stored();
    }
}
