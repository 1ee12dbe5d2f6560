using Tessellink.Engine;

namespace Tessellink;

/// <summary>The polled network reachability changed.</summary>
public class OnInternetReachabilityChanged
{
    public NetworkReachability State { get; set; }
}
