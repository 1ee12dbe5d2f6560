using System.Collections;

namespace Tessellink.Store;

/// <summary>A service the player signs in to.</summary>
public interface IAuthBase
{
    /// <summary>The player is signed in now.</summary>
    bool IsAuth();

    /// <summary>The player's id at the service.</summary>
    string GetId();

    /// <summary>Routine: fills <paramref name="info"/> from the signed-in account.</summary>
    IEnumerator ProcessGetSocialInfo(SocialInfo? info);

    /// <summary>Routine: signs the player in; it always ends, with <see cref="AuthResult.IsSuccess"/> set.</summary>
    IEnumerator ProcessAuth(AuthResult? authResult);

    void LogoutAuth();
}
