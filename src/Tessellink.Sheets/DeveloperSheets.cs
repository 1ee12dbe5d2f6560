/*
 * Adds the developer sheets' scenes to a World, each under a name with a function that builds it.
 * Nothing is built while registering: a sheet's objects come into being when its function is run.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Sheets.Ads;
using Tessellink.Sheets.Framework;
using Tessellink.Sheets.Lobby;
using Tessellink.Sheets.Progression;
using Tessellink.Sheets.Shell.Anim;
using Tessellink.Sheets.Social;

namespace Tessellink.Sheets;

/// <summary>Every developer sheet's scenes, for a host to hand to <see cref="GameBoot.Start"/> so that
/// --scene NAME can open them.</summary>
public static class DeveloperSheets
{
    public static void Register(World world)
    {
        // These three are entered here by name and builder. The calls below leave that to the
        // sheet's own class, which may add several scenes at once: MoreGamesSheet adds three.
        world.RegisterScene(WidgetSheet.SceneName, () => WidgetSheet.Build());
        world.RegisterScene(AnimationSheet.SceneName, () => AnimationSheet.Build());
        world.RegisterScene(WorldSheet.SceneName, () => WorldSheet.Build());
        ShopSheet.Register(world);
        ItemShopSheet.Register(world);
        MailSheet.Register(world);
        ProgressionSheet.Register(world);
        LobbyPopupSheet.Register(world);
        OptionsSheet.Register(world);
        AccountSheet.Register(world);
        InvenSheet.Register(world);
        ChatSheet.Register(world);
        FriendsSheet.Register(world);
        EventBannerSheet.Register(world);
        GachaSheet.Register(world);
        NativeAdSheet.Register(world);
        MoreGamesSheet.Register(world);
        SelectionStart.Register(world);
    }
}
