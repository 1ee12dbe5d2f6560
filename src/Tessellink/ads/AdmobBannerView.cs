using Tessellink.Engine;

namespace Tessellink.Ads;

/// <summary>
/// An AdMob banner view of one size at the top or the bottom of the screen. Loads answer from a worker
/// thread; once shown, the stand-in draws a marked sample strip in its place, and a touch on the strip
/// is the player opening the banner and leaving the app through it.
/// </summary>
public sealed class AdmobBannerView(string adUnitId, AdSize size, AdPosition position)
{
    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    private SampleBannerStrip? _strip;

    public bool IsDestroyed { get; private set; }
    public bool IsShown => _strip.Alive();
    public SampleBannerStrip? Strip => _strip.Alive() ? _strip : null;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        AdmobSdk.LastRequest = request;
        AdmobSdk.Network.AnswerLoad(() => OnAdLoaded?.Invoke(), message => OnAdFailedToLoad?.Invoke(message));
    }

    /// <summary>Puts the strip on screen (main thread).</summary>
    public void Show()
    {
        if (IsDestroyed || _strip.Alive()) return;
        _strip = SampleBannerStrip.Open(this, () => AdmobSdk.Network.Notify(() => OnAdOpening?.Invoke(), () => OnAdLeavingApplication?.Invoke()));
    }

    /// <summary>Reports the banner's overlay closed (a test's hook: the sample strip opens no overlay).</summary>
    public void ReportOverlayClosed() => AdmobSdk.Network.Notify(() => OnAdClosed?.Invoke());

    public void Destroy()
    {
        IsDestroyed = true;
        if (_strip.Alive()) _strip!.Owner.Destroy();
        _strip = null;
    }
}
