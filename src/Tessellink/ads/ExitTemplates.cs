using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Ads;

/// <summary>
/// The quit and go-to-main question with our other games, on the dialog frame of the other popups. From
/// the top: the title, the question, a one-row list of game banners, the button to our page with the visit
/// reward beside it, the answers, and the featured window's three-wide list of game icons, which the quit
/// question cuts off. The native ad of the quit question sits under the frame.
/// </summary>
public static class ExitTemplates
{
    public const float Width = 660, FullHeight = 990;
    public const float ListWidth = 600, ListHeight = 210, BannerWidth = 560, BannerHeight = 196;
    public const float IconListWidth = 600, IconListHeight = 320, IconCellWidth = 196, IconCellHeight = 160, IconSize = 128;
    public const float ButtonBand = 110;
    /// <summary>How far the middle of the one-row list sits under the frame's top.</summary>
    public const float ListDepth = 300;
    /// <summary>The quit question sits this far below the middle, under the large banner on top.</summary>
    public const float ExitDrop = 80;
    /// <summary>Where the native ad's centre sits under the body's centre, once the quit question has its height.</summary>
    public const float NativeAdY = -285;
    /// <summary>The native-ad card is drawn a little smaller, to sit inside the frame.</summary>
    public const float NativeAdScale = 0.9f;
    private const float Top = FullHeight / 2;
    private static readonly UiColor TimeColor = new(0.55f, 0.35f, 0.1f, 1f);

    public static void Register(World world)
    {
        world.Templates.Register(STM.TemplatePopupExit, () => Build("PopupExit"));
        world.Templates.Register(STM.TemplatePopupGotoMain, () => Build("PopupGotoMain"));
    }

    private static SceneObject Build(string name)
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupExit>(name, Width, FullHeight, out var popup);
        popup.m_frame = d.Body.Find(ShellTemplates.Paths.Frame)!.GetComponent<Sprite>()!;
        popup.m_titleLabel = d.Title;
        popup.m_BtnShadow = d.ShadowButton;
        popup.m_othersLift = ButtonBand;
        popup.m_exitDrop = ExitDrop;

        var text = UiBuild.Label("Text", d.Body, "", 560, 70, 3, 30, UiBuild.TextColor, 0, Top - 150);
        text.Overflow = TextOverflow.ShrinkContent;
        popup.m_textLabel = text;

        var templates = UiBuild.Object("RowTemplates", d.Body);
        templates.SetActive(false);

        // The one-row list: one banner a page, eased to the middle.
        float listY = Top - ListDepth;
        popup.m_listBack = UiBuild.Sprite("ListBack", d.Body, "popup_inner", ListWidth + 20, ListHeight + 16, 2, UiBuild.Art, 0, listY).Owner;
        popup.m_listBack.SetActive(false);
        (popup.m_item_panel, popup.m_item_table) = UiBuild.ClippedList(d.Body, "m_item_panel", listY, ListWidth, ListHeight, 1);
        popup.m_item_panel.Movement = ScrollMovement.Horizontal;
        popup.m_item_table.Columns = 0;
        popup.m_item_panel.Owner.AddComponent<CenterOnChild>();
        popup.m_item_rowObj = Row(templates, "Item", ListWidth, ListHeight, BannerWidth, BannerHeight);

        // Our page and the visit reward.
        float rewardY = Top - 465;
        var company = UiBuild.Button("BtnOurCompany", d.Body, "btn_blue", 300, 80, 4, UiBuild.Art, -120, rewardY, STM.I.Trans("더 많은 게임"), 30);
        company.OnClick.Add(popup.Click_OUR_COMPANY);
        UiBuild.Sprite("RewardBack", d.Body, "popup_inner", 220, 76, 3, UiBuild.Art, 165, rewardY);
        popup.m_other_star = UiBuild.Sprite("m_other_star", d.Body, ShopTemplates.GemIcon, 56, 56, 4, UiBuild.Art, 90, rewardY, SpriteType.Simple, UiBuild.ItemAtlas);
        var time = UiBuild.Label("m_other_time", d.Body, "", 140, 50, 4, 30, TimeColor, 190, rewardY);
        time.MaxLines = 1;
        popup.m_other_time = time;

        float buttonsY = Top - 570;
        popup.m_BtnOk = UiBuild.Button("BtnOk", d.Body, "btn_green", 230, 90, 4, UiBuild.Art, 130, buttonsY, STM.I.Trans("확인"));
        popup.m_BtnCancel = UiBuild.Button("BtnCancel", d.Body, "btn_orange", 230, 90, 4, UiBuild.Art, -130, buttonsY, STM.I.Trans("취소"));
        popup.m_BtnOk.OnClick.Add(popup.Close);
        popup.m_BtnCancel.OnClick.Add(popup.Close);

        // The featured window's icons, three a row.
        float iconsY = Top - 810;
        popup.m_3_item_scroll = UiBuild.Sprite("m_3_item_scroll", d.Body, "popup_inner", IconListWidth + 20, IconListHeight + 16, 2, UiBuild.Art, 0, iconsY).Owner;
        (popup.m_3_item_panel, popup.m_3_item_table) = UiBuild.ClippedList(d.Body, "m_3_item_panel", iconsY, IconListWidth, IconListHeight, 1);
        popup.m_3_item_table.Columns = 3;
        popup.m_3_item_table.Padding = new Vector2((IconListWidth / 3 - IconCellWidth) / 2, 0);
        popup.m_3_item_rowObj = Row(templates, "Item3", IconCellWidth, IconCellHeight, IconSize, IconSize);

        // The quit question's native ad: an Audience Network banner-style view, a slot once the popup starts.
        var ad = NativeAdTemplates.BuildFbBanner();
        ad.Name = "FbNativeAd";
        ad.SetParent(d.Body);
        ad.LocalPosition = new Vector3(0, NativeAdY, 0);
        ad.LocalScale = new Vector3(NativeAdScale, NativeAdScale, 1);
        popup.FbNativeAd = ad;
        return d.Root;
    }

    /// <summary>A game's row: a framed picture that opens the game's page and, pressed, holds the list still.</summary>
    internal static SceneObject Row(SceneObject parent, string name, float cellWidth, float cellHeight, float pictureWidth, float pictureHeight)
    {
        var row = UiBuild.Object(name, parent);
        // The cell's size for the table: the row's own invisible rectangle.
        UiBuild.Sprite("Size", row, "white", cellWidth, cellHeight, 3, new UiColor(1, 1, 1, 0.01f), type: SpriteType.Simple);
        var back = UiBuild.Sprite("Back", row, "popup_inner", pictureWidth + 12, pictureHeight + 12, 4, UiBuild.Art);
        back.Owner.AddComponent<TouchCollider>();
        back.Owner.AddComponent<Button>().PressedColor = new UiColor(0.85f, 0.85f, 0.85f, 1f);
        back.Owner.AddComponent<TouchEvents>();
        var poster = UiBuild.Object(OfferWallRows.Paths.PosterName, row).AddComponent<TextureWidget>();
        poster.Size = new Vector2(pictureWidth, pictureHeight);
        poster.Depth = 5;
        return row;
    }
}
