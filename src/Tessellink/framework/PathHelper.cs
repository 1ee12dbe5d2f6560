using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// The writable folders of the device's data folder, in the order they are tried. The desktop takes the
/// development run's list: the engine's data folder alone. Lookups find a file in the first folder that
/// holds it; saves replace a file where it is and fall back to the next folder when that fails, and a
/// save that landed in a later folder removes the copies before it, which would otherwise be found first.
/// </summary>
public static class PathHelper
{
    // The current session's candidate folders, and the data folder they were built for.
    private sealed class State
    {
        public string[]? Paths;
        public DataFolder? BuiltFor;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>The candidate folders, built on first use and kept for the run.</summary>
    public static string[] persistentDataPaths
    {
        get
        {
            var data = EngineContext.Current.Data;
            var s = S;
            if (s.Paths == null || s.BuiltFor != data)
            {
                s.Paths = [data.Path];
                s.BuiltFor = data;
            }
            return s.Paths;
        }
    }

    /// <summary>The first candidate, or null when there is none.</summary>
    public static string? persistentDataPath => persistentDataPaths.Length > 0 ? persistentDataPaths[0] : null;

    /// <summary>Replaces the candidate list (tests of the fall-back between folders).</summary>
    internal static void SetCandidatesForTests(params string[] paths)
    {
        var s = S;
        s.Paths = paths;
        s.BuiltFor = EngineContext.Current.Data;
    }

    /// <summary>
    /// The full path of <paramref name="relativePath"/> under <paramref name="root"/>, or null when the
    /// relative path is rooted or climbs out of the root: names given by callers never reach other files.
    /// </summary>
    public static string? Confine(string root, string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)) return null;
        var rootFull = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(rootFull, relativePath));
        var rootWithSep = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    // Any absolute folder serves to tell whether a relative name stays below its root.
    private static readonly string NameCheckRoot = Path.Combine(Path.GetTempPath(), "name-check");

    /// <summary>True for a relative name that stays below whatever folder it is joined to.</summary>
    public static bool IsConfinedName(string? relativePath) => Confine(NameCheckRoot, relativePath) != null;

    /// <summary>The full path in the first candidate whose directory exists and holds the file; null
    /// when none does, or for an empty or unsafe path. Should a later candidate hold a newer copy (a save
    /// fell back there and the older copy could not be removed), that copy is the file.</summary>
    public static string? GetPersistentFile(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return null;
        string? found = null;
        var newest = DateTime.MinValue;
        foreach (var dir in persistentDataPaths)
        {
            if (!FileExists(dir, relativePath)) continue;
            var full = Confine(dir, relativePath)!;
            var written = File.GetLastWriteTimeUtc(full);
            if (found != null && written <= newest) continue;
            (found, newest) = (full, written);
        }
        return found;
    }

    public static bool FileExists(string path, string relativePath) =>
        Directory.Exists(path) && Confine(path, relativePath) is { } full && File.Exists(full);

    /// <summary>True when a file with a fresh random name can be made in the directory and removed again.</summary>
    public static bool IsDirectoryWritable(string path)
    {
        try
        {
            if (!Directory.Exists(path)) return false;
            var probe = Path.Combine(path, Path.GetRandomFileName());
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// The absolute folder "/" + <paramref name="components"/>, made when missing, if its parent folder
    /// exists and it is writable; null otherwise (a missing parent quietly, the rest logged). The
    /// components are the game's own fixed folder names.
    /// </summary>
    public static string? GetPersistentDataPath(params string[] components)
    {
        string path = Path.DirectorySeparatorChar + string.Join(Path.DirectorySeparatorChar, components);
        try
        {
            var parent = Path.GetDirectoryName(path);
            if (parent == null || !Directory.Exists(parent)) return null;
            if (!Directory.Exists(path))
            {
                Log.Info("creating directory: " + path);
                Directory.CreateDirectory(path);
            }
            if (IsDirectoryWritable(path)) return path;
            Log.Warning("persistent data path not writable: " + path);
            return null;
        }
        catch (Exception e)
        {
            Log.Error("persistent data path " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Saves the bytes where the file already is, else in the first candidate that takes them. A file
    /// is replaced in one step (written beside it, then renamed over it), so a failed save leaves the old
    /// copy whole.
    /// </summary>
    public static bool SaveData(string relativePath, byte[] bytes)
    {
        var existing = GetPersistentFile(relativePath);
        if (existing != null)
        {
            try
            {
                AtomicFile.WriteAllBytes(existing, bytes);
                return true;
            }
            catch (Exception e)
            {
                Log.Warning("couldn't save data to: " + existing);
                Log.Error(e.ToString());
            }
        }
        return SaveData(relativePath, bytes, 0);
    }

    public static bool SaveData(string relativePath, byte[] bytes, int pathIndex)
    {
        var candidates = persistentDataPaths;
        for (int i = Math.Max(0, pathIndex); i < candidates.Length; i++)
        {
            var target = Confine(candidates[i], relativePath);
            if (target == null)
            {
                Log.Warning("couldn't save data to: " + relativePath + " (the path leaves the data folder)");
                return false;
            }
            try
            {
                var dir = Path.GetDirectoryName(target)!;
                if (!Directory.Exists(dir))
                {
                    Log.Info("creating directory: " + dir);
                    Directory.CreateDirectory(dir);
                }
                AtomicFile.WriteAllBytes(target, bytes);
                RemoveShadowingCopies(relativePath, i);
                return true;
            }
            catch (Exception e)
            {
                Log.Warning("couldn't save data to: " + target);
                Log.Error(e.ToString());
            }
        }
        Log.Warning("couldn't save data to any persistent data path");
        return false;
    }

    /// <summary>Copies of a file in the folders before the one just written would be found in its place.</summary>
    private static void RemoveShadowingCopies(string relativePath, int savedIndex)
    {
        var candidates = persistentDataPaths;
        for (int k = 0; k < savedIndex && k < candidates.Length; k++)
        {
            if (!FileExists(candidates[k], relativePath)) continue;
            var stale = Confine(candidates[k], relativePath)!;
            try
            {
                File.Delete(stale);
                Log.Info("removed the older copy " + stale + ", saved in a later data folder");
            }
            catch (Exception e)
            {
                Log.Warning("the older copy " + stale + " could not be removed (" + e.Message + "); the newer one is read");
            }
        }
    }

    /// <summary>The packaged assets folder, with a trailing "/".</summary>
    public static string GetStreamingAssetsFolder() => EngineContext.Current.Assets.Root + "/";
}
