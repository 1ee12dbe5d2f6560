/*
 * Main looks up the first argument in a table of verbs and hands the remaining arguments to that
 * verb's function, whose return value becomes the process exit code. The same table supplies the
 * usage text, so a verb is added by adding one row. The verbs implemented here take an optional
 * assets folder and pass it to a content writer.
 */
using Tessellink.Tools.Anim;
using Tessellink.Tools.Art;
using Tessellink.Tools.GameData;
using Tessellink.Tools.Sound;

namespace Tessellink.Tools;

/// <summary>The asset tools, one verb each: dotnet run --project tools/Tessellink.Tools -- VERB [ARGS].</summary>
internal static class Program
{
    /// <summary>
    /// Matching is exact and case-sensitive, and the usage lists the verbs in this order.
    /// </summary>
    private static readonly (string Name, string Usage, Func<string[], int> Run)[] Verbs =
    [
        ("settings", SettingsCommand.Usage, SettingsCommand.Run),
        ("game-data", "game-data [ASSETS_DIR]   writes the chapter table and the stage timers under ASSETS_DIR/GameData", RunGameData),
        ("art", ArtCommand.Usage, ArtCommand.Run),
        ("anim", "anim [ASSETS_DIR]        writes the sprite-animation files and their atlases under ASSETS_DIR/tarnwick", RunAnim),
        ("sounds", "sounds [ASSETS_DIR]      writes the sound clips and the sound list under ASSETS_DIR/GameData", RunSounds),
    ];

    private static int Main(string[] args)
    {
        // A bare call and a help request both print the usage to standard output, but only the
        // bare call counts as a usage error: it exits with 2, help with 0.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            PrintUsage(Console.Out);
            return args.Length == 0 ? 2 : 0;
        }
        foreach (var verb in Verbs)
        {
            if (verb.Name == args[0]) return verb.Run(args[1..]);
        }
        Console.Error.WriteLine($"unknown verb \"{args[0]}\"");
        PrintUsage(Console.Error);
        return 2;
    }

    private static void PrintUsage(TextWriter output)
    {
        output.WriteLine("usage: dotnet run --project tools/Tessellink.Tools -- VERB [ARGS]");
        foreach (var verb in Verbs) output.WriteLine("  " + verb.Usage);
    }

    private static int RunGameData(string[] args)
    {
        // The fallback is relative, so without an argument the result depends on the current
        // folder.
        string assets = args.Length > 0 ? args[0] : "assets";
        ChapterTableAuthor.Write(assets);
        Console.WriteLine($"wrote the chapter table and the stage timers under {Path.GetFullPath(assets)}/GameData");
        return 0;
    }

    private static int RunAnim(string[] args)
    {
        string assets = args.Length > 0 ? args[0] : "assets";
        foreach (var path in TarnwickContent.Write(assets)) Console.WriteLine("wrote " + path);
        return 0;
    }

    private static int RunSounds(string[] args)
    {
        string assets = args.Length > 0 ? args[0] : "assets";
        foreach (var path in SoundContent.Write(assets)) Console.WriteLine("wrote " + path);
        return 0;
    }
}
