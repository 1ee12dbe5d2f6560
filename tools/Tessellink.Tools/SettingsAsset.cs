namespace Tessellink.Tools;

/// <summary>One settings asset: "ClientSettings/" + <see cref="Name"/> + ".data", written from
/// <see cref="Name"/> + ".json".</summary>
public sealed record SettingsAsset(string Name, Type RecordType)
{
    public string SourceFile => Name + ".json";

    public string AssetFile => Name + ".data";
}
