using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>The polled network reachability changed.</summary>
public class OnInternetReachabilityChanged
{
    public NetworkReachability State { get; set; }
}
