using Tessellink.Engine;

namespace Tessellink;

/// <summary>The game's entry: a host calls <see cref="Start"/> once its engine context runs.</summary>
public static class GameBoot
{
    public const string BootScene = "CiScene";
    public const string MainScene = "MainScene";

    /// <summary>Registers the game's scenes and templates and loads the boot scene.</summary>
    public static void Start(EngineContext context, LaunchOptions options)
    {
        LaunchOptions.Current = options;
        if (options.Offline) context.Services.Reachability.ForceOffline = true;
        var world = context.World;
        world.RegisterScene(BootScene, () => new SceneObject(BootScene).AddComponent<BootSceneStart>());
        world.RegisterScene(MainScene, () => new SceneObject(MainScene));
        if (options.Stage is { } stage)
        {
            // Developer entry: straight into one stage, without the boot scene's road.
            world.RegisterScene(InGameStageStart.SceneName, () => InGameStageStart.BuildScene(stage.Chapter, stage.Stage));
            world.LoadScene(InGameStageStart.SceneName);
            return;
        }
        world.LoadScene(BootScene);
    }
}
