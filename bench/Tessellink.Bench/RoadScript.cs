/*
 * Runs a script written as nested iterators, one step per frame. Road yields whole laps, a lap
 * yields taps, rests, drags and waits, and a yielded null means that the frame may now run. Pump
 * keeps the open iterators on a stack and must be called once before each world step until Done is
 * set. Phase and Change on the recorder are sticky labels, so every step has to set or clear them
 * at the right moment, because FrameTimeReport groups by them.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Bench;

/// <summary>
/// A player's road through the real window, driven through the engine's input (pointer events at window
/// pixels, as the mouse would post them): boot and the terms, the idle lobby, the chapter page, the stage
/// page, a stage whose pieces are dragged to their cells one by one at a player's pace, the clear popup,
/// and back through the stage and chapter pages to the lobby; twice, so that the second lap shows the
/// frames of screens already visited once. Each frame gets its phase and screen change in the recorder.
/// Pumped one step a frame before the world steps; a step that waits too long throws.
/// </summary>
internal sealed class RoadScript(World world, FrameTimeRecorder frames)
{
    public const int Laps = 2;
    private const int RestFrames = 60;
    private const int DragFrames = 30;
    /// <summary>
    /// The limit for a single wait, which is 30 seconds at 60 frames a second.
    /// </summary>
    private const int WaitFrames = 1800;

    /// <summary>
    /// The innermost running step is on top; each iterator below is paused at the yield that
    /// started the one above it.
    /// </summary>
    private readonly Stack<IEnumerator<object?>> _steps = new();

    public bool Done { get; private set; }

    /// <summary>Collections counted while a piece was held (whole process), over every drag.</summary>
    public int DragCollections { get; private set; }
    public int Drags { get; private set; }

    /// <summary>
    /// Advances the script to its next null yield. Starting or finishing a nested step costs no
    /// frame, since the loop carries on in the same call. An exception from a step, such as a
    /// wait's timeout, passes through to the caller and leaves Done false.
    /// </summary>
    public void Pump()
    {
        if (Done) return;
        if (_steps.Count == 0) _steps.Push(Road().GetEnumerator());
        while (_steps.Count > 0)
        {
            var top = _steps.Peek();
            if (!top.MoveNext())
            {
                _steps.Pop();
                continue;
            }
            // A yielded sequence is a step to run to its end before the current one resumes;
            // anything else falls through and ends this frame's work.
            if (top.Current is IEnumerable<object?> inner)
            {
                _steps.Push(inner.GetEnumerator());
                continue;
            }
            return;
        }
        Done = true;
    }

    private IEnumerable<object?> Road()
    {
        frames.Phase = "boot";
        yield return WaitFor("the terms popup", () => Find<ScriptPopupPolicy>()?.m_UI_SATATE == ScriptPopupPolicy.UI_STATE.READY_TOUCH);
        var policy = Find<ScriptPopupPolicy>()!;
        yield return Tap(policy.m_toggle_apply1.Owner);
        yield return Tap(policy.m_toggle_apply2.Owner);
        yield return WaitFor("the terms' OK button", () => policy.m_buttonOk.Owner.ActiveInHierarchy);
        yield return Tap(policy.m_buttonOk.Owner);
        yield return WaitFor("the idle lobby", LobbyIdle);
        for (int lap = 1; lap <= Laps; lap++) yield return Lap(lap);
    }

    private IEnumerable<object?> Lap(int lap)
    {
        // Puts the lap into every label, which keeps the first visit to a screen apart from the
        // second in the report.
        string Name(string what) => $"{what} (lap {lap})";
        yield return Rest(Name("lobby"));

        yield return Change(Name("lobby -> chapter page"), Tap(ButtonNamed(Lobby().Owner, "Button_Play").Owner),
            () => In(SceneController.SceneList.Selection) && NoEyeCatch());
        yield return Rest(Name("chapter page"));

        yield return Change(Name("chapter page -> stage page"), Tap(OwnButton(Page().m_chapterButtonList[0][0].Owner)),
            () => Page().m_nowSelectType == SelectSceneManager.SelectStatusType.StageSelect);
        yield return Rest(Name("stage page"));

        // Each lap plays a different stage: lap 1 taps button 0, lap 2 button 1. Raising Laps
        // therefore needs as many stage buttons that can be played.
        int stage = lap;
        // The map must have finished loading and accept touches before the change counts as done,
        // otherwise the first drag would press too early.
        yield return Change(Name("stage page -> stage"), Tap(OwnButton(Page().m_stageButtons[stage - 1].Owner)),
            () => In(SceneController.SceneList.InGame) && Manager() is { m_isMapLoading: false, m_canTouchBlock: true } && NoEyeCatch());
        yield return Rest(Name("stage"));

        var gm = Manager();
        var map = GameInfo.CurrentMapData!;
        var ids = map.PieceInfo.Keys.ToList();
        for (int index = 0; index < ids.Count; index++)
        {
            // The decoy is skipped here rather than filtered out of ids, because the index also
            // addresses TrayPieces and Pieces and has to stay aligned with them.
            if (ids[index] == StageInfo.DecoyPieceId) continue;
            yield return Drag(Name("drag"), gm, map, ids, index);
        }
        var popup = gm.GameClearPopupTempObject!.GetComponent<GameClearPopup>()!;
        // This change begins with the last drop and not with a tap, so the labels are set by hand
        // instead of through Change.
        frames.Change = Name("last drop -> clear popup");
        frames.Phase = Name("clear popup");
        yield return WaitFor("the clear popup", () => popup.Owner.ActiveInHierarchy && popup.m_status_ok);
        frames.Change = null;
        yield return Rest(Name("clear popup"));

        yield return Change(Name("clear popup -> stage page"), Tap(ButtonNamed(popup.Owner, "ListButton").Owner),
            () => In(SceneController.SceneList.Selection) && NoEyeCatch());
        yield return Rest(Name("stage page"));
        yield return Change(Name("stage page -> chapter page"), Tap(BackOfShownPage()),
            () => Page().m_nowSelectType == SelectSceneManager.SelectStatusType.ChapterSelect);
        yield return Rest(Name("chapter page"));
        yield return Change(Name("chapter page -> lobby"), Tap(BackOfShownPage()), LobbyIdle);
    }

    /// <summary>Presses the tray piece at its first cell, carries it to its cells over <see cref="DragFrames"/> frames and lets go.</summary>
    private IEnumerable<object?> Drag(string phase, GameManager gm, StageInfo map, List<int> ids, int index)
    {
        // Finds the position of the piece's first cell in MapInfo's enumeration order. It is used
        // as the index for the map controller's CellAt, so both must number the cells alike.
        int cell = map.MapInfo.Select((kv, i) => (kv.Value, i)).First(p => p.Value == ids[index]).i;
        var root = Ancestor<UiRoot>(gm.Owner);
        var press = WindowOf(root, gm.TrayPieces[index].CellAt(0)!.Owner.Position);
        var target = gm.m_mapController!.CellAt(cell)!.Owner.Position;
        string before = frames.Phase;
        frames.Phase = phase;
        int collections = FrameTimeRecorder.CollectionsSoFar();
        world.Input.PostPointer(PointerPhase.Down, press);
        yield return null;
        // Measured one frame after the press, so any shift of the piece on being picked up is
        // included. With the press at (100, 900), the target at (300, 400) and the piece's cell
        // now at (100, 850), the pointer must end at (300, 450).
        var end = press + (WindowOf(root, target) - WindowOf(root, gm.Pieces[index].CellAt(0)!.Owner.Position));
        for (int k = 1; k <= DragFrames; k++)
        {
            world.Input.PostPointer(PointerPhase.Move, Vector2.Lerp(press, end, k / (float)DragFrames));
            yield return null;
        }
        // Read before the release is posted, so the count covers the press frame and the moves but
        // not the drop.
        DragCollections += FrameTimeRecorder.CollectionsSoFar() - collections;
        Drags++;
        world.Input.PostPointer(PointerPhase.Up, end);
        // Restored before the release is processed, so the work of the drop is charged to the
        // stage's phase and not to the drag.
        frames.Phase = before;
        yield return null;
        yield return null;
    }

    private IEnumerable<object?> Change(string name, IEnumerable<object?> tap, Func<bool> arrived)
    {
        frames.Change = name;
        // The part after the arrow becomes the phase: "lobby -> chapter page (lap 1)" gives
        // "chapter page (lap 1)", the same label the following Rest uses. The name must contain
        // "-> ".
        frames.Phase = name[(name.IndexOf("-> ", StringComparison.Ordinal) + 3)..];
        yield return tap;
        yield return WaitFor(name, arrived);
        frames.Change = null;
    }

    private IEnumerable<object?> Rest(string phase)
    {
        frames.Phase = phase;
        for (int i = 0; i < RestFrames; i++) yield return null;
    }

    /// <summary>
    /// Tests the condition before yielding, so one that already holds costs no frame. Otherwise it
    /// is tested again on each pump, and the wait throws once 1800 frames have passed without
    /// success.
    /// </summary>
    private IEnumerable<object?> WaitFor(string what, Func<bool> condition)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= WaitFrames) throw new TimeoutException($"The scripted run waited {WaitFrames} frames for {what}.");
            yield return null;
        }
    }

    /// <summary>A press and a release at the object's centre, one frame apart, as a click would post them.</summary>
    private IEnumerable<object?> Tap(SceneObject target)
    {
        // The position is worked out when the step first runs, not when Tap is called, and the
        // release reuses it even if the target has moved meanwhile.
        var root = Ancestor<UiRoot>(target);
        var at = root.ReferenceToWindow(root.WorldToReference(target.Position));
        world.Input.PostPointer(PointerPhase.Down, at);
        yield return null;
        world.Input.PostPointer(PointerPhase.Up, at);
        yield return null;
    }

    private static Vector2 WindowOf(UiRoot root, Vector3 position)
    {
        var local = root.Owner.InverseTransformPoint(position);
        return root.ReferenceToWindow(new Vector2(local.X, local.Y));
    }

    private T? Find<T>() where T : class => world.FindComponent<T>();

    /// <summary>
    /// False while a load is still running, even if the current scene already matches, and false as
    /// long as there is no controller.
    /// </summary>
    private bool In(SceneController.SceneList scene) =>
        SceneController.GetInstance() is { } c && c.CurrentScene == scene && !SceneController.IsLoading;

    private bool NoEyeCatch() => Find<ScriptPopupEyeCatch>() == null;

    private SceneMain Lobby() => world.FindComponent<SceneMain>(includeInactive: true)!;

    /// <summary>
    /// Also requires that no live popup is left under the popup parent, since the lobby can be in
    /// its ready state with one still open.
    /// </summary>
    private bool LobbyIdle() =>
        world.ActiveScene == GameBoot.MainScene && In(SceneController.SceneList.MainMenu) && Lobby() is { } l
        && l.m_UI_SATATE == SceneMain.UI_STATE.READY_TOUCH && !l.m_PopupParent.Children.Any(c => c.IsAlive);

    private SelectSceneManager Page() => world.FindComponent<SelectSceneManager>(includeInactive: true)!;

    private GameManager Manager() => world.FindComponent<GameManager>(includeInactive: true)!;

    private static Button ButtonNamed(SceneObject under, string name) =>
        under.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Owner.Name == name);

    /// <summary>
    /// Prefers a button on the object itself and falls back to the first active one below it;
    /// throws when there is neither.
    /// </summary>
    private static SceneObject OwnButton(SceneObject o) =>
        (o.GetComponent<Button>() ?? o.GetComponentsInChildren<Button>(includeInactive: false).First()).Owner;

    /// <summary>
    /// Looks only at active buttons, so of several named Button_Back it takes one on the page being
    /// shown.
    /// </summary>
    private SceneObject BackOfShownPage() =>
        Page().Owner.GetComponentsInChildren<Button>(includeInactive: false).First(b => b.Owner.Name == "Button_Back" && b.Owner.ActiveInHierarchy).Owner;

    /// <summary>
    /// The search starts at the object itself and then climbs, so a component on the object wins
    /// over one on a parent.
    /// </summary>
    private static T Ancestor<T>(SceneObject o) where T : Component
    {
        for (var at = o; at != null; at = at.Parent)
            if (at.GetComponent<T>() is { } c) return c;
        throw new InvalidOperationException("no " + typeof(T).Name + " above " + o.Name);
    }
}
