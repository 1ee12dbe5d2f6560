namespace Tessellink.Framework;

/// <summary>The ads manager's AdMob native-ad switch changed.</summary>
public class OnAdmobNativeAdStateChanged
{
}
