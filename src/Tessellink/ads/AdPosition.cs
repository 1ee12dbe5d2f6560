namespace Tessellink.Ads;

/// <summary>Where an AdMob banner view sits on the screen.</summary>
public enum AdPosition { Top, Bottom }
