namespace Tessellink.Store;

/// <summary>A platform service owned by the platform manager.</summary>
public interface IPlatformService
{
    /// <summary>Prepares the service; called once, right after it is made.</summary>
    void Init();

    /// <summary>The service can be used on this device.</summary>
    bool IsAvailable();

    /// <summary>The app went to the background (true) or came back (false).</summary>
    void OnApplicationPause(bool pauseStatus);

    /// <summary>The kind under which the service is registered.</summary>
    ServiceType GetServiceType();
}
