/*
 * Builds the object trees of four native-ad views and registers each builder under a path. The
 * builders start in Card, which makes the root with its panel, view component and background
 * sprite, then place pictures, labels and buttons on that sprite's object and store them in the
 * view's fields, so whoever holds the view can fill them without searching by name. Positions are
 * offsets from the card's centre, with y growing upwards. Depth orders the layers: 0 card, 1
 * picture backings, 2 pictures, 3 and 4 controls, 5 and 6 the sample mark.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The native-ad views a screen can carry: the Audience Network banner and cover views and the AdMob
/// view. Each is a card that stays hidden until its slot has an ad, and each wears a "SAMPLE AD" mark,
/// since on the desktop every native ad comes from our stand-in networks. A screen instantiates one and
/// makes it a slot: <c>FbNativeAdObject.Attach(view, isBanner, place)</c> or
/// <c>AdmobNativeAdObject.Attach(view, place, autoShow)</c>.
/// </summary>
public static class NativeAdTemplates
{
    public const string FbBannerPath = "Ads/FbNativeAdBanner";
    public const string FbCoverPath = "Ads/FbNativeAdCover";
    public const string FbCoverRectPath = "Ads/FbNativeAdCoverRect";
    public const string AdmobPath = "Ads/AdmobNativeAd";
    public const string SampleMark = "SAMPLE AD";
    public const float CardWidth = 680;
    public const float BannerHeight = 132;
    public const float CoverHeight = 520;
    public const float AdmobHeight = 560;
    /// <summary>
    /// Leaves a margin of (680 - 640) / 2 = 20 units on each side of the card.
    /// </summary>
    public const float MediaWidth = 640;
    private const string CardSprite = "box_quest_notyet";
    private const int ViewDepth = 20;
    private static readonly UiColor Ink = UiBuild.TextColor;
    private static readonly UiColor SubInk = new(0.45f, 0.40f, 0.36f, 1f);
    private static readonly UiColor MarkColor = new(0.95f, 0.55f, 0.1f, 1f);
    /// <summary>
    /// Fills the backing sprites one depth below the pictures, so a picture without a texture still
    /// shows as a plain box.
    /// </summary>
    private static readonly UiColor MediaBack = new(0.87f, 0.88f, 0.91f, 1f);

    /// <summary>
    /// Hands over the builder methods, not built objects. A screen asks by path, so the constants
    /// above and these registrations must change together.
    /// </summary>
    public static void Register(World world)
    {
        world.Templates.Register(FbBannerPath, BuildFbBanner);
        world.Templates.Register(FbCoverPath, BuildFbCover);
        world.Templates.Register(FbCoverRectPath, BuildFbCoverRect);
        world.Templates.Register(AdmobPath, BuildAdmob);
    }

    public static SceneObject BuildFbBanner()
    {
        var (root, view, card) = Card<FbNativeAdBannerWidget>("FbNativeAdBanner", BannerHeight);
        FillAudienceRow(view, card.Owner, rowY: 0, iconSize: 100);
        // Above the call to action, clear of the icon and the AdChoices mark.
        Mark(card.Owner, CardWidth / 2 - 110, BannerHeight / 2 - 18, 104, 22);
        return root;
    }

    public static SceneObject BuildFbCover() => Cover<FbNativeAdCoverWidget>("FbNativeAdCover");

    /// <summary>The cover view measured by the rectangle on its own object, the size of its card.</summary>
    public static SceneObject BuildFbCoverRect()
    {
        var root = Cover<FbNativeAdCoverRect>("FbNativeAdCoverRect");
        // The size goes on the root, where the view component sits, because the background sprite
        // that has the same size is on a descendant object.
        root.AddComponent<Widget>().Size = new Vector2(CardWidth, CoverHeight);
        return root;
    }

    /// <summary>
    /// Shared by both cover views, which differ only in component type and root name. The
    /// constraint guarantees the cover fields filled here.
    /// </summary>
    private static SceneObject Cover<T>(string name) where T : FbNativeAdCoverWidget, new()
    {
        var (root, view, card) = Card<T>(name, CoverHeight);
        // 640 * 210 / 400 = 336. The float constant must stay first: 210 / 400 alone is integer
        // division and gives 0.
        float coverHeight = MediaWidth * 210 / 400;
        // Puts the picture 20 below the card's top edge: 260 - 20 - 168 = 72, so it spans -96 to
        // 240 and leaves the space beneath for the row.
        float coverY = CoverHeight / 2 - 20 - coverHeight / 2;
        UiBuild.Sprite("CoverBack", card.Owner, "white", MediaWidth, coverHeight, 1, MediaBack, y: coverY, type: SpriteType.Simple);
        view.CoverTexture = Picture("CoverTexture", card.Owner, MediaWidth, coverHeight, 0, coverY, 2);
        view.CoverTextureButton = Tappable(view.CoverTexture);
        // The row centre is -260 + 80 = -180, so the 96-high icon spans -228 to -132, clear of the
        // picture's lower edge at -96.
        FillAudienceRow(view, card.Owner, rowY: -CoverHeight / 2 + 80, iconSize: 96);
        Mark(card.Owner, -MediaWidth / 2 + 70, coverY + coverHeight / 2 - 22);
        return root;
    }

    // Icon, title, message line, call to action and the AdChoices mark in one row.
    private static void FillAudienceRow(FbNativeAdWidgetTarget view, SceneObject card, float rowY, float iconSize)
    {
        float left = -CardWidth / 2 + 24;
        UiBuild.Sprite("IconBack", card, "white", iconSize, iconSize, 1, MediaBack, left + iconSize / 2, rowY, SpriteType.Simple);
        view.IconTexture = Picture("IconTexture", card, iconSize, iconSize, left + iconSize / 2, rowY, 2);
        view.IconTextureButton = Tappable(view.IconTexture);
        // With the banner's 100-wide icon this is -316 + 100 + 20 = -196. The texts then end at
        // 114, short of the button's left edge at 145.
        float textX = left + iconSize + 20;
        const float TextWidth = 310;
        view.TitleLabel = Text("TitleLabel", card, TextWidth, 40, 28, Ink, textX, rowY + 20);
        view.MessageLabel = Text("MessageLabel", card, TextWidth, 32, 20, SubInk, textX, rowY - 22);
        var action = UiBuild.Button("ActionButton", card, "btn_blue", 170, 72, 3, UiBuild.Art, CardWidth / 2 - 110, rowY);
        view.ActionButton = action;
        // Text takes a left edge, so -75 with a width of 150 centres the caption on its button.
        view.ActionButtonLabel = Text("ActionButtonLabel", action.Owner, 150, 50, 26, UiColor.White, -75, 0, TextAlignment.Center);
        // Text gives labels depth 3, the same as the button's own, so the caption is raised to
        // draw over it.
        view.ActionButtonLabel.Depth = 4;
        // Taken from the background sprite so the mark follows the card's top edge, 66 on the
        // banner and 260 on the covers. The object passed as card must therefore carry a Sprite.
        float top = card.GetComponent<Sprite>()!.Height / 2;
        view.AdChoicesTexture = Picture("AdChoicesTexture", card, 26, 26, CardWidth / 2 - 24, top - 22, 4);
        view.AdChoicesButton = Tappable(view.AdChoicesTexture);
    }

    public static SceneObject BuildAdmob()
    {
        var (root, view, card) = Card<AdmobNativeAdTargetWidget>("AdmobNativeAd", AdmobHeight);
        var o = card.Owner;
        float mediaHeight = MediaWidth * 210 / 400;
        float mediaY = AdmobHeight / 2 - 20 - mediaHeight / 2;
        UiBuild.Sprite("MainBack", o, "white", MediaWidth, mediaHeight, 1, MediaBack, y: mediaY, type: SpriteType.Simple);
        view.MainTexture = Picture("MainTexture", o, MediaWidth, mediaHeight, 0, mediaY, 2);
        view.AdChoicesLogoTexture = Picture("AdChoicesLogoTexture", o, 26, 26, MediaWidth / 2 - 18, mediaY + mediaHeight / 2 - 18, 4);
        Mark(o, -MediaWidth / 2 + 70, mediaY + mediaHeight / 2 - 22);

        // 92 - 168 - 70 = -146, the centre line for the icon and button; the text lines are offset
        // from it.
        float rowY = mediaY - mediaHeight / 2 - 70;
        float left = -CardWidth / 2 + 24;
        UiBuild.Sprite("IconBack", o, "white", 96, 96, 1, MediaBack, left + 48, rowY, SpriteType.Simple);
        view.IconTexture = Picture("IconTexture", o, 96, 96, left + 48, rowY, 2);
        float textX = left + 116;
        const float TextWidth = 300;
        view.HeadlineLabel = Text("HeadlineLabel", o, TextWidth, 40, 28, Ink, textX, rowY + 26);
        view.AdvertiserLabel = Text("AdvertiserLabel", o, 190, 30, 20, SubInk, textX, rowY - 10);
        // The advertiser label ends at textX + 190, the star spans textX + 197 to 223, and the
        // rating starts at 228, so the three share a line without touching.
        UiBuild.Sprite("Star", o, "icon_star_m", 26, 26, 3, UiBuild.Art, textX + 210, rowY - 10, SpriteType.Simple);
        view.StarRatingLabel = Text("StarRatingLabel", o, 60, 30, 20, SubInk, textX + 228, rowY - 10);
        view.PriceLabel = Text("PriceLabel", o, 100, 28, 18, SubInk, textX, rowY - 40);
        view.StoreLabel = Text("StoreLabel", o, 180, 28, 18, SubInk, textX + 110, rowY - 40);
        var action = UiBuild.Button("CallToAction", o, "btn_green", 170, 72, 3, UiBuild.Art, CardWidth / 2 - 110, rowY);
        // Only the caption is stored in the view; its parent is the button's object.
        view.CallToActionLabel = Text("CallToActionLabel", action.Owner, 150, 50, 26, UiColor.White, -75, 0, TextAlignment.Center);
        view.CallToActionLabel.Depth = 4;
        // Spans the card less 24 on each side. Its centre is -238, so it ends at -266, inside the
        // card's lower edge at -280.
        view.BodyLabel = Text("BodyLabel", o, CardWidth - 48, 56, 20, Ink, left, rowY - 92);
        view.BodyLabel.MaxLines = 2;
        return root;
    }

    /// <summary>The view's object (with a panel, whose alpha the impression check reads) over a hidden card.</summary>
    private static (SceneObject Root, T View, Sprite Card) Card<T>(string name, float height) where T : Component, new()
    {
        var root = new SceneObject(name);
        UiBuild.Panel(root, ViewDepth);
        var view = root.AddComponent<T>();
        var viewObject = UiBuild.Object("View", root);
        var card = UiBuild.Sprite("BackgroundSprite", viewObject, CardSprite, CardWidth, height, 0, UiBuild.Art);
        // The two view families have no common base used here, so each gets its object through its
        // own case. A view type matching neither would be returned with these fields unset.
        switch (view)
        {
            case FbNativeAdWidgetTarget fb:
                (fb.ViewObject, fb.BackgroundSprite) = (viewObject, card);
                break;
            case AdmobNativeAdTarget admob:
                admob.ViewObject = viewObject;
                break;
        }
        return (root, view, card);
    }

    private static TextureWidget Picture(string name, SceneObject parent, float w, float h, float x, float y, int depth)
    {
        var t = UiBuild.Object(name, parent, x, y).AddComponent<TextureWidget>();
        t.Size = new Vector2(w, h);
        t.Depth = depth;
        return t;
    }

    /// <summary>
    /// Copies the widget's size as it is now, so the size must be set first and a later resize
    /// needs the collider updated too.
    /// </summary>
    private static Button Tappable(Widget w)
    {
        w.Owner.AddComponent<TouchCollider>().Size = w.Size;
        return w.Owner.AddComponent<Button>();
    }

    // Ad texts come from the network: shown as they are, never read as colour mark-up.
    private static Label Text(string name, SceneObject parent, float w, float h, int fontSize, UiColor color, float left, float y,
        TextAlignment alignment = TextAlignment.Left)
    {
        // Callers give the left edge, while the label is placed by its centre, hence the half
        // width. The text starts empty, and long ad text shrinks to stay within w by h.
        var l = UiBuild.Label(name, parent, "", w, h, 3, fontSize, color, left + w / 2, y);
        l.Alignment = alignment;
        l.Literal = true;
        l.Overflow = TextOverflow.ShrinkContent;
        return l;
    }

    private static void Mark(SceneObject parent, float x, float y, float w = 120, float h = 28)
    {
        // Depths 5 and 6 keep the mark above everything else on the card, whatever picture
        // arrives.
        var mark = UiBuild.Sprite("SampleMark", parent, "white", w, h, 5, MarkColor, x, y, SpriteType.Simple);
        // The font size follows the height, truncated: 28 gives 16, and the banner's 22 gives 13.
        var l = UiBuild.Label("SampleMarkText", mark.Owner, SampleMark, w - 4, h - 2, 6, (int)(h * 0.6f), UiColor.White);
        l.Literal = true;
    }
}
