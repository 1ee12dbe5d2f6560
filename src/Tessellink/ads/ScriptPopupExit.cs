using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The quit question of the lobby (also the go-to-main question of the selection and in-game screens) and
/// the featured-games window, with our other games in a one-row list (and, in the featured window, a
/// three-wide list of icons). A player who visits our page from here and comes back after a few seconds
/// gets a gem reward, at most once a day.
/// </summary>
public sealed class ScriptPopupExit : ScriptPopupMessage, EventReceiver, IGotoMainQuestion
{
    public enum POPUP_TYPE
    {
        EXIT = 0,
        OTHERS = 1,
    }

    public const string NextRewardKey = "OTHER_GAME_NEXT_REWARD_TIME";
    public const string RewardTimeFormat = "yyyyMMddHHmmss";
    public const string NativeAdPlace = "종료팝업";
    public const string RewardTitle = "보상 받기";
    public const string RewardAnswer = "ok_추천게임_방문보상";
    public const string ExitLogName = "크로스마케팅-종료";
    public const string OthersLogName = "크로스마케팅-모어게임";
    public const int DefaultGem = 20;
    public const float VisitSeconds = 5f;
    public const float WheelSeconds = 3f;
    public const float UnavailableStarAlpha = 0.2f;
    public const string GemKey = "gem";

    public Sprite m_frame = null!;
    /// <summary>Where the native ad of the quit question is shown.</summary>
    public SceneObject FbNativeAd = null!;
    public readonly Dictionary<string, string> m_dicProduct = new();
    public ScrollView m_item_panel = null!;
    public Table m_item_table = null!;
    public SceneObject m_item_rowObj = null!;
    public readonly OrderedDictionary<string, SceneObject> m_dicRow = new();
    public ScrollView m_3_item_panel = null!;
    public Table m_3_item_table = null!;
    public SceneObject m_3_item_rowObj = null!;
    public SceneObject m_3_item_scroll = null!;
    public readonly OrderedDictionary<string, SceneObject> m_3_dicRow = new();
    public bool m_tableRepaint;
    public POPUP_TYPE m_popup_type;
    public Routine? m_co_Wheel;
    public DateTime m_clickTime;
    public DateTime m_reloadTime;
    public Sprite m_other_star = null!;
    public Label m_other_time = null!;
    public int m_addGem = DefaultGem;
    /// <summary>How far the featured window's icon list moves up into the place of the hidden buttons.</summary>
    public float m_othersLift;
    /// <summary>How far the quit question sits below the middle, clear of the large banner on top.</summary>
    public float m_exitDrop;
    /// <summary>The box behind the one-row list of games, shown only while a game of it shows.</summary>
    public SceneObject? m_listBack;

    private Vector3 m_tableStart, m_3_tableStart;
    private bool m_activated;
    private bool m_bannerLowered, m_singleShown;

    private DateTime Now => World.Clock.LocalNow();

    /// <summary>The go-to-main question: the quit question's look, with no answer for no.</summary>
    public void AskGotoMain(object? _sender, string? _Yes_method, string? _Yes_return, string? _title, string? _text) =>
        init_yes_no(_sender, _Yes_method, _Yes_return, null, null, _title, _text, POPUP_TYPE.EXIT);

    public void init_yes_no(object? _sender, string? _Yes_method, string? _Yes_return, string? _No_method, string? _No_return,
        string? _title, string? _text, POPUP_TYPE _view_type)
    {
        m_popup_type = _view_type;
        if (m_popup_type == POPUP_TYPE.OTHERS)
        {
            if (G.IsInitialized)
            {
                G.Ads.BannerAd.SetViewStateRef(false, BannerAdPositionType.Default, -1, null);
                m_bannerLowered = true;
            }
            FbNativeAd.SetActive(false);
            m_textLabel.Owner.SetActive(false);
            m_BtnOk.Owner.SetActive(false);
            m_BtnCancel.Owner.SetActive(false);
            // The icon list takes the place of the buttons it hides.
            Shrink(m_othersLift);
            m_3_item_panel.Owner.LocalPosition += new Vector3(0, m_othersLift, 0);
            m_3_item_scroll.LocalPosition += new Vector3(0, m_othersLift, 0);
        }
        else
        {
            Shrink((int)(m_3_item_panel.Panel?.ClipSize.Y ?? 0));
            m_frame.Owner.Parent!.LocalPosition -= new Vector3(0, m_exitDrop, 0);
            m_3_item_panel.Owner.SetActive(false);
            m_3_item_scroll.SetActive(false);
            FbNativeAd.SetActive(false);
        }
        AddYesNoAnswers(_sender, _Yes_method, _Yes_return, _No_method, _No_return);
        SetTexts(_title, _text);
    }

