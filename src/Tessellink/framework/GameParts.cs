using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>The player's record as the network layer and the application object read and write it.</summary>
public interface IPlayerProfile
{
    string Nick { get; set; }
    string NewMail { get; set; }
    bool PolicyAccepted { get; set; }
    bool PushNotificationsOn { get; }
}

/// <summary>
/// What framework and net ask of the game above them, filled in for every new session by the composition place
/// (the boot folder), so that they never name a feature: the feature managers start-up makes, the player's record,
/// the toast and the translation of a text, the back key's owner, the native classes of the platform stand-ins.
/// </summary>
public sealed class GameParts
{
    /// <summary>The current session's parts, wired by the composition place on first use.</summary>
    public static GameParts Current => GameSession.Current.Wired<GameParts>();

    /// <summary>Makes the feature managers, in their fixed order, during start-up after framework's and net's own.</summary>
    public Action MakeManagers { get; set; } = () => { };

    /// <summary>Starts the feature managers once every manager is made.</summary>
    public Action StartManagers { get; set; } = () => { };

    /// <summary>Makes the log console of test builds.</summary>
    public Action MakeTestConsole { get; set; } = () => { };

    public Func<IPlayerProfile?> Profile { get; set; } = () => null;

    /// <summary>Shows a short message over the game.</summary>
    public Action<string> ShowToast { get; set; } = text => Log.Info("Toast: " + text);

    /// <summary>The player's language's text for the key <paramref name="key"/>.</summary>
    public Func<string, string> Trans { get; set; } = key => key;

    /// <summary>Whether the back key was pressed this frame for <paramref name="owner"/>.</summary>
    public Func<Component, bool> IsBackPressed { get; set; } = _ => false;

    /// <summary>Opens the game's shop popup under <paramref name="popupParent"/> where a screen names no shop of its own.</summary>
    public Action<SceneObject> OpenShop { get; set; } = _ => { };

    /// <summary>The gems the shop's product <c>productKey</c> gives; 0 for a key the shop does not sell.</summary>
    public Func<string, int> GemsOfProduct { get; set; } = _ => 0;

    /// <summary>The stand-in native class named <paramref name="className"/>, or null.</summary>
    public Func<string, INativeClass?> NativeClass { get; set; } = _ => null;
}
