namespace Tessellink.Framework;

/// <summary>The names of the game's two scenes: the boot scene that logs in, and the lobby's scene.</summary>
public static class GameScenes
{
    public const string BootScene = "CiScene";
    public const string MainScene = "MainScene";
}
