using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// A scrolling strip of small event banners: one row per banner of the server's list, in its order, each
/// picture at its own height, and a tap on a row opens its link. The pictures stay in the shared
/// <see cref="Net_ST.eventImage"/> for the run. The template row is the first row ("Item_0").
/// </summary>
public sealed class WidgetBanner : Component, EventReceiver
{
    public const string ListKind = "small";
    public const string RowPrefix = "Item_";

    /// <summary>The poster of a banner row, from the row.</summary>
    [ObjectPaths(EventBannerTemplates.StripTemplatePath, "m_item_panel/m_item_panelTable/Item_0")]
    public static class Paths
    {
        public const string PosterChild = "poster";
    }

    public SceneObject? m_item_panel;
    public SceneObject? m_item_table;
    public SceneObject? m_item_rowObj;
    public Dictionary<string, SceneObject>? m_dicRow = new(StringComparer.Ordinal);
    public Dictionary<string, string>? m_dicProduct = new(StringComparer.Ordinal);
    public bool m_tableRepaint;

    protected override void Start()
    {
        KeepListAboveScreen();
        if (m_item_rowObj == null) return;
        m_dicRow![m_item_rowObj.Name] = m_item_rowObj;
        m_item_rowObj.SetActive(false);
        Bind(m_item_rowObj);
        Net_ST.I.Call_PublicValue(this, EventBannerList.ValueName + "|" + ListKind);
        Log.Info("[스몰 배너 콜]");
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        if (msgType == (int)MSG_TYPE.PUBLIC_VALUE)
        {
            Log.Info("[URLs]:" + (msg?.GetText() ?? ""));
            if (msg != null) StartRoutine(Init(msg));
            return;
        }
        STM.I.Default_Event(this, Owner, msgType, msg);
    }

    // The strip's clipping panel draws over the screen that holds it, whatever that screen's depth.
    private void KeepListAboveScreen()
    {
        if (m_item_panel?.GetComponent<Panel>() is not { } list) return;
        for (var o = Owner.Parent; o != null; o = o.Parent)
            if (o.GetComponent<Panel>() is { } screen)
            {
                list.Depth = Math.Max(list.Depth, screen.Depth + 1);
                return;
            }
    }

    public IEnumerator Init(MSG_paser msg)
    {
        if (EventBannerList.Read(msg) is not { } banners || m_item_rowObj == null || m_dicRow == null || m_dicProduct == null) yield break;
        m_dicProduct.Clear();
        foreach (var row in m_dicRow.Values)
            if (!ReferenceEquals(row, m_item_rowObj)) row.Destroy();
        m_dicRow.Clear();
        m_dicRow[m_item_rowObj.Name] = m_item_rowObj;
        m_item_rowObj.SetActive(banners.Count > 0);
        for (int i = 0; i < banners.Count; i++)
        {
            string name = RowPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!m_dicRow.TryGetValue(name, out var row))
            {
                row = World.Instantiate(m_item_rowObj, m_item_table);
                row.Name = name;
                row.LocalScale = m_item_table?.LocalScale ?? Vector3.One;
                m_dicRow[name] = row;
                Bind(row);
            }
            m_dicProduct.TryAdd(name, banners[i].Link);
            yield return StartRoutine(TextureLoad(row, banners[i].ImageUrl));
        }
    }

    // A copied row keeps the template's binding, which names the template row.
    private void Bind(SceneObject row)
    {
        if (row.GetComponent<Button>() is not { } button) return;
        button.OnClick.Clear();
        button.OnClick.Add(() => Click_URL(row));
    }

    public IEnumerator TextureLoad(SceneObject target, string url)
    {
        target.SetActive(false);
        yield return StartRoutine(ImageLoad(target, url));
    }

    public IEnumerator ImageLoad(SceneObject target, string? url)
    {
        yield return Net_ST.LoadEventImage(url, picture => Show(target, picture));
    }

    /// <summary>Puts a picture on a row at the picture's height and shows the row.</summary>
    private void Show(SceneObject row, WebImage picture)
    {
        if (!row.Alive() || picture.PixelSize is not { } px) return;
        if (row.Find(Paths.PosterChild)?.GetComponent<TextureWidget>() is { } poster)
        {
            poster.Texture = picture;
            poster.TextureSize = px;
            poster.MakePixelPerfect();
        }
        if (row.GetComponent<Sprite>() is { } back) back.Size = new Vector2(back.Size.X, px.Y);
        if (row.GetComponent<TouchCollider>() is { } hit) hit.Size = new Vector2(row.GetComponent<Sprite>()?.Size.X ?? hit.Size.X, px.Y);
        row.SetActive(true);
        m_tableRepaint = true;
    }

    protected override void Update()
    {
        if (!m_tableRepaint) return;
        m_tableRepaint = false;
        m_item_table?.GetComponent<Table>()?.Reposition();
        m_item_panel?.GetComponent<ScrollView>()?.ResetPosition();
    }

    public void Click_URL(SceneObject row)
    {
        if (m_dicProduct != null && m_dicProduct.TryGetValue(row.Name, out var link) && link.Length > 0)
            EventBannerList.OpenLink(link);
    }

    public void Release()
    {
        m_dicRow?.Clear();
        m_dicProduct?.Clear();
        (m_item_panel, m_item_table, m_item_rowObj, m_dicRow, m_dicProduct) = (null, null, null, null, null);
        Destroy();
    }
}
