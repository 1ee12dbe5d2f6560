namespace Tessellink.Puzzle;

/// <summary>
/// Where the progress records keep their values: text under a text key, read back with an explicit
/// default. In the game this is the scrambled device-bound key-value store of the network layer.
/// </summary>
public interface IProgressStore
{
    string LoadText(string key, string defaultValue);

    void SaveText(string key, string value);
}
