/*
 * Run works in three steps: it reads the arguments, compiles every JSON source in memory, then
 * writes the results that differ from the files on disk. Sources and assets are both located from
 * one repository root, either given or found by RepositoryRoot. The exit code is 0 on success, 1
 * when a source or file fails and 2 for bad arguments.
 */
namespace Tessellink.Tools;

/// <summary>The "settings" verb: writes assets/ClientSettings/*.data from the JSON sources in
/// tools/Tessellink.Tools/settings. An asset whose bytes would not change is left untouched.</summary>
public static class SettingsCommand
{
    public const string Usage = "settings [--root DIR]   write assets/ClientSettings/*.data from "
        + SettingsAssets.SourceFolder + "/*.json (DIR: the repository, found from the current folder)";

    public static int Run(string[] args)
    {
        string? root = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing --root with no folder after it fails this test and is reported as an
            // unknown argument. If the option is repeated, the last folder wins.
            if (args[i] == "--root" && i + 1 < args.Length)
            {
                root = args[++i];
                continue;
            }
            Console.Error.WriteLine($"settings: unknown argument \"{args[i]}\"");
            Console.Error.WriteLine("usage: " + Usage);
            return 2;
        }

        try
        {
            root = root is null ? RepositoryRoot.Find(Directory.GetCurrentDirectory()) : Path.GetFullPath(root);
            var compiled = new List<(string Path, byte[] Bytes)>();
            // Compile all three before writing any, so a bad source leaves every asset as it was.
            foreach (var asset in SettingsAssets.All)
            {
                string json = File.ReadAllText(Path.Combine(root, SettingsAssets.SourceFolder, asset.SourceFile));
                // The path stays relative to the root here because it is also printed in the
                // report below.
                compiled.Add((Path.Combine(SettingsAssets.AssetFolder, asset.AssetFile), SettingsAssets.Compile(asset, json)));
            }
            Directory.CreateDirectory(Path.Combine(root, SettingsAssets.AssetFolder));
            foreach (var (relative, bytes) in compiled)
            {
                string path = Path.Combine(root, relative);
                bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
                if (!same) File.WriteAllBytes(path, bytes);
                Console.WriteLine($"{relative}: {bytes.Length} bytes{(same ? ", unchanged" : "")}");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A failed root search also ends here, since DirectoryNotFoundException is an
            // IOException.
            Console.Error.WriteLine("settings: " + e.Message);
            return 1;
        }
    }
}
