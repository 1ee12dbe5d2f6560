using Tessellink.Tools.GameData;

// Programs that write the packaged assets. Usage: Tessellink.Tools game-data [ASSETS_DIR]
string command = args.Length > 0 ? args[0] : string.Empty;
switch (command)
{
    case "game-data":
        string assets = args.Length > 1 ? args[1] : "assets";
        ChapterTableAuthor.Write(assets);
        Console.WriteLine($"wrote the chapter table and the stage timers under {Path.GetFullPath(assets)}/GameData");
        return 0;
    default:
        Console.Error.WriteLine("usage: Tessellink.Tools game-data [ASSETS_DIR]");
        return 2;
}
