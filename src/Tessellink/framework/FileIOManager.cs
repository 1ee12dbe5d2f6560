using System.Diagnostics;

namespace Tessellink;

/// <summary>Reads the game-data texts, preferring a copy in the data folder over the packaged one.</summary>
public static class FileIOManager
{
    private const string ContentsPath = "GameData/";

    /// <summary>
    /// The text of "GameData/" + path + ext in the data folder, else of the packaged copy next to the
    /// executable; null when neither exists or can be read.
    /// </summary>
    public static string? ReadTextFile(string path, string ext)
    {
        string relative = ContentsPath + path + ext;
        string local = Path.Combine(DataFolder(), relative);
        if (File.Exists(local))
        {
            try
            {
                return File.ReadAllText(local);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Trace.TraceError("ReadTextFile Failed: " + e.Message);
            }
        }
        string packaged = Path.Combine(AppContext.BaseDirectory, "assets", relative);
        try
        {
            return File.Exists(packaged) ? File.ReadAllText(packaged) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Trace.TraceError("ReadTextFile Failed: " + e.Message);
            return null;
        }
    }

    private static string DataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "Tessellink");
    }
}
