using Tessellink.Net;

namespace Tessellink.Puzzle;

/// <summary>The progress records' store in the game: the scrambled device-bound local store.</summary>
public sealed class NetProgressStore : IProgressStore
{
    public string LoadText(string key, string defaultValue) => Net_ST.LOADTEXT(key, defaultValue);

    public void SaveText(string key, string value) => Net_ST.SAVETEXT(key, value);
}
