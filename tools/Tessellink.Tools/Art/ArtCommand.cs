/*
 * Turns the command line into one of two jobs: a contact sheet written to a named file, or the
 * atlases written under a folder. Run reads options as flag and value pairs, then picks the job;
 * it returns 2 for bad arguments and 0 otherwise.
 */
namespace Tessellink.Tools.Art;

/// <summary>The art verb: draws the atlases into assets/art, or a contact sheet of them.</summary>
internal static class ArtCommand
{
    public const string Usage =
        "art [--root DIR] [--out DIR] [--sheet FILE]   draws the atlases into DIR/assets/art (or --out DIR); --sheet writes a contact sheet PNG (and FILE-screens.png: mock screens and a landing burst) instead";

    public static int Run(string[] args)
    {
        string? root = null, output = null, sheet = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A flag in last place has no value to take, so it is rejected here with the unknown
            // words, which keeps args[++i] in range.
            if (i + 1 >= args.Length || args[i] is not ("--root" or "--out" or "--sheet"))
            {
                Console.Error.WriteLine($"art: unexpected argument \"{args[i]}\"\nusage: {Usage}");
                return 2;
            }
            string value = args[++i];
            switch (args[i - 1])
            {
                case "--root": root = value; break;
                case "--out": output = value; break;
                default: sheet = value; break;
            }
        }
        if (sheet != null)
        {
            ContactSheet.Write(sheet);
            Console.WriteLine($"wrote the contact sheet {Path.GetFullPath(sheet)}");
            return 0;
        }
        // An explicit --out wins over --root, and the repository is searched for only without it.
        output ??= Path.Combine(RepositoryRoot.Find(root ?? Directory.GetCurrentDirectory()), "assets", "art");
        foreach (var name in GameArt.WriteAll(output)) Console.WriteLine($"wrote {name}");
        Console.WriteLine($"atlases under {Path.GetFullPath(output)}");
        return 0;
    }
}
