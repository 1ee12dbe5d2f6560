namespace Tessellink.Ads;

/// <summary>The options AdColony is configured with.</summary>
public sealed record AdColonyAppOptions(string UserId, bool AllOrientations);
