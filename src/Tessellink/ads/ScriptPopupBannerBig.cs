using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The full-screen event banners: the server's posters one after another, each with its title; a tap on
/// the poster opens its link, the do-not-show-today box hides it for the rest of the day, and each close
/// shows the next banner until the last one closes the popup and answers the opener.
/// </summary>
public sealed class ScriptPopupBannerBig : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupBannerBig";
    public const string AnswerEnd = "ok_전면팝업종료";
    public const string OffListKey = Net_ST.BigBannerOffListKey;
    public const string OffTimeKey = Net_ST.BigBannerOffTimeKey;
    public const string DayFormat = "yyyyMMdd";
    public const string ClickLogName = "크로스마케팅-전면배너";
    public const float OffViewCloseSeconds = 0.3f;
    private const char ListSeparator = ',';

    /// <summary>One banner of the popup.</summary>
    public sealed class Obj_banner
    {
        public string m_link_img = "";
        public string m_link_move = "";
        public string m_link_title = "";
        public WebImage? m_banner;
    }

    public Toggle m_toggle = null!;
    public Label m_label_title = null!;
    public SceneObject m_texture_poster = null!;
    public readonly List<string> m_dicProduct = new();
    public readonly Dictionary<string, Obj_banner> eventImage = new(StringComparer.Ordinal);
    public int m_showNum;
    public List<string> m_ignoreList = new();
    public string m_Callback_return = "";
    public UiCallback? m_Callback_Btn;

    private bool m_bannerHidden;

    protected override string CloseLogText => "빅배너 닫기 요청";

    public void Init_Callback(object? _sender, string? _Ok_method, string? _Ok_return)
    {
        if (!HasAnswer(_sender, _Ok_method)) return;
        m_Callback_return = _Ok_return ?? "";
        m_Callback_Btn = UiCallback.Call(_sender!, _Ok_method!).WithField(this, nameof(m_Callback_return));
    }

    protected override void Start()
    {
        base.Start();
        // No banner ad over the posters while the popup is up.
        G.Ads.BannerAd.SetViewStateRef(false, BannerAdPositionType.Default, -1, null);
        m_bannerHidden = true;
        m_ignoreList = ReadIgnoreList(Today());
        Net_ST.I.Call_PublicValue(this, EventBannerList.ValueName + "|" + ListKind());
    }

    protected override void OnDestroy()
    {
        if (m_bannerHidden) G.Ads.BannerAd.SetViewStateRef(true, BannerAdPositionType.Default, -1, null);
        m_bannerHidden = false;
    }

    private static string ListKind() => EngineContext.Current.Services.PlatformName == "ios" ? "big_apple" : "big_google";

    private string Today() => World.Clock.LocalNow().ToString(DayFormat, CultureInfo.InvariantCulture);

    public void Event(int msgType, MSG_paser? msg)
    {
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.PUBLIC_VALUE:
                Log.Info("[URLs]:" + (msg?.GetText() ?? ""));
                if (msg != null) Fill(msg);
                break;
            case MSG_TYPE.LOG_ADD:
                // The click log's answer says nothing to the player.
                break;
            default:
                STM.I.Default_Event(this, Owner, msgType, msg);
                ReadyAfterReply();
                break;
        }
    }

    private void Fill(MSG_paser msg)
    {
        if (EventBannerList.Read(msg) is not { } banners) return;
        foreach (var b in banners)
        {
            if (m_ignoreList.Contains(b.ImageUrl)) continue;
            // The banners are keyed by their picture: a second banner with the same picture is the same banner.
            if (eventImage.ContainsKey(b.ImageUrl))
            {
                Log.Warning("event_urls: the picture " + b.ImageUrl + " is named twice; the first banner is kept.");
                continue;
            }
            m_dicProduct.Add(b.ImageUrl);
            eventImage[b.ImageUrl] = new Obj_banner { m_link_img = b.ImageUrl, m_link_move = b.Link, m_link_title = b.Title };
            StartRoutine(ImageLoad(b.ImageUrl));
        }
        // Nothing to show closes the popup at once, unless it is closing already: a second empty answer
        // during the close would give the opener its answer twice.
        if (m_dicProduct.Count == 0 && m_UI_SATATE is UI_STATE.CREATED or UI_STATE.READY_TOUCH)
        {
            m_UI_SATATE = UI_STATE.READY_TOUCH;
            Close();
        }
    }

    public IEnumerator ImageLoad(string url)
    {
        STM.Texture2DResult? result = null;
        yield return STM.I.Load_Texture(url, r => result = r);
        yield return WaitForEndOfFrame.Instance;
        var picture = result?.m_texture;
        if (picture?.PixelSize == null)
        {
            Log.Warning("ScriptPopupBannerBig: the poster " + url + " could not be loaded; the banner shows without it.");
            yield break;
        }
        if (eventImage.TryGetValue(url, out var banner)) banner.m_banner = picture;
    }

    protected override void Update()
    {
        base.Update();
        if (m_showNum >= m_dicProduct.Count) return;
        var banner = eventImage[m_dicProduct[m_showNum]];
        m_label_title.Text = banner.m_link_title;
        if (banner.m_banner is { } poster && m_texture_poster.GetComponent<TextureWidget>() is { } widget && !ReferenceEquals(widget.Texture, poster))
        {
            widget.Texture = poster;
            FitPoster(widget, poster);
        }
    }

    /// <summary>The poster fills its frame as far as its shape allows.</summary>
    private void FitPoster(TextureWidget widget, WebImage poster)
    {
        if (poster.PixelSize is not { } px || px.X <= 0 || px.Y <= 0) return;
        var frame = PosterFrame;
        float scale = MathF.Min(frame.X / px.X, frame.Y / px.Y);
        widget.Size = new System.Numerics.Vector2(px.X * scale, px.Y * scale);
    }

    /// <summary>The largest size a poster is shown at.</summary>
    public System.Numerics.Vector2 PosterFrame { get; set; } = new(560, 760);

    protected override void OnBackKey() => Close();

    public override void Close()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        if (m_showNum + 1 < m_dicProduct.Count)
        {
            m_toggle.Set(false, notify: false);
            m_showNum++;
            return;
        }
        if (m_Callback_Btn is { } answer && m_closeTweens.Count > 0)
            m_closeTweens[0].OnFinished.Add(answer);
        base.Close();
    }

    public void Click_URL()
    {
        if (m_showNum >= m_dicProduct.Count) return;
        string link = eventImage[m_dicProduct[m_showNum]].m_link_move;
        if (link.Length == 0) return;
        if (!EventBannerList.IsWebAddress(link))
        {
            Log.Warning("ScriptPopupBannerBig: a banner link that is not a web address is not opened: " + link);
            return;
        }
        Net_ST.I.Call_LogAdd(this, ClickLogName, 1);
        EventBannerList.OpenLink(link);
    }

    /// <summary>The do-not-show-today box: checking it hides the banner on show for today.</summary>
    public void Click_OffView()
    {
        if (!m_toggle.Value || m_UI_SATATE != UI_STATE.READY_TOUCH || m_showNum >= m_dicProduct.Count) return;
        string url = m_dicProduct[m_showNum];
        if (!m_ignoreList.Contains(url)) m_ignoreList.Add(url);
        SaveIgnoreList(m_ignoreList, Today());
        StartRoutine(Close_delay());
    }

    public IEnumerator Close_delay()
    {
        int shown = m_showNum;
        yield return new WaitForUnscaledSeconds(OffViewCloseSeconds);
        // A close in the meantime has already moved on from this banner.
        if (m_showNum == shown) Close();
    }

    // ---- the list of banners hidden for today -----------------------------------------------------

    /// <summary>The pictures hidden on <paramref name="today"/>; none on another day. A stored list the game
    /// cannot have written reads as empty.</summary>
    public static List<string> ReadIgnoreList(string today)
    {
        if (Net_ST.LOADTEXT(OffTimeKey, "0") != today) return new List<string>();
        string stored = Net_ST.LOADTEXT(OffListKey, "") ?? "";
        var list = new List<string>();
        foreach (var entry in stored.Split(ListSeparator))
        {
            if (entry.Length == 0) continue;
            string url = Unescape(entry);
            if (!EventBannerList.IsWebAddress(url))
            {
                Log.Error("BIG_BANNER_OFFLIST is damaged; no banner is hidden today: " + stored);
                return new List<string>();
            }
            list.Add(url);
        }
        return list;
    }

    public static void SaveIgnoreList(IEnumerable<string> urls, string today)
    {
        Net_ST.SAVETEXT(OffListKey, string.Join(ListSeparator, urls.Select(Escape)));
        Net_ST.SAVETEXT(OffTimeKey, today);
    }

    // An address may hold the separator: it is stored escaped, and lists without escapes read as they did.
    private static string Escape(string url) => url.Replace("%", "%25", StringComparison.Ordinal).Replace(",", "%2C", StringComparison.Ordinal);

    private static string Unescape(string entry)
    {
        if (!entry.Contains('%')) return entry;
        var sb = new System.Text.StringBuilder(entry.Length);
        for (int i = 0; i < entry.Length; i++)
        {
            string next = i + 3 <= entry.Length ? entry.Substring(i, 3) : "";
            char? escaped = next.Equals("%2C", StringComparison.OrdinalIgnoreCase) ? ',' : next == "%25" ? '%' : null;
            sb.Append(escaped ?? entry[i]);
            if (escaped != null) i += 2;
        }
        return sb.ToString();
    }
}
