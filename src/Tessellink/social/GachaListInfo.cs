namespace Tessellink.Social;

/// <summary>One prize bundle of a gacha box: what it holds, for the player, and its chance.</summary>
public sealed class GachaListInfo
{
    /// <summary>The bundle's items as "name xN" joined by ", ".</summary>
    public string ItemText = "";
    /// <summary>The bundle's weight as the server sent it, then its chance as "12.5%".</summary>
    public string Percent = "0";
}
