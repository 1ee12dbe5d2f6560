namespace Tessellink.Framework;

/// <summary>The ads manager's Audience Network native-ad switch changed.</summary>
public class OnFacebookNativeAdStateChanged
{
}
