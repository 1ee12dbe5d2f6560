using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// Developer entry (--stage CHAPTER:STAGE): starts the framework, fills <see cref="GameInfo"/> as the
/// selection page would, loads the main scene and switches it to the in-game sub-scene, for development
/// and screenshots.
/// </summary>
public sealed class InGameStageStart : Component
{
    public const string SceneName = "InGameStage";

    public int ChapterId { get; set; }
    public int Stage { get; set; }

    /// <summary>The scene of the entry: the framework start and this component.</summary>
    public static void BuildScene(int chapterId, int stage)
    {
        var root = new SceneObject(SceneName);
        root.AddComponent<BootSceneStart>();
        var start = root.AddComponent<InGameStageStart>();
        start.ChapterId = chapterId;
        start.Stage = stage;
    }

    protected override void Start()
    {
        if (!InGameScreen.ChooseStage(ChapterId, Stage)) return;
        Owner.MarkPersistent();
        StartRoutine(OpenStage());
    }

    private IEnumerator OpenStage()
    {
        yield return null;
        World.LoadScene(GameScenes.MainScene);
        // The scene controller opens the main menu in its first frame; the stage comes after it.
        while (SceneController.GetInstance() == null) yield return null;
        yield return null;
        yield return null;
        SceneController.GetInstance()!.SwitchScene(SceneController.SceneList.InGame);
        Owner.Destroy();
    }
}