    /// <summary>Takes <paramref name="height"/> off the frame's bottom and keeps the shorter frame in the middle of the screen.</summary>
    private void Shrink(float height)
    {
        if (height <= 0) return;
        m_frame.Size -= new Vector2(0, height);
        m_frame.Owner.LocalPosition += new Vector3(0, height / 2, 0);
        var body = m_frame.Owner.Parent!;
        body.LocalPosition -= new Vector3(0, height / 2, 0);
    }

    protected override void OnEnable()
    {
        m_tableStart = m_item_table.Owner.LocalPosition;
        m_3_tableStart = m_3_item_table.Owner.LocalPosition;
        m_clickTime = Now.AddDays(1);
        ResetRows(0);
        StartRoutine(Check_List());
    }

    protected override void Start()
    {
        if (m_activated) return;
        m_activated = true;
        base.Start();
        m_reloadTime = ReadNextRewardTime(Net_ST.LOADTEXT(NextRewardKey, ""), Now);
        if (m_popup_type == POPUP_TYPE.EXIT) ActiveFbNativeAd();
    }

    /// <summary>The stored next-reward time; empty means now. A value that is no time in our format is
    /// logged and also means now, rather than breaking the quit question.</summary>
    public static DateTime ReadNextRewardTime(string? stored, DateTime now)
    {
        if (string.IsNullOrEmpty(stored)) return now;
        if (DateTime.TryParseExact(stored, RewardTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) return t;
        Log.Warning("ScriptPopupExit: the stored next reward time '" + stored + "' is no " + RewardTimeFormat + " time; the reward is available.");
        return now;
    }

    /// <summary>The native ad in its place on the quit question and the single large banner on top.</summary>
    public void ActiveFbNativeAd()
    {
        FbNativeAd.SetActive(true);
        if (!G.IsInitialized) return;
        if (FbNativeAd.GetComponent<FbNativeAdTarget>() is { } view) FbNativeAdObject.Attach(view, true, NativeAdPlace);
        G.Ads.BannerAd.ShowSingle(BannerAdPositionType.Top, -1, AdSize.MediumRectangle);
        m_singleShown = true;
    }

    private void ResetRows(int n)
    {
        m_dicProduct.Clear();
        OfferWallRows.Reset(m_dicRow, m_item_rowObj, n > 0);
        OfferWallRows.Reset(m_3_dicRow, m_3_item_rowObj, n > 0);
    }

    public IEnumerator Check_List()
    {
        var outcome = new OfferWall.CheckResult();
        yield return OfferWall.Check(new ScriptNet(), this, Owner, OfferWall.PlatformKey(), outcome);
        if (outcome.Failed) yield break;
        var entries = outcome.Entries;
        ResetRows(entries.Count);
        for (int k = 0; k < entries.Count; k++)
        {
            string name = OfferWallRows.RowName(k);
            var row = OfferWallRows.Get(m_dicRow, m_item_rowObj, m_item_table.Owner, name, Click_URL, Press_URL);
            m_dicProduct.TryAdd(name, entries[k].StoreId);
            yield return ImageLoad(row, entries[k].Artwork);
            var icon = OfferWallRows.Get(m_3_dicRow, m_3_item_rowObj, m_3_item_table.Owner, name, Click_URL, Press_URL);
            yield return ImageLoad(icon, OfferWall.Variant(entries[k].Artwork, OfferWall.IconVariant));
        }
        m_co_Wheel = StartRoutine(Scroll_List());
    }

    public IEnumerator ImageLoad(SceneObject row, string address) =>
        OfferWallRows.LoadPoster(row, address, image =>
        {
            row.SetActive(image != null);
            m_tableRepaint = true;
        });

    /// <summary>Centres one game after another, three seconds each, until a press stops it.</summary>
    public IEnumerator Scroll_List()
    {
        if (m_dicRow.Count <= 1) yield break;
        var centre = m_item_panel.Owner.GetComponent<CenterOnChild>();
        while (true)
        {
            foreach (var row in m_dicRow.Values.ToList())
            {
                if (!row.Alive()) continue;
                if (row.ActiveSelf && centre != null) centre.CenterOn(row);
                yield return new WaitForEndOfFrame();
                yield return new WaitForUnscaledSeconds(WheelSeconds);
            }
        }
    }

    protected override void Update()
    {
        KeepAbove(m_item_panel);
        KeepAbove(m_3_item_panel);
        KeepNativeAdAbove();
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            RepaintList(m_item_table.Owner, m_item_panel.Owner, m_tableStart);
            RepaintList(m_3_item_table.Owner, m_3_item_panel.Owner, m_3_tableStart);
            // No empty grey box where no game has come to show.
            m_listBack?.SetActive(m_dicRow.Values.Any(r => r.Alive() && r.ActiveSelf));
        }
        base.Update();
        ShowReward();
    }

