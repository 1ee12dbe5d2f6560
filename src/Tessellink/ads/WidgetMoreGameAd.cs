using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Ads;

/// <summary>
/// The more-games strip of the chapter and stage pages: our other games in a random order, as long
/// banners or (animated) icons, moving one place to the left every few seconds like a carousel. A press
/// holds it still for a moment; a click opens the game's store page.
/// </summary>
public sealed class WidgetMoreGameAd : Component, EventReceiver
{
    public enum AD_TYPE
    {
        LONG = 0,
        ICON = 1,
        ICON_ANI = 2,
    }

    public const float LongWidth = 716, IconWidth = 116;
    public const float PressPauseSeconds = 4f;
    public const float FrameSeconds = 0.1f;
    public const int LowMemoryMb = 800;
    public const string LogNamePrefix = "크로스마케팅-배너(";

    // The current session's seams, and the source of the strip's order: seeded once a session from the
    // world's clock.
    private sealed class State
    {
        public Func<long> SystemMemoryMb = () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        public Func<Random> Shuffler = SessionRandom;
        public Random? Order;
    }

    private static State S => GameSession.Current.Of<State>();

    private static Random SessionRandom()
    {
        var s = S;
        return s.Order ??= new Random(unchecked((int)(World.Current?.Clock.UtcNow.Ticks ?? 0)));
    }

    /// <summary>The machine's memory in MB; tests set it.</summary>
    public static Func<long> SystemMemoryMb { get => S.SystemMemoryMb; set => S.SystemMemoryMb = value; }
    /// <summary>The order of the games; tests seed it.</summary>
    public static Func<Random> Shuffler { get => S.Shuffler; set => S.Shuffler = value; }

    public Sprite m_frame = null!;
    public readonly Dictionary<string, string> m_dicProduct = new();
    public ScrollView m_item_panel = null!;
    public Table m_item_table = null!;
    public SceneObject m_item_rowObj = null!;
    public readonly OrderedDictionary<string, SceneObject> m_dicRow = new();
    public bool m_tableRepaint;
    public AD_TYPE m_AD_TYPE = AD_TYPE.ICON_ANI;
    public float m_stopTime = 4f;
    public int m_moveTarget;
    public int m_moveOrigin;
    public float m_isScrollStop = -10f;
    public bool m_doScroll;
    public float m_dtNext = -5f;
    public SceneObject? m_item_Fst;
    public float _f_w = 1f;
    public TextureWidget? _texture;

    private bool m_activated;

    protected override void Start()
    {
        if (m_activated) return;
        m_activated = true;
        if (SystemMemoryMb() < LowMemoryMb && m_AD_TYPE == AD_TYPE.ICON_ANI) m_AD_TYPE = AD_TYPE.ICON;
        m_dicRow.TryAdd(m_item_rowObj.Name, m_item_rowObj);
        m_item_rowObj.SetActive(false);
        StartRoutine(Check_List());
    }

    public void Event(int msgType, MSG_paser? msg) { }

    public IEnumerator Check_List()
    {
        var outcome = new OfferWall.CheckResult();
        yield return OfferWall.Check(new ScriptNet(), this, Owner, OfferWall.PlatformKey(), outcome);
        if (outcome.Failed) yield break;
        var entries = Shuffle(outcome.Entries, Shuffler());
        m_dicProduct.Clear();
        OfferWallRows.Reset(m_dicRow, m_item_rowObj, entries.Count > 0);
        for (int k = 0; k < entries.Count; k++)
        {
            string name = OfferWallRows.RowName(k);
            var row = OfferWallRows.Get(m_dicRow, m_item_rowObj, m_item_table.Owner, name, Click_URL, Press_URL);
            m_dicProduct.TryAdd(name, entries[k].StoreId);
            switch (m_AD_TYPE)
            {
                case AD_TYPE.LONG:
                    yield return ImageLoad(row, OfferWall.Variant(entries[k].Artwork, OfferWall.LongVariant));
                    break;
                case AD_TYPE.ICON:
                    yield return ImageLoad_ani_icon(row, OfferWall.Variant(entries[k].Artwork, OfferWall.IconVariant));
                    break;
                case AD_TYPE.ICON_ANI:
                    yield return ImageLoad_ani_icon(row, OfferWall.Variant(entries[k].Artwork, OfferWall.AnimatedVariant));
                    break;
            }
        }
        m_dtNext = m_stopTime;
        // The carousel moves the table alone: an offset the panel took is handed to the table.
        m_item_table.Owner.LocalPosition += m_item_panel.Owner.LocalPosition;
        m_item_panel.Owner.LocalPosition = Vector3.Zero;
    }

    /// <summary>A uniformly random order of the entries: each takes one of the places still free.</summary>
    public static List<OfferWall.Entry> Shuffle(IReadOnlyList<OfferWall.Entry> entries, Random random)
    {
        var free = Enumerable.Range(0, entries.Count).ToList();
        var placed = new OfferWall.Entry[entries.Count];
        foreach (var e in entries)
        {
            int r = random.Next(free.Count);
            placed[free[r]] = e;
            free.RemoveAt(r);
        }
        return placed.ToList();
    }

    public IEnumerator ImageLoad(SceneObject row, string address) => Load(row, address, LongWidth, false);

    public IEnumerator ImageLoad_ani_icon(SceneObject row, string address) => Load(row, address, IconWidth, true);

