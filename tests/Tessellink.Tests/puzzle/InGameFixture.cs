using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

/// <summary>
/// The in-game screen run headless on a small chapter table: chapter 1 of 30 small stages (decoys from
/// stage 20), chapter 2 of 3 stages, one countdown row per class. The test plays it through pointer events.
/// </summary>
internal sealed class InGameFixture : IDisposable
{
    public const string Table = """
        [
          {"Id": 1, "ChapterClass": "Class_Basic", "ChapterName": "Chapter_1 1", "ChapterClearReward": 30, "OpenType": 0, "OpenPrice": 0,
           "MaxStage": 30, "MinBlock": 6, "MaxBlock": 8, "MinCenterSize": 2, "SizeRow": 5, "SizeColumn": 5, "MinPiece": 2, "MaxPiece": 3,
           "FakePieceStage": 20, "FakePieceMaxBlock": 3, "FakePiecePercent": 100, "BlankBlockStage": 0, "BlankBlockMaxNumber": 0, "BlankBlockPercent": -1},
          {"Id": 2, "ChapterClass": "Class_Difficult", "ChapterName": "Chapter_2 2", "ChapterClearReward": 50, "OpenType": 0, "OpenPrice": 0,
           "MaxStage": 3, "MinBlock": 6, "MaxBlock": 8, "MinCenterSize": 2, "SizeRow": 5, "SizeColumn": 5, "MinPiece": 2, "MaxPiece": 3,
           "FakePieceStage": 0, "FakePieceMaxBlock": 0, "FakePiecePercent": -1, "BlankBlockStage": 0, "BlankBlockMaxNumber": 0, "BlankBlockPercent": -1}
        ]
        """;

    public InGameFixture(int maxTime = 100, Vector2? window = null)
    {
        Game = new GameHost();
        PlayerInfo.Reset(new NetProgressStore());
        ChapterList.UseTable(ChapterList.Parse(Table));
        StageTimerDataList.UseRows(
        [
            new() { QuestClass = "Class_Basic", MaxTime = maxTime, TimeCount = [20, 40, 60] },
            new() { QuestClass = "Class_Difficult", MaxTime = maxTime, TimeCount = [20, 40, 60] },
        ]);
        InGameServices.PlayEffectSound = Sounds.Add;
        InGameServices.SwitchSceneWithEyeCatch = (scene, _) => Switches.Add(scene);
        if (window is { } w) Game.World.Input.ScreenSize = w;
        var ui = new SceneObject("UiRoot");
        Root = ui.AddComponent<UiRoot>();
        Manager = InGameScreen.Build(ui);
        Host.Step();
    }

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public UiRoot Root { get; }
    public GameManager Manager { get; }
    public List<string> Sounds { get; } = [];
    public List<string> Switches { get; } = [];

    public GameClearPopup ClearPopup => Manager.GameClearPopupTempObject!.GetComponent<GameClearPopup>()!;

    public StageInfo Stage => GameInfo.CurrentMapData!;

    /// <summary>Chooses a stage and waits until its board is built.</summary>
    public void Open(int chapter, int stage)
    {
        Assert.True(InGameScreen.ChooseStage(chapter, stage));
        Manager.SceneInit();
        Assert.True(Host.StepUntil(() => !Manager.m_isMapLoading, 600));
    }

    public Vector2 WindowOf(Vector3 world)
    {
        var local = Root.Owner.InverseTransformPoint(world);
        return Root.ReferenceToWindow(new Vector2(local.X, local.Y));
    }

    /// <summary>The map cell where piece <paramref name="index"/>'s first cell belongs.</summary>
    public BlockObject MapCellOfPiece(int index)
    {
        int id = Stage.PieceInfo.Keys.ElementAt(index);
        int i = 0;
        foreach (var (_, value) in Stage.MapInfo)
        {
            if (value == id) return Manager.m_mapController!.CellAt(i)!;
            i++;
        }
        throw new InvalidOperationException("The piece has no map cell.");
    }

    /// <summary>Presses the tray piece at its first cell and returns the press position.</summary>
    public Vector2 PressTray(int index)
    {
        var cell = Manager.TrayPieces[index].CellAt(0)!;
        var at = WindowOf(cell.Owner.Position);
        Host.World.Input.PostPointer(PointerPhase.Down, at);
        Host.Step();
        return at;
    }

    /// <summary>Moves the pressed pointer in a few frames so that the dragged piece's first cell comes to <paramref name="target"/>.</summary>
    public Vector2 DragPieceTo(int index, Vector2 pointer, Vector3 target, int steps = 4)
    {
        var piece = Manager.Pieces[index].CellAt(0)!;
        var end = pointer + (WindowOf(target) - WindowOf(piece.Owner.Position));
        for (int k = 1; k <= steps; k++)
        {
            Host.World.Input.PostPointer(PointerPhase.Move, Vector2.Lerp(pointer, end, k / (float)steps));
            Host.Step();
        }
        return end;
    }

    public void Release(Vector2 at)
    {
        Host.World.Input.PostPointer(PointerPhase.Up, at);
        Host.Step();
    }

    /// <summary>Drags tray piece <paramref name="index"/> to its place and drops it.</summary>
    public void Place(int index)
    {
        var press = PressTray(index);
        var end = DragPieceTo(index, press, MapCellOfPiece(index).Owner.Position);
        Release(end);
    }

    /// <summary>Real pieces in tray order (the decoy has no place on the map).</summary>
    public IEnumerable<int> RealPieces() =>
        Stage.PieceInfo.Keys.Select((id, i) => (id, i)).Where(p => p.id != StageInfo.DecoyPieceId).Select(p => p.i);

    /// <summary>Places every real piece and waits for the clear popup.</summary>
    public void PlayToClear()
    {
        foreach (int i in RealPieces()) Place(i);
        Assert.True(Host.StepUntil(() => Manager.GameClearPopupTempObject!.ActiveSelf || Manager.m_PopupParent.Children.Count > GameManager.PopupLayerOwnChildren, 600));
    }

    /// <summary>Closes every bonus popup that opens until the clear popup shows.</summary>
    public int CloseBonusesUntilClear()
    {
        int closed = 0;
        for (int guard = 0; guard < 5 && !Manager.GameClearPopupTempObject!.ActiveSelf; guard++)
        {
            Host.StepUntil(() => Manager.m_PopupParent.GetComponentInChildren<StageBonusPopup>() != null || Manager.GameClearPopupTempObject!.ActiveSelf, 600);
            var bonus = Manager.m_PopupParent.GetComponentInChildren<StageBonusPopup>();
            if (bonus == null) break;
            bonus.OnClose();
            closed++;
            Host.Step(2);
        }
        Assert.True(Host.StepUntil(() => Manager.GameClearPopupTempObject!.ActiveSelf, 300));
        return closed;
    }

    public static string? Saved(string name) => Net_ST.LOADTEXT("PRIVATE_VALUE_" + name, null);

    public void Dispose()
    {
        Game.Dispose();
    }
}
