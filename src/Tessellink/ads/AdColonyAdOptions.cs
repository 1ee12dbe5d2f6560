namespace Tessellink.Ads;

/// <summary>Options of one ad request.</summary>
public sealed record AdColonyAdOptions(bool ShowPrePopup, bool ShowPostPopup);
