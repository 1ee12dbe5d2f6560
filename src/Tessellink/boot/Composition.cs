using System.Runtime.CompilerServices;
using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Store;

namespace Tessellink.Boot;

/// <summary>
/// The one place that names the feature managers for framework and net: it fills every new session's
/// <see cref="GameParts"/>. It registers itself when the game's assembly loads, so that a session made without
/// a host (a test that starts G on its own) is wired the same way as the game's.
/// </summary>
public static class Composition
{
#pragma warning disable CA2255 // The wiring must be in place before any host or test makes its first session.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        GameSession.Wire<GameParts>(Fill);
        GameSession.Wire<ShellAds.Seams>(Fill);
    }

    /// <summary>Wires one session's parts to the game's features.</summary>
    public static void Fill(GameParts parts)
    {
        // Made in this order during start-up, after the application, network and resource managers.
        parts.MakeManagers = () =>
        {
            StoreServices.Make();
            AdsServices.Make();
        };
        parts.StartManagers = () =>
        {
            G.Ads.Init();
            G.Store.Init();
        };
        parts.MakeTestConsole = () => G.CreatePersistent<LogConsole>(G.LogConsoleName);
        parts.Profile = static () => PlayerProfile.Instance;
        parts.ShowToast = static text => STM.I.ShowToast(text);
        parts.Trans = static key => STM.I.Trans(key);
        parts.IsBackPressed = static owner => STM.I.Is_PRESS_BACK(owner);
        parts.NativeClass = PlatformSdks.NativeClass;
        parts.GemsOfProduct = ScriptPopupShopLite.GemsOf;
        parts.OpenShop = static popupParent =>
        {
            if (popupParent.World.Templates.Has(ScriptPopupShopLite.TemplatePath)) ScriptPopupShopLite.Open(popupParent);
        };
    }

    /// <summary>Points one session's shell ad seams at its ads manager.</summary>
    public static void Fill(ShellAds.Seams seams)
    {
        seams.SetBannerViewState = static viewState => G.Ads.BannerAd.SetViewStateRef(viewState, BannerAdPositionType.Default, -1, null);
        seams.IsNativeAdLoading = static () => G.Ads.FbNativeAd.IsLoading;
        seams.ShowInterstitial = static (place, completeAction) => G.Ads.InterstitialAd.ProcessShow(place, completeAction);
    }

    // The player's record lives in the shell's data manager.
    private sealed class PlayerProfile : IPlayerProfile
    {
        public static readonly PlayerProfile Instance = new();
        public string Nick { get => STD.I.m_myNick; set => STD.I.m_myNick = value; }
        public string NewMail { get => STD.I.m_myNewMail; set => STD.I.m_myNewMail = value; }
        public bool PolicyAccepted { get => STD.I.MAINMENU_POLICY; set => STD.I.MAINMENU_POLICY = value; }
        public bool PushNotificationsOn => STD.I.OPTION_NOTI;
    }
}
