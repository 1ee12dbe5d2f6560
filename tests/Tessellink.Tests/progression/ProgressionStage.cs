/*
 * Builds a headless game world for progression tests, with a fresh progress store, the registered
 * templates, a boot scene and a UI root holding a popup parent. World is read from Game, so the
 * host has to exist before anything is registered. Tests move time only by stepping frames, and
 * Ready and Back are built on that same stepping. Disposing the stage disposes the host.
 */
using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Tests.Progression;

/// <summary>A headless game with the shell's and the progression templates, a UI root and a popup parent.</summary>
internal sealed class ProgressionStage : IDisposable
{
    public ProgressionStage()
    {
        Game = new GameHost();
        PlayerInfo.Reset(new NetProgressStore());
        ShellTemplates.Register(World);
        ExitTemplates.Register(World);
        ProgressionTemplates.Register(World);
        World.RegisterScene(GameBoot.BootScene, () => new SceneObject("boot"));
        var root = new SceneObject("UI Root");
        Root = root.AddComponent<UiRoot>();
        Parent = new SceneObject("PopupParent", root);
        Parent.AddComponent<Panel>().Depth = 40;
    }

    public GameHost Game { get; }
    public World World => Game.World;
    public UiRoot Root { get; }
    public SceneObject Parent { get; }

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Game.Host.StepUntil(condition, maxFrames);

    /// <summary>
    /// Fails the test if the popup has not reached READY_TOUCH within 120 frames.
    /// </summary>
    public void Ready(ScriptPopupBase popup) =>
        Assert.True(StepUntil(() => popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));

    /// <summary>Presses and releases the back key; the holder of the latch hears it in the frame after.</summary>
    public void Back()
    {
        // The step between the two posts gives the game one frame with the key down.
        World.Input.PostBackKey(true);
        Step();
        World.Input.PostBackKey(false);
        Step(2);
    }

    /// <summary>
    /// Adds the storage prefix itself, so callers pass the bare value name.
    /// </summary>
    public static string? Saved(string name) => Net_ST.LOADTEXT("PRIVATE_VALUE_" + name, null);

    public void Dispose()
    {
        Game.Dispose();
    }
}
