namespace Tessellink.Store;

/// <summary>What a sign-in came to.</summary>
public class AuthResult
{
    public bool IsSuccess { get; set; }

    /// <summary>A Game Center sign-in of this run has failed already, so none is tried again.</summary>
    public bool IsGameCenterFail { get; set; }
}
