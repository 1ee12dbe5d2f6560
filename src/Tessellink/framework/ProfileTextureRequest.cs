using System.Collections;

namespace Tessellink.Framework;

/// <summary>A profile picture that another part of the game fills in.</summary>
public class ProfileTextureRequest
{
    public bool IsLoaded { get; set; }
    public WebImage? Texture2D { get; set; }

    /// <summary>Waits one frame at a time until <see cref="IsLoaded"/> is set.</summary>
    public IEnumerator ProcessWaitForLoad()
    {
        while (!IsLoaded) yield return null;
    }
}
