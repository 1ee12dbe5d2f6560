using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>A developer's scene with the shop open over a background (--scene ShopSheet), to look at its layout.</summary>
public static class ShopSheet
{
    public const string SceneName = "ShopSheet";

    public static UiRoot Build()
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        if (EngineContext.Current is { } context) GameAtlases.Install(root, context.Assets);
        var back = UiBuild.Sprite("Backdrop", rootObject, "bg_0", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, -10, UiBuild.Art,
            type: SpriteType.Simple, atlas: UiBuild.BackgroundAtlas);
        back.Owner.SetActive(true);
        var popupParent = UiBuild.Object("PopupParent", rootObject);
        UiBuild.Panel(popupParent, 10);
        ScriptPopupShopLite.Open(popupParent);
        return root;
    }
}
