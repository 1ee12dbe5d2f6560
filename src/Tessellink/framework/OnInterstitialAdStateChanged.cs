namespace Tessellink.Framework;

/// <summary>The ads manager's interstitial switch changed.</summary>
public class OnInterstitialAdStateChanged
{
}