    // The native-ad card draws with a panel of its own: one depth above the question's, wherever the
    // opener put the question, or the backdrop would cover the ad (the go-to-main question sits high).
    private void KeepNativeAdAbove()
    {
        if (FbNativeAd.GetComponent<Panel>() is { } ad && Owner.GetComponent<Panel>() is { } mine && ad.Depth != mine.Depth + 1)
            ad.Depth = mine.Depth + 1;
    }

    private void ShowReward()
    {
        var now = Now;
        if (m_reloadTime > now)
        {
            m_other_star.Alpha = UnavailableStarAlpha;
            m_other_time.Text = Countdown(m_reloadTime - now);
        }
        else
        {
            m_other_star.Alpha = 1f;
            m_other_time.Text = m_addGem.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>"hours:mm:ss", the hours counting whole days too.</summary>
    public static string Countdown(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", left.Days * 24 + left.Hours, left.Minutes.ToString("D2", CultureInfo.InvariantCulture),
            left.Seconds.ToString("D2", CultureInfo.InvariantCulture));

    protected override string CloseLogText => "게임종료 닫기 요청";

    /// <summary>Opens the store page of a row's game; a web address from the server opens as it is.</summary>
    public void Click_URL(SceneObject row)
    {
        if (!m_dicProduct.TryGetValue(row.Name, out var id) || !OfferWall.IsClickable(id)) return;
        bool web = id.Length >= 4 && id[..4].Equals("http", StringComparison.OrdinalIgnoreCase);
        if (web && !OfferWall.IsWebLink(id))
        {
            Log.Warning("ScriptPopupExit: the game link '" + id + "' is no web address; not opened.");
            return;
        }
        string link = web ? id : OfferWall.StoreLink(id);
        Net_ST.I.Call_LogAdd(this, m_popup_type == POPUP_TYPE.EXIT ? ExitLogName : OthersLogName, 1);
        OfferWall.Open(link);
    }

    /// <summary>Our maker's page; a return to the game after a few seconds pays the visit reward.</summary>
    public void Click_OUR_COMPANY()
    {
        m_clickTime = Now;
        OfferWall.Open(OfferWall.CompanyLink());
    }

    public void Press_URL()
    {
        if (m_co_Wheel == null) return;
        StopRoutine(m_co_Wheel);
        m_co_Wheel = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        var now = Now;
        if (m_reloadTime <= now && (now - m_clickTime).TotalSeconds > VisitSeconds && m_addGem > 0)
        {
            m_reloadTime = now.AddDays(1);
            Net_ST.SAVETEXT(NextRewardKey, m_reloadTime.ToString(RewardTimeFormat, CultureInfo.InvariantCulture));
            // The gems are paid with the lock, not when the message is answered: a message lost with the
            // popup (the player quits from it) would otherwise leave a locked day with no reward.
            int gems = m_addGem;
            m_addGem = 0;
            // On the network's own object: the payment ends even when the popup goes first.
            Net_ST.I.Socket.StartRoutine(PayVisit(gems));
            STM.I.PopupOk(this, Owner, RewardTitle, "★  " + gems.ToString(CultureInfo.InvariantCulture), nameof(CallBack), RewardAnswer);
        }
        m_clickTime = now.AddDays(1);
    }

    /// <summary>Adds the visit reward to the stored gems, online or offline.</summary>
    private static IEnumerator PayVisit(int gems)
    {
        var data = new Dictionary<string, string> { [GemKey] = "0" };
        yield return Net_ST.I.OFF_Load(data, null, true);
        int have = int.TryParse(data[GemKey], NumberStyles.Integer, CultureInfo.InvariantCulture, out int g) ? g : 0;
        yield return Net_ST.I.OFF_Save(new Dictionary<string, string> { [GemKey] = (have + gems).ToString(CultureInfo.InvariantCulture) }, null, true);
        Log.Info("ScriptPopupExit: visit reward of " + gems + " gems paid.");
    }

    /// <summary>The answer of the reward message; the reward itself is already paid.</summary>
    public void CallBack(string text)
    {
        Log.Info("CallBack: " + text);
    }

    public void Event(int msgType, MSG_paser? msg) { }

    protected override void OnDestroy()
    {
        if (!G.IsInitialized) return;
        if (m_bannerLowered) G.Ads.BannerAd.SetViewStateRef(true, BannerAdPositionType.Default, -1, null);
        if (m_singleShown) G.Ads.BannerAd.HideSingle();
    }
}
