using Tessellink.Framework;

namespace Tessellink.Tools;

/// <summary>The three settings assets the game loads, with their readable sources.</summary>
public static class SettingsAssets
{
    /// <summary>Folder of the JSON sources, relative to the repository root. The build also copies them
    /// next to the tool (and so next to the tests) under "settings/".</summary>
    public const string SourceFolder = "tools/Tessellink.Tools/settings";

    /// <summary>Folder of the packaged assets, relative to the repository root.</summary>
    public const string AssetFolder = "assets/ClientSettings";

    public static IReadOnlyList<SettingsAsset> All { get; } =
    [
        new("BuildSettings", typeof(BuildSettings)),
        new("AdsSettings", typeof(AdsSettings)),
        new("GameSettings", typeof(GameSettings)),
    ];

    /// <summary>The asset bytes of a JSON source.</summary>
    /// <exception cref="InvalidDataException">The source is not a well-formed record.</exception>
    public static byte[] Compile(SettingsAsset asset, string json) =>
        SettingsWriter.Write(asset.RecordType, SettingsSource.Parse(asset.RecordType, json, asset.SourceFile));
}
