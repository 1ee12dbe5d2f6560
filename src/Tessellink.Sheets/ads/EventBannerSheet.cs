using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Shell;
using Tessellink.Store;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Ads;

/// <summary>
/// Developer scenes for the screens that no lobby button opens, on the progression sheets' stage:
/// --scene EventBannerSheet shows the full-screen event banners, EventStripSheet the event-banner strip
/// (both with the server's "event_urls"; the test server serves pictures of its own), SocialSheet the
/// achievements and leaderboard popup, and PriceSheet the gem products' price labels with the price list.
/// </summary>
public static class EventBannerSheet
{
    public const string BannerScene = "EventBannerSheet";
    public const string StripScene = "EventStripSheet";
    public const string SocialScene = "SocialSheet";
    public const string PriceScene = "PriceSheet";
    private const float CardWidth = 660;
    private static readonly int[] GemCounts = [100, 550, 1200];
    private static readonly (string Name, int LangX)[] PriceLanguages =
        [("한국어", (int)TABLE_LANG_X.KO), ("日本語", (int)TABLE_LANG_X.JA), ("English", (int)TABLE_LANG_X.EN)];

    public static readonly IReadOnlyList<(string Scene, Action<SceneObject> Open)> Scenes =
    [
        (BannerScene, parent => ProgressionSheet.Open(parent, ScriptPopupBannerBig.TemplatePath, null)),
        (StripScene, OpenStrip),
        (SocialScene, parent => ProgressionSheet.Open(parent, ScriptPopupSocial.TemplatePath, null)),
        (PriceScene, OpenPrices),
    ];

    public static void Register(World world)
    {
        foreach (var (scene, open) in Scenes)
            world.RegisterScene(scene, () => ProgressionSheet.Build(open, null));
    }

    /// <summary>The strip in a card, as a screen would hold it.</summary>
    private static void OpenStrip(SceneObject parent)
    {
        var card = Card(parent, "StripCard", EventBannerTemplates.StripHeight + 150, STM.I.Trans("이벤트"));
        var strip = parent.World.Templates.Instantiate(EventBannerTemplates.StripTemplatePath, card);
        if (strip == null) return;
        strip.LocalPosition = new System.Numerics.Vector3(0, -30, 0);
        strip.SetActive(true);
    }

    /// <summary>The three gem products with their price labels, and under them the packaged price list in its three currencies.</summary>
    private static void OpenPrices(SceneObject parent)
    {
        var card = Card(parent, "PriceCard", 900, STM.I.Trans("별") + " " + STM.I.Trans("상점"));
        for (int i = 0; i < PurchasePriceSetter.ProductKeys.Length; i++)
        {
            float y = 270 - i * 130;
            UiBuild.Sprite("Row" + i, card, "popup_inner", CardWidth - 80, 116, 2, UiBuild.Art, 0, y);
            UiBuild.Sprite("Gem" + i, card, "icon_gem", 76, 76, 3, UiBuild.Art, -230, y, SpriteType.Simple, UiBuild.ItemAtlas);
            UiBuild.Label("Count" + i, card, "x" + GemCounts[i].ToString(CultureInfo.InvariantCulture), 200, 60, 3, 38, UiBuild.TextColor, -90, y);
            var price = UiBuild.Sprite("PriceBox" + i, card, "btn_green", 220, 80, 3, UiBuild.Art, 165, y);
            var label = UiBuild.Label("Price", price.Owner, "", 200, 60, 4, 32, UiColor.White);
            label.Overflow = TextOverflow.ShrinkContent;
            label.Owner.AddComponent(new PurchasePriceSetter { Id = i });
        }
        UiBuild.Label("ListTitle", card, PurchasePriceSetter.PriceFileName + PurchasePriceSetter.PriceFileExtension, 500, 50, 3, 28, UiBuild.TextColor, 0, -130).Literal = true;
        if (PurchasePriceSetter.PriceList == null) PurchasePriceSetter.LoadPriceInfo();
        var list = PurchasePriceSetter.PriceList!;
        for (int c = 0; c < PriceLanguages.Length; c++)
        {
            float x = -200 + c * 200;
            UiBuild.Label("Lang" + c, card, PriceLanguages[c].Name, 190, 44, 3, 26, UiBuild.TextColor, x, -190);
            for (int i = 0; i < list.Count; i++)
                UiBuild.Label($"Entry{c}_{i}", card, PurchasePriceSetter.PriceText(list[i], PriceLanguages[c].LangX), 190, 44, 3, 28, UiBuild.TextColor, x, -245 - i * 55);
        }
    }

    private static SceneObject Card(SceneObject parent, string name, float height, string title)
    {
        var card = UiBuild.Object(name, parent);
        card.LocalPosition = new System.Numerics.Vector3(0, 0, -1);
        UiBuild.Sprite("Frame", card, "popup_frame", CardWidth, height, 1, UiBuild.Art);
        UiBuild.Sprite("TitleBar", card, "popup_title", CardWidth - 24, 84, 2, UiBuild.Art, 0, height / 2 - 58);
        UiBuild.Label("Title", card, title, CardWidth - 150, 70, 3, 38, UiColor.White, 0, height / 2 - 58);
        return card;
    }
}
