using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Ads;
using Tessellink.Lobby;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Store;

namespace Tessellink.Boot;

/// <summary>The game's entry, in the composition place: a host calls <see cref="Start"/> once its engine context
/// runs. It names every screen's templates and the game's scenes; nothing else in the game names them all.</summary>
public static class GameBoot
{
    public const string BootScene = GameScenes.BootScene;
    public const string MainScene = GameScenes.MainScene;

    /// <summary>Registers the game's scenes and templates, then the host's own (<paramref name="moreScenes"/>:
    /// the desktop adds its developer sheets there), and loads the boot scene (or the scene asked for).</summary>
    public static void Start(EngineContext context, LaunchOptions options, Action<World>? moreScenes = null)
    {
        LaunchOptions.Current = options;
        if (options.Offline) context.Services.Reachability.ForceOffline = true;
        var world = context.World;
        ShellTemplates.Register(world);
        ExitTemplates.Register(world);
        ShopTemplates.Register(world);
        CouponTemplates.Register(world);
        ItemShopTemplates.Register(world);
        MailTemplates.Register(world);
        InvenTemplates.Register(world);
        GachaTemplates.Register(world);
        AttendanceTemplates.Register(world);
        ChatTemplates.Register(world);
        ProgressionTemplates.Register(world);
        OptionTemplates.Register(world);
        AccountPopupTemplates.Register(world);
        FriendTemplates.Register(world);
        EventBannerTemplates.Register(world);
        SocialTemplates.Register(world);
        NativeAdTemplates.Register(world);
        MoreGamesTemplates.Register(world);
        world.RegisterScene(BootScene, () => ShellScenes.BuildBootScene());
        world.RegisterScene(MainScene, () => MainSceneBuilder.Build());
        MainTestSceneLayout.Register(world);
        moreScenes?.Invoke(world);
        if (options.Stage is { } stage)
        {
            // Developer entry: straight into one stage's board in the in-game sub-scene.
            world.RegisterScene(InGameStageStart.SceneName, () => InGameStageStart.BuildScene(stage.Chapter, stage.Stage));
            world.LoadScene(InGameStageStart.SceneName);
            return;
        }
        world.LoadScene(StartScene(world, options));
    }

    private static string StartScene(World world, LaunchOptions options)
    {
        if (options.Scene is not { } scene) return BootScene;
        if (world.HasScene(scene)) return scene;
        Log.Error($"There is no scene '{scene}'; starting in {BootScene}.");
        return BootScene;
    }
}
