using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>
/// Developer entry (--stage CHAPTER:STAGE): opens the in-game screen straight on one stage, the way the
/// selection page would, for development and screenshots.
/// </summary>
public sealed class InGameStageStart : Component
{
    public const string SceneName = "InGameStage";

    public int ChapterId { get; set; }
    public int Stage { get; set; }

    /// <summary>The screen's manager once built.</summary>
    public GameManager? Manager { get; private set; }

    /// <summary>Builds the scene: a UI root, the framework start and the screen.</summary>
    public static void BuildScene(int chapterId, int stage)
    {
        var root = new SceneObject(SceneName);
        root.AddComponent<BootSceneStart>();
        var ui = new SceneObject("UiRoot");
        ui.AddComponent<UiRoot>();
        ui.LocalPosition = Vector3.Zero;
        var start = ui.AddComponent<InGameStageStart>();
        start.ChapterId = chapterId;
        start.Stage = stage;
    }

    protected override void Start()
    {
        if (!InGameScreen.ChooseStage(ChapterId, Stage)) return;
        Manager = InGameScreen.Build(Owner);
        Manager.SceneInit();
    }
}
