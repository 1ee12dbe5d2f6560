using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Sheets.Progression;

/// <summary>
/// Developer entries (--scene ChapterSelection, --scene StageSelection): start the framework, load the
/// main scene and open the selection page on the chapter list, or on the first chapter's stage list, for
/// development and screenshots.
/// </summary>
public sealed class SelectionStart : Component
{
    public const string ChapterSceneName = "ChapterSelection";
    public const string StageSceneName = "StageSelection";

    public bool OpenStages { get; set; }

    public static void Register(World world)
    {
        world.RegisterScene(ChapterSceneName, () => BuildScene(ChapterSceneName, false));
        world.RegisterScene(StageSceneName, () => BuildScene(StageSceneName, true));
    }

    private static void BuildScene(string name, bool stages)
    {
        var root = new SceneObject(name);
        root.AddComponent<BootSceneStart>();
        root.AddComponent<SelectionStart>().OpenStages = stages;
    }

    protected override void Start()
    {
        Owner.MarkPersistent();
        StartRoutine(Open());
    }

    private IEnumerator Open()
    {
        yield return null;
        World.LoadScene(GameScenes.MainScene);
        while (SceneController.GetInstance() == null) yield return null;
        yield return null;
        yield return null;
        SelectSceneInfo.CurrentSelectType = SelectSceneInfo.SelectType.SelectChapterStage;
        var first = ChapterList.GetChapterIdList().DefaultIfEmpty(-1).Min();
        SelectSceneInfo.CurrentChapterId = OpenStages ? first : -1;
        SelectSceneInfo.CurrentStagePageIndex = OpenStages ? 0 : -1;
        SceneController.GetInstance()!.SwitchScene(SceneController.SceneList.Selection);
        Owner.Destroy();
    }
}
