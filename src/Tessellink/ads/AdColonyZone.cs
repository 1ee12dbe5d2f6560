namespace Tessellink.Ads;

/// <summary>A zone as the network knows it.</summary>
public sealed record AdColonyZone(string Identifier, string Type, bool Enabled);
