/*
 * Gives the UI tests a world without a window, a UiRoot in it, and helpers that build objects and
 * play pointer input. Positions are given in the root's reference coordinates and turned into
 * window positions just before they are posted. The press, move and release helpers each run a
 * frame after posting, so the UI handles one phase before the next arrives. Whoever creates a
 * scene must dispose it, which disposes the host.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

/// <summary>A headless host with a UI root, and shorthands to build widgets and to press at reference points.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(float windowWidth = 720, float windowHeight = 1280)
    {
        Log.WritesToStandardError = false;
        // The host comes first: the root object is given no world explicitly, yet the host's
        // frames drive it.
        Host = new HeadlessHost();
        Host.World.Input.ScreenSize = new Vector2(windowWidth, windowHeight);
        RootObject = new SceneObject("UI Root");
        Root = RootObject.AddComponent<UiRoot>();
    }

    public HeadlessHost Host { get; }
    public SceneObject RootObject { get; }
    public UiRoot Root { get; }
    public World World => Host.World;

    public static SceneObject Object(string name, SceneObject parent, float x = 0, float y = 0) =>
        new(name, parent) { LocalPosition = new Vector3(x, y, 0) };

    public static Panel AddPanel(string name, SceneObject parent, int depth, Vector2? clipSize = null, float x = 0, float y = 0)
    {
        var p = Object(name, parent, x, y).AddComponent<Panel>();
        p.Depth = depth;
        // Without a clip size the panel keeps its own clipping settings.
        if (clipSize is { } s)
        {
            p.Clipping = true;
            p.ClipSize = s;
        }
        return p;
    }

    public static T AddWidget<T>(string name, SceneObject parent, float width, float height, int depth = 0, float x = 0, float y = 0, bool touch = false)
        where T : Widget, new()
    {
        var o = Object(name, parent, x, y);
        var w = o.AddComponent<T>();
        w.Size = new Vector2(width, height);
        w.Depth = depth;
        if (touch) o.AddComponent<TouchCollider>();
        return w;
    }

    public Vector2 Window(Vector2 reference) => Root.ReferenceToWindow(reference);

    public void Down(Vector2 reference) { World.Input.PostPointer(PointerPhase.Down, Window(reference)); Host.Step(); }
    public void MoveTo(Vector2 reference) { World.Input.PostPointer(PointerPhase.Move, Window(reference)); Host.Step(); }
    public void Up(Vector2 reference) { World.Input.PostPointer(PointerPhase.Up, Window(reference)); Host.Step(); }
    public void Tap(Vector2 reference) => Host.Tap(Window(reference));

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from);
        // Starts at 1 because Down has already covered the starting point, and ends exactly on the
        // target. Dragging from 0 to -60 in 5 steps visits -12, -24, -36, -48 and -60, so the
        // whole drag takes 7 frames; fewer steps make a faster drag.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    public void Dispose() => Host.Dispose();
}
