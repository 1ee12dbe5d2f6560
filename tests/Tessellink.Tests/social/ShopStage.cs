/*
 * Prepares a running host for shop tests and provides a scripted rewarded ad. Building the stage
 * registers the templates and creates the UI root; after that Open makes a shop, Ready steps the
 * host until it accepts taps, and Dialogs lists its message popups. Ready and Dialogs work on the
 * shop opened last, so Open has to come first.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>A started game with the dialogs and the shop registered and a popup parent under a UI root.</summary>
internal sealed class ShopStage : IDisposable
{
    public ShopStage(HeadlessHost host)
    {
        Host = host;
        host.World.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        // The flag is static and may carry a value from earlier; starting with it on lets tests
        // see the shop turn it off.
        GlobalInputManager.AppPauseCheck = true;
        // The templates must be registered before Open, which builds the shop and its dialogs from
        // them.
        ShellTemplates.Register(host.World);
        ExitTemplates.Register(host.World);
        ShopTemplates.Register(host.World);
        G.Init();
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        Parent = new SceneObject("PopupParent", root.Owner);
        root.Owner.AddComponent<Panel>();
    }

    public HeadlessHost Host { get; }
    public SceneObject Parent { get; }
    public ScriptPopupShopLite? Shop { get; private set; }

    public ScriptPopupShopLite Open()
    {
        // Fails at once when no shop was made, so later calls can rely on Shop being set.
        Shop = ScriptPopupShopLite.Open(Parent) ?? throw new InvalidOperationException("no shop");
        return Shop;
    }

    /// <summary>Steps until the shop takes taps.</summary>
    public void Ready()
    {
        // Gives up after 120 frames; the check that follows then reports the state the shop is
        // stuck in.
        for (int i = 0; i < 120 && Shop!.m_UI_SATATE != ScriptPopupBase.UI_STATE.READY_TOUCH; i++) Host.Step();
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, Shop!.m_UI_SATATE);
    }

    /// <summary>The message popups open above the shop, newest last.</summary>
    public List<ScriptPopupOk> Dialogs() => Shop!.Owner.GetComponentsInChildren<ScriptPopupOk>().Where(p => p.IsAlive).ToList();

    /// <summary>
    /// Turns a JSON array into the price table, keyed by uid. "[]" gives an empty table, which the
    /// shop tells apart from having no list. A repeated uid throws.
    /// </summary>
    public static Dictionary<int, JsonNode?> Prices(string json) =>
        ((JsonArray)JsonNode.Parse(json)!).ToDictionary(e => (int)e!["uid"]!, e => e);

    public void Dispose()
    {
    }
}

/// <summary>A rewarded-video unit that answers the given result on the frame after the show.</summary>
internal sealed class ScriptedRewardAd(RewardAdResult result) : BaseRewardAd
{
    public List<string> Places { get; } = new();
    public override void Init() => IsInitialized = true;
    public override bool IsAvailable() => true;
    public override bool IsReady() => true;
    public override bool IsPlaying() => false;
    public override void Load() { }
    public override IEnumerator ProcessLoad() { yield break; }

    /// <summary>
    /// Notes the place, waits one frame and then answers, so the caller is seen in its waiting
    /// state first, as with a real ad. A missing callback is allowed.
    /// </summary>
    public override IEnumerator ProcessShow(Action<RewardAdResult>? rewardedAction, string place)
    {
        Places.Add(place);
        yield return null;
        rewardedAction?.Invoke(result);
    }
}