    private IEnumerator Load(SceneObject row, string address, float width, bool firstFrame)
    {
        row.SetActive(true);
        if (row.GetComponent<Sprite>() is { } sprite) sprite.Size = new Vector2(width, sprite.Size.Y);
        if (OfferWallRows.Poster(row) is { } shown) shown.Size = new Vector2(width, shown.Size.Y);
        return OfferWallRows.LoadPoster(row, address, image =>
        {
            if (image == null) row.SetActive(false);
            else if (firstFrame && OfferWallRows.Poster(row) is { } poster) poster.UvRect = new UiRect(0, 0, FrameWidth(image), 1);
            m_tableRepaint = true;
        });
    }

    /// <summary>The width of one square frame of a frame strip in texture units (1 for a square picture or an unknown size).</summary>
    public static float FrameWidth(WebImage? image) =>
        image?.PixelSize is { X: > 0 } s ? Math.Min(1f, s.Y / s.X) : 1f;

    protected override void Update()
    {
        OfferWallRows.KeepAbove(m_item_panel, Owner);
        var time = World.Time;
        if (m_isScrollStop > 0)
        {
            m_isScrollStop -= time.UnscaledDeltaTime;
            return;
        }
        var table = m_item_table.Owner;
        var centre = table.GetComponent<CenterOnChild>();
        if (!m_doScroll && m_dicRow.Count > 0 && m_dtNext > m_stopTime)
        {
            int p = (int)m_item_table.Padding.X;
            float w = m_item_rowObj.GetComponent<Sprite>()?.Size.X ?? 0;
            float panelWidth = m_item_panel.Panel?.ClipSize.X ?? 0;
            m_moveOrigin = -(int)(panelWidth * 0.5f + p);
            m_moveTarget = m_moveOrigin - 2 * p - (int)w;
            m_doScroll = true;
            Repaint();
            return;
        }
        if (m_doScroll)
        {
            var target = new Vector3(m_moveTarget, 0, 0);
            table.LocalPosition += (target - table.LocalPosition) * 0.1f;
            m_item_panel.Owner.LocalPosition *= 0.9f;
            if (centre != null) centre.Enabled = false;
            float dx = table.LocalPosition.X - m_moveTarget;
            if (dx * dx < 0.1f) Swipe();
        }
        m_dtNext += time.UnscaledDeltaTime;
        if (m_item_Fst.Alive() && m_AD_TYPE == AD_TYPE.ICON_ANI)
        {
            if (_f_w != 1f && _texture != null) _texture.UvRect = AnimationFrame(_f_w, m_dtNext);
            else if (_f_w == 1f) m_item_Fst = null;
        }
        Repaint();
    }

    /// <summary>The frame of an animated icon shown <paramref name="seconds"/> after the last move: ten frames a second, wrapping round.</summary>
    public static UiRect AnimationFrame(float frameWidth, float seconds)
    {
        float x = (frameWidth * MathF.Truncate(seconds / FrameSeconds)) % 1f;
        return new UiRect(x, 0, x + frameWidth, 1);
    }

    private void Repaint()
    {
        if (!m_tableRepaint) return;
        m_tableRepaint = false;
        m_item_table.Reposition();
        m_item_panel.StopSpring();
        m_item_panel.Velocity = Vector3.Zero;
    }

    /// <summary>The end of a move: the table goes back to rest and every row one place to the front, the front one to the back.</summary>
    public void Swipe()
    {
        m_doScroll = false;
        m_dtNext = 0;
        var table = m_item_table.Owner;
        table.LocalPosition = new Vector3(m_moveOrigin, 0, 0);
        var rows = m_dicRow.Values.Where(r => r.Alive()).ToList();
        if (rows.Count > 0)
        {
            var last = rows[^1].LocalPosition;
            for (int i = rows.Count - 1; i >= 1; i--) rows[i].LocalPosition = rows[i - 1].LocalPosition;
            rows[0].LocalPosition = last;
        }
        if (m_item_Fst.Alive() && m_AD_TYPE == AD_TYPE.ICON_ANI && OfferWallRows.Poster(m_item_Fst!) is { Texture: WebImage image } poster)
        {
            _f_w = FrameWidth(image);
            poster.UvRect = new UiRect(0, 0, _f_w, 1);
        }
        float best = float.MaxValue;
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            float d = (rows[i].LocalPosition + table.LocalPosition).LengthSquared();
            if (d >= best) continue;
            best = d;
            m_item_Fst = rows[i];
            _texture = OfferWallRows.Poster(rows[i]);
            if (_texture?.Texture is WebImage img) _f_w = FrameWidth(img);
        }
    }

    /// <summary>A press holds the strip still for a few seconds and lets it settle on the nearest game.</summary>
    public void Press_URL()
    {
        m_isScrollStop = PressPauseSeconds;
        if (m_item_table.Owner.GetComponent<CenterOnChild>() is { } centre)
        {
            centre.Enabled = true;
            centre.Recenter();
        }
    }

    public void Click_URL(SceneObject row)
    {
        if (!m_dicProduct.TryGetValue(row.Name, out var id) || !OfferWall.IsClickable(id)) return;
        string link = OfferWall.StoreLink(id);
        Net_ST.I.Call_LogAdd(this, LogNamePrefix + m_AD_TYPE + ")", 1);
        OfferWall.Open(link);
    }
}
