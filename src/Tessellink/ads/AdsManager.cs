using Tessellink.Engine;

namespace Tessellink;

/// <summary>The persistent ads manager on "_AdManager".</summary>
public class AdsManager : Component
{
    /// <summary>Creates the edition's ad units; called once by start-up after every manager exists.</summary>
    public void Init()
    {
    }
}
