using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Tests.Shell;

/// <summary>A headless game with a UI root, the shell's templates and a popup parent at panel depth 40.</summary>
internal sealed class PopupStage : IDisposable
{
    public const int ParentDepth = 40;

    public PopupStage()
    {
        Game = new GameHost();
        ShellTemplates.Register(World);
        ExitTemplates.Register(World);
        World.RegisterScene(GameBoot.BootScene, () => new SceneObject("boot"));
        var root = new SceneObject("UI Root");
        root.AddComponent<UiRoot>();
        Parent = new SceneObject("PopupParent", root);
        Parent.AddComponent<Panel>().Depth = ParentDepth;
        Screen = new SceneObject("Screen", root).AddComponent<Opener>();
    }

    public GameHost Game { get; }
    public World World => Game.World;
    public SceneObject Parent { get; }
    public Opener Screen { get; }

    public void Step(int frames = 1) => Game.Host.Step(frames);

    /// <summary>Steps until the popup takes taps.</summary>
    public void Ready(ScriptPopupBase popup) =>
        Assert.True(Game.Host.StepUntil(() => popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));

    /// <summary>Presses and releases the back key; the holder of the latch hears it in the frame after.</summary>
    public void Back()
    {
        World.Input.PostBackKey(true);
        Step();
        World.Input.PostBackKey(false);
        Step();
        Step();
    }

    public void Dispose() => Game.Dispose();

    /// <summary>A screen that records the answers its popups give.</summary>
    public sealed class Opener : Component
    {
        public List<string> Answers { get; } = new();
        public void CallBack(string text) => Answers.Add(text);
        public void CallBackNo(string text) => Answers.Add("no:" + text);
    }
}
