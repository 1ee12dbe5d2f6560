using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Puzzle;

namespace Tessellink.Bench;

/// <summary>
/// The in-game screen on the largest board of the packaged chapters with a piece being dragged: one
/// whole frame step with the pointer moving, and the manager's drag step alone (which must allocate
/// nothing). Read against the 16.7 ms frame budget.
/// </summary>
[MemoryDiagnoser]
public class InGameDragBenchmarks
{
    private HeadlessHost _host = null!;
    private GameManager _manager = null!;
    private Vector2 _pointer;
    private float _direction = 1;

    [GlobalSetup]
    public void Setup()
    {
        Log.WritesToStandardError = false;
        _host = new HeadlessHost(assetsRoot: FindAssets());
        var chapter = ChapterList.GetChapterIdList().Select(ChapterList.GetChapter).OrderByDescending(c => c!.MaxMapSize).First()!;
        InGameScreen.ChooseStage(chapter.Id, chapter.AllStageCount);
        var ui = new SceneObject("UiRoot");
        ui.AddComponent<UiRoot>();
        _manager = InGameScreen.Build(ui);
        _host.Step();
        _manager.SceneInit();
        _host.StepUntil(() => !_manager.m_isMapLoading, 6000);
        var root = ui.GetComponent<UiRoot>()!;
        var cell = _manager.TrayPieces[0].CellAt(0)!.Owner.Position;
        var local = root.Owner.InverseTransformPoint(cell);
        _pointer = root.ReferenceToWindow(new Vector2(local.X, local.Y));
        _host.World.Input.PostPointer(PointerPhase.Down, _pointer);
        _host.Step();
        if (_manager.m_movePieceId < 0) throw new InvalidOperationException("No piece was picked up.");
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "GameData", "Chapter.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("The packaged assets folder was not found above " + AppContext.BaseDirectory);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame with the pointer moving by a few pixels, sweeping across the map and back.</summary>
    [Benchmark]
    public bool FrameWhileDragging()
    {
        _pointer.Y -= 3 * _direction;
        if (_pointer.Y < 200 || _pointer.Y > 1100) _direction = -_direction;
        _host.World.Input.PostPointer(PointerPhase.Move, _pointer);
        return _host.Step();
    }

    /// <summary>The drag step alone: movement, fit test of every cell, the landing preview.</summary>
    [Benchmark]
    public void DragStep() => _manager.MoveChecker();
}
