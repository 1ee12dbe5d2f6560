/*
 * Fetches the list of games, gives each a row with a picture, then turns through the rows until
 * one is pressed. Start runs Check_List once; it waits for the list, fills m_dicRow and
 * m_dicProduct under the same row names, loads the pictures and only then starts Scroll_List. A
 * loaded picture sets m_tableRepaint, which Update turns into a new table layout.
 */
using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;

namespace Tessellink.Ads;

/// <summary>
/// The more-games panel: our other games as long banners in the server's order, centring one after
/// another every few seconds until the player presses one; a click opens the game's store page. With no
/// games it shows a banner to our own page instead.
/// </summary>
public sealed class WidgetMoreGameAd_Item : Component, EventReceiver
{
    public enum UI_STATE
    {
        READY_TOUCH = 0,
        CLOSE_ANI = 1,
        CLOSED = 2,
    }

    public enum POPUP_TYPE
    {
        EXIT = 0,
        OTHERS = 1,
    }

    public const float WheelSeconds = 7f;
    public const float ReferenceWidth = 720, ReferenceHeight = 120;

    public UI_STATE m_UI_SATATE;
    public Sprite m_frame = null!;
    /// <summary>
    /// Store id by row name; the keys match those of m_dicRow, so a click finds its game from the
    /// row's name alone.
    /// </summary>
    public readonly Dictionary<string, string> m_dicProduct = new();
    public ScrollView m_item_panel = null!;
    public Table m_item_table = null!;
    public SceneObject m_item_rowObj = null!;
    public readonly OrderedDictionary<string, SceneObject> m_dicRow = new();
    public SceneObject m_default_banner = null!;
    public bool m_tableRepaint;
    public POPUP_TYPE m_popup_type;
    public Routine? m_co_Wheel;

    private Vector3 m_tableStart;
    private bool m_activated;

    protected override void Start()
    {
        if (m_activated) return;
        m_activated = true;
        m_UI_SATATE = UI_STATE.READY_TOUCH;
        m_tableStart = m_item_table.Owner.LocalPosition;
        m_dicRow.TryAdd(m_item_rowObj.Name, m_item_rowObj);
        m_item_rowObj.SetActive(false);
        StartRoutine(Check_List());
    }

    public void Event(int msgType, MSG_paser? msg) { }

    public IEnumerator Check_List()
    {
        var outcome = new OfferWall.CheckResult();
        yield return OfferWall.Check(this, this, Owner, OfferWall.PlatformKey(editionVariant: true), outcome);
        // A failed check leaves the template row hidden, the default banner as it was and the
        // wheel unstarted; nothing here tries again.
        if (outcome.Failed) yield break;
        var entries = outcome.Entries;
        m_dicProduct.Clear();
        OfferWallRows.Reset(m_dicRow, m_item_rowObj, entries.Count > 0);
        m_default_banner.SetActive(entries.Count <= 0);
        for (int k = 0; k < entries.Count; k++)
        {
            string name = OfferWallRows.RowName(k);
            var row = OfferWallRows.Get(m_dicRow, m_item_rowObj, m_item_table.Owner, name, Click_URL, Press_URL);
            m_dicProduct.TryAdd(name, entries[k].StoreId);
            // Waiting here loads one picture at a time in list order, and holds back the wheel
            // until the last load has ended.
            yield return ImageLoad(row, OfferWall.Variant(entries[k].Artwork, OfferWall.LongVariant));
        }
        m_co_Wheel = StartRoutine(Scroll_List());
    }

    public IEnumerator ImageLoad(SceneObject row, string address) =>
        OfferWallRows.LoadPoster(row, address, image =>
        {
            if (image == null) return;
            row.SetActive(true);
            m_tableRepaint = true;
        });

    protected override void Update()
    {
        OfferWallRows.KeepAbove(m_item_panel, Owner);
        // Pictures that arrive before the same update share one layout. Spring and velocity are
        // cleared so that earlier scrolling can't carry on over it.
        if (!m_tableRepaint) return;
        m_tableRepaint = false;
        m_item_table.Reposition();
        m_item_panel.StopSpring();
        m_item_panel.Velocity = Vector3.Zero;
        m_item_table.Owner.LocalPosition = m_tableStart;
    }

    /// <summary>Centres each game in turn (our sign first), a few seconds of game time each, round and round.</summary>
    public IEnumerator Scroll_List()
    {
        if (m_dicRow.Count <= 1) yield break;
        var centre = m_item_panel.Owner.GetComponent<CenterOnChild>();
        while (true)
        {
            // The copy keeps the loop valid if m_dicRow changes during a wait. A row that is gone
            // or hidden isn't centred but still takes its turn, so three rows make a round of
            // about 21 seconds, and the endless loop yields even when nothing can be centred.
            foreach (var row in m_dicRow.Values.ToList())
            {
                if (row.Alive() && row.ActiveSelf && centre != null) centre.CenterOn(row);
                yield return new WaitForEndOfFrame();
                yield return new WaitForSeconds(WheelSeconds);
            }
        }
    }

    public void Press_URL()
    {
        // Clearing the handle makes further presses do nothing; the wheel stays stopped unless
        // Check_List runs again.
        if (m_co_Wheel == null) return;
        StopRoutine(m_co_Wheel);
        m_co_Wheel = null;
    }

    public void Click_URL(SceneObject row)
    {
        if (!m_dicProduct.TryGetValue(row.Name, out var id) || !OfferWall.IsClickable(id)) return;
        OfferWall.Open(OfferWall.StoreLink(id));
    }

    public void Click_Default() => OfferWall.Open(OfferWall.CompanyLink());

    /// <summary>Sizes the panel for the screen that holds it.</summary>
    public void Set_Scale(float _x, float _y)
    {
        // The casts drop fractions: 0.33 both ways gives a frame of 237 by 39, not 237.6 by 39.6.
        m_frame.Size = new Vector2((int)(ReferenceWidth * _x), (int)(ReferenceHeight * _y));
        var scale = new Vector3(_x, _y, 1);
        m_item_table.Owner.LocalScale = scale;
        if (m_default_banner.Children.Count > 1) m_default_banner.Children[1].LocalScale = scale;
    }
}
