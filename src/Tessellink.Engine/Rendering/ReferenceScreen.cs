using System.Numerics;

namespace Tessellink.Engine;

/// <summary>The portrait screen the game is laid out on; a host scales it to fit its window and
/// letterboxes the rest.</summary>
public static class ReferenceScreen
{
    public const int Width = 720;
    public const int Height = 1280;

    public static Vector2 Size => new(Width, Height);
}
