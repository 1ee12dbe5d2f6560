using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>
/// Developer scenes with the shop open over a background, to look at its layout: --scene ShopSheet shows
/// the gem tab, ShopSheetItems the tab of the server items and packages (empty without a signed-in server).
/// </summary>
public static class ShopSheet
{
    public const string SceneName = "ShopSheet";
    public const string ItemsSceneName = "ShopSheetItems";

    public static void Register(World world)
    {
        world.RegisterScene(SceneName, () => Build(0));
        world.RegisterScene(ItemsSceneName, () => Build(2));
    }

    public static UiRoot Build(int tab)
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        if (EngineContext.Current is { } context) GameAtlases.Install(root, context.Assets);
        UiBuild.Sprite("Backdrop", rootObject, "bg_0", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, -10, UiBuild.Art,
            type: SpriteType.Simple, atlas: UiBuild.BackgroundAtlas);
        var popupParent = UiBuild.Object("PopupParent", rootObject);
        UiBuild.Panel(popupParent, 10);
        popupParent.AddComponent(new Starter { Tab = tab });
        return root;
    }

    private sealed class Starter : Component
    {
        public int Tab;

        protected override void Start()
        {
            var shop = ScriptPopupShopLite.Open(Owner);
            if (shop != null && Tab > 0) shop.Owner.Find("Body/Tab " + Tab)?.GetComponent<Toggle>()?.Set(true);
        }
    }
}
