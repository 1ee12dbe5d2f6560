namespace Tessellink.Framework;

/// <summary>The ads manager's banner switch changed.</summary>
public class OnBannerAdStateChanged
{
}
