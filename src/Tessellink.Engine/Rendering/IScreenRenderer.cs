namespace Tessellink.Engine;

/// <summary>
/// Draws the game's screen. The host calls <see cref="Render"/> once a frame, after the world has
/// stepped, with a canvas in reference-screen units (<see cref="ReferenceScreen"/>); the host maps it
/// into the letterboxed area of its window and clips to it.
/// </summary>
public interface IScreenRenderer
{
    void Render(IScreenCanvas canvas);
}
